using Vornata.Runtime.Storage;

namespace Vornata.Player.Particles;

/// <summary>
/// Loads a bundle from [bundle text, atlas text]: the two texts, then the atlas image named by the
/// atlas, one after the other. Any failure leaves no asset; the callback comes exactly once either way.
/// </summary>
public sealed class ParticleBundleLoader : AssetLoader<ParticleBundle>
{
    public override void Load(string[] paths, Action onLoaded)
    {
        asset = null;
        if (paths is not { Length: >= 2 } || string.IsNullOrEmpty(paths[0]) || string.IsNullOrEmpty(paths[1]))
        {
            onLoaded();
            return;
        }
        var atlasPath = paths[1];
        ResourceProvider.LoadText(paths[0], bundleText =>
        {
            var bundle = ParticleJson.Read<BundleData>(bundleText);
            if (bundle is null)
            {
                onLoaded();
                return;
            }
            ResourceProvider.LoadText(atlasPath, atlasText =>
            {
                var atlas = ParticleJson.Read<AtlasData>(atlasText);
                if (atlas?.meta?.image is not { Length: > 0 } image)
                {
                    onLoaded();
                    return;
                }
                var imagePath = ImagePath(atlasPath, image);
                if (!SafePath.IsSafeRelativePath(imagePath))
                {
                    SafePath.Refuse(imagePath, "atlas image name");
                    onLoaded();
                    return;
                }
                TextureLoader.Load(imagePath, texture =>
                {
                    if (texture is not null) asset = new ParticleBundle(bundle, atlas, texture);
                    onLoaded();
                });
            });
        });
    }

    public override void Unload()
    {
        asset?.Release();
        asset = null;
    }

    /// <summary>A bare image name lies beside the atlas text; a name with a "/" is taken from the provider's root.</summary>
    public static string ImagePath(string atlasPath, string image)
    {
        if (image.Contains('/')) return image;
        var slash = atlasPath.LastIndexOf('/');
        var dir = slash < 0 ? "" : atlasPath[..slash];
        if (dir.Length == 0) return image;
        return dir.EndsWith('/') ? dir + image : dir + "/" + image;
    }
}
