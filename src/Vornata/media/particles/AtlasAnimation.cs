using System.Globalization;
using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>
/// A frame animation over atlas frames: every particle runs through it from its own birth at the
/// emitter's one speed. Size and placement always come from the first frame.
/// </summary>
public sealed class AtlasAnimation : IParticleSprite
{
    public readonly ParticleFrameQuad[] frames;
    public readonly float frameRate;
    public readonly bool looped;

    public AtlasAnimation(AtlasData.Frame[] frames, float anchorX, float anchorY, float animationSpeed, bool looped)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0) throw new ArgumentException("An animation needs at least one frame.", nameof(frames));
        this.frames = new ParticleFrameQuad[frames.Length];
        for (var i = 0; i < frames.Length; i++) this.frames[i] = new ParticleFrameQuad(frames[i], anchorX, anchorY);
        frameRate = animationSpeed > 0f ? 1f / animationSpeed : 0f;
        this.looped = looped;
    }

    public int FrameIndex(float age)
    {
        var n = frames.Length;
        var i = (int)(frameRate * age);
        if (i < 0) return 0;
        if (i < n) return i;
        return looped ? i % n : n - 1;
    }

    public Vector2[] GetVertices() => frames[0].vertices;
    public Vector2[] GetTexCoords(float age) => frames[FrameIndex(age)].texCoords;
    public Vector4 GetQuadRect() => frames[0].quadRect;
    public Vector4 GetUVRect(float age, out bool rotated) => frames[FrameIndex(age)].GetUVRect(age, out rotated);

    /// <summary>
    /// The sprite an emitter's particles share: one named frame, the animation of all frames named
    /// "mc_" + id + "_…" in name order, or none.
    /// </summary>
    public static IParticleSprite? Build(BundleData.Settings? settings, AtlasData? atlas, ParticleRandom random)
    {
        if (settings is null || atlas?.frames is not { } all) return null;
        var p = settings.componentParams;
        float ax = p?.anchorX ?? 0f, ay = p?.anchorY ?? 0f;
        switch (settings.componentType)
        {
            case 1:
            {
                var prefix = "mc_" + settings.componentID + "_";
                var names = new List<string>();
                foreach (var name in all.Keys)
                    if (name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(name);
                if (names.Count == 0) return null;
                foreach (var name in names)
                    if (!IsComplete(all[name])) return null;
                names.Sort(StringComparer.Create(CultureInfo.InvariantCulture, false));
                var frames = new AtlasData.Frame[names.Count];
                for (var i = 0; i < frames.Length; i++) frames[i] = all[names[i]];
                var speed = random.Range(p?.animationSpeedMin ?? 0f, p?.animationSpeedMax ?? 0f);
                return new AtlasAnimation(frames, ax, ay, speed, p?.loop ?? false);
            }
            case 0:
                return settings.componentID is { } id && all.TryGetValue(id, out var f) && IsComplete(f)
                    ? new ParticleFrameQuad(f!, ax, ay)
                    : null;
            default:
                return null;
        }
    }

    // A frame without its rectangles cannot be drawn; the emitter then runs without a sprite.
    private static bool IsComplete(AtlasData.Frame? f) => f is { frame: not null, spriteSourceSize: not null };
}
