using Vornata.Runtime.Storage;
using Vornata.Player.Skeletal;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Loads one skeleton: its JSON text, its atlas text and every page image the atlas names, then
/// builds the skeleton data with page materials made from the template shader.
/// </summary>
/// <param name="templateShader">Shader of the page materials, the Spine node type's; null takes the default.</param>
public sealed class SpineDataLoader(Shader? templateShader) : AssetLoader<SkeletonData>
{
    /// <summary>Shader of the page materials.</summary>
    public Shader? TemplateShader => templateShader;

    /// <summary>paths: the skeleton JSON path, then the atlas path.</summary>
    public override void Load(string[] paths, Action onLoaded)
    {
        var path = paths.Length > 0 ? paths[0] : null;
        var atlasPath = paths.Length > 1 ? paths[1] : null;
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(atlasPath))
        {
            Fail(path, string.IsNullOrEmpty(path) ? "no skeleton file is named" : "no atlas file is named");
            Complete(null, onLoaded);
            return;
        }
        ResourceProvider.LoadText(path, json =>
        {
            if (string.IsNullOrEmpty(json))
            {
                Fail(path, "the skeleton file is missing or empty");
                Complete(null, onLoaded);
                return;
            }
            ResourceProvider.LoadText(atlasPath, atlasText =>
            {
                if (string.IsNullOrEmpty(atlasText))
                {
                    Fail(path, $"the atlas '{atlasPath}' is missing or empty");
                    Complete(null, onLoaded);
                    return;
                }
                LoadPages(path, json, atlasPath, atlasText, onLoaded);
            });
        });
    }

    /// <summary>Page image paths in atlas order: lines ending in ".png", beside the atlas.</summary>
    public static List<string> PagePaths(string atlasPath, string atlasText)
    {
        var slash = atlasPath.LastIndexOf('/');
        var dir = slash >= 0 ? atlasPath[..slash] : "";
        var pages = new List<string>();
        foreach (var line in atlasText.Replace("\r", "").Split('\n'))
        {
            if (!line.EndsWith(".png", StringComparison.Ordinal)) continue;
            pages.Add(dir.Length > 0 ? dir + "/" + line.Trim() : line.Trim());
        }
        return pages;
    }

    /// <summary>A skeleton that cannot be built is absent from the stage; the log says which and why.</summary>
    internal static void Fail(string? path, string reason) =>
        Vornata.Runtime.Core.Log.Error($"Skeleton '{path}' could not be built: {reason}");

    private void LoadPages(string path, string json, string atlasPath, string atlasText, Action onLoaded)
    {
        var pages = PagePaths(atlasPath, atlasText);
        var received = new List<Texture>();
        if (pages.Count == 0)
        {
            Complete(Build(path, json, atlasText, received), onLoaded);
            return;
        }
        foreach (var page in pages)
        {
            var pageName = Path.GetFileNameWithoutExtension(page);
            void Take(Texture? texture)
            {
                texture ??= Placeholder();
                // The atlas pairs its pages with textures by this name.
                texture.Name = pageName;
                received.Add(texture);
                if (received.Count == pages.Count) Complete(Build(path, json, atlasText, received), onLoaded);
            }
            if (SafePath.IsSafeRelativePath(page)) TextureLoader.Load(page, Take);
            else
            {
                SafePath.Refuse(page, "atlas page name");
                Take(null);
            }
        }
    }

    private static Texture Placeholder()
    {
        var t = Texture.Create(TextureFormat.ARGB32, 2, 2);
        var white = new byte[2 * 2 * 4];
        Array.Fill(white, (byte)255);
        t.UploadRaw(white);
        return t;
    }

    private SkeletonData? Build(string path, string json, string atlasText, List<Texture> textures)
    {
        try
        {
            var template = new Material(templateShader ?? SpineNode.FindDefaultShader()) { Name = "Skeleton" };
            var atlas = SkeletalAtlas.Parse(atlasText, textures, template);
            return SkeletonJsonReader.Read(json, atlas);
        }
        catch (Exception ex)
        {
            Fail(path, ex.Message);
            // Its page textures have no other owner.
            foreach (var t in textures) TextureLoader.DestroyTexture(t);
            return null;
        }
    }

    private void Complete(SkeletonData? data, Action onLoaded)
    {
        asset = data;
        onLoaded();
    }

    /// <summary>Drops the page materials; the page textures stay with whoever else holds them.</summary>
    public override void Unload()
    {
        if (asset is not null)
            foreach (var atlas in asset.Atlases)
                foreach (var page in atlas.Pages) page.DropMaterials();
        asset = null;
    }
}
