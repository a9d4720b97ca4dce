using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>A loaded bundle text, its atlas and the atlas image; owned by its loader and shared by every effect started from it.</summary>
public sealed class ParticleBundle
{
    public readonly BundleData bundle;
    public readonly AtlasData atlas;
    public Texture? texture;

    public ParticleBundle(BundleData bundle, AtlasData atlas, Texture? texture)
    {
        this.bundle = bundle ?? throw new ArgumentNullException(nameof(bundle));
        this.atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        this.texture = texture;
    }

    /// <summary>Starts the first emitter of that exact name under root; null when the bundle has none.</summary>
    public ParticleEffectPlayer? Spawn(string? name, Actor root, ParticleRandom random)
    {
        var e = bundle.FindEmitter(name);
        return e is null ? null : new ParticleEffectPlayer(e.id, bundle, atlas, texture, root, random);
    }

    public void Release()
    {
        if (texture is null) return;
        TextureLoader.DestroyTexture(texture);
        texture = null;
    }
}
