using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>What a renderer needs of the quad a particle is drawn as: geometry in effect space and the atlas region in atlas pixels.</summary>
public interface IParticleSprite
{
    /// <summary>The quad's corners relative to the particle's point, unscaled; the array is shared, not to be changed.</summary>
    Vector2[] GetVertices();

    /// <summary>The atlas corners matching the vertices, of the frame shown at the age.</summary>
    Vector2[] GetTexCoords(float age);

    /// <summary>(half width, half height, centre offset x, centre offset y).</summary>
    Vector4 GetQuadRect();

    /// <summary>(width, height, x, y) of the frame shown at the age, and whether it is stored rotated.</summary>
    Vector4 GetUVRect(float age, out bool rotated);
}
