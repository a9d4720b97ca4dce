using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>One atlas frame as a quad: computed once, shared by every particle of its emitter.</summary>
public sealed class ParticleFrameQuad : IParticleSprite
{
    public readonly Vector2[] vertices;
    public readonly Vector2[] texCoords;
    public readonly Vector4 quadRect;
    public readonly Vector4 uvRect;
    public readonly bool rotated;

    public ParticleFrameQuad(AtlasData.Frame f, float anchorX, float anchorY)
    {
        ArgumentNullException.ThrowIfNull(f);
        var size = f.spriteSourceSize ?? throw new ArgumentException("The atlas frame has no spriteSourceSize.", nameof(f));
        var rect = f.frame ?? throw new ArgumentException("The atlas frame has no frame rectangle.", nameof(f));
        float w = size.w, h = size.h;
        float px = f.pivot?.x ?? 0f, py = f.pivot?.y ?? 0f;
        var ox = w * (anchorX + px - 0.5f);
        var oy = h * (anchorY + py - 0.5f);
        vertices = [new(-ox, h - oy), new(w - ox, h - oy), new(w - ox, -oy), new(-ox, -oy)];
        float fx = rect.x, fy = rect.y, fw = rect.w, fh = rect.h;
        rotated = f.rotated;
        texCoords = rotated
            ? [new(fx + fw, fy + fh), new(fx + fw, fy), new(fx, fy), new(fx, fy + fh)]
            : [new(fx, fy + fh), new(fx + fw, fy + fh), new(fx + fw, fy), new(fx, fy)];
        quadRect = new Vector4(w / 2f, h / 2f, w / 2f - ox, h / 2f - oy);
        uvRect = new Vector4(fw, fh, fx, fy);
    }

    public Vector2[] GetVertices() => vertices;
    public Vector2[] GetTexCoords(float age) => texCoords;
    public Vector4 GetQuadRect() => quadRect;

    public Vector4 GetUVRect(float age, out bool rotated)
    {
        rotated = this.rotated;
        return uvRect;
    }
}
