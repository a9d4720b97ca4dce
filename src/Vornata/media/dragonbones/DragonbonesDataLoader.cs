/*
 * Builds one data set from a skeleton's JSON, its atlas JSON and the page images, reporting
 * through callbacks that may run later. Load hands Start a finish action; Start settles the atlas
 * paths and gets the skeleton map from the cache or the provider. LoadAtlases then starts every
 * atlas, and LoadPage adds a map and texture pair for each one that parses. The last atlas to
 * report finishes the load. Without a skeleton the asset is null, while a failed atlas or page
 * only leaves its part out or blank.
 */
using Vornata.Runtime.Storage;
using System.Text.Json;
using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

using Map = Dictionary<string, object?>;

/// <summary>
/// Loads a skeleton file, its atlas files and their page images into one shared data set. Parsed
/// JSON is kept across chapters in the node type's caches while the resource provider stays the same.
/// </summary>
public sealed class DragonbonesDataLoader(DragonbonesJsonCaches caches) : AssetLoader<DragonbonesNode.DragonBonesData>
{
    public const string SkeletonSuffix = "_ske.json";
    public const string AtlasSuffix = "_tex.json";

    public override void Load(string[] paths, Action onLoaded)
    {
        var done = false;
        void Finish(DragonbonesNode.DragonBonesData? result)
        {
            // Only the first result counts: if onLoaded throws while Start is still running, the
            // catch below calls Finish again, and this keeps onLoaded from running twice.
            if (done) return;
            done = true;
            asset = result;
            onLoaded();
        }
        try { Start(paths, Finish); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Loading DragonBones data failed");
            Finish(null);
        }
    }

    private void Start(string[] paths, Action<DragonbonesNode.DragonBonesData?> finish)
    {
        var skeletonPath = paths.Length > 0 ? paths[0] : null;
        if (string.IsNullOrEmpty(skeletonPath)) { finish(null); return; }
        var atlasPaths = paths.Skip(1).ToList();
        // An empty first atlas entry counts as none named, and any entries after it are ignored as
        // well.
        var explicitAtlases = atlasPaths.Count > 0 && !string.IsNullOrEmpty(atlasPaths[0]);
        if (!explicitAtlases)
        {
            // "chars/hero_ske.json" gives "chars/hero_tex.json"; a path without the suffix has no
            // atlas to derive, so the load ends with null.
            var at = skeletonPath.LastIndexOf(SkeletonSuffix, StringComparison.Ordinal);
            if (at < 0) { finish(null); return; }
            atlasPaths = [skeletonPath[..at] + AtlasSuffix];
        }
        // Has to come before the first cache lookup, or maps read from a previous provider could
        // be returned.
        caches.CheckProvider();
        var cached = caches.skeletons.Get(skeletonPath);
        if (cached is not null)
        {
            LoadAtlases(cached, atlasPaths, explicitAtlases, finish);
            return;
        }
        ResourceProvider.LoadText(skeletonPath, text =>
        {
            var map = ParseJson(text);
            if (map is null) { finish(null); return; }
            // Only a parsed map is stored, so a skeleton that failed is read again at the next
            // load.
            caches.skeletons.Add(skeletonPath, map);
            LoadAtlases(map, atlasPaths, explicitAtlases, finish);
        });
    }

    private void LoadAtlases(Map skeleton, List<string> atlasPaths, bool explicitAtlases, Action<DragonbonesNode.DragonBonesData?> finish)
    {
        // The map is shared with the cache and with other data sets of the same skeleton, so
        // changing it would change them too.
        var result = new DragonbonesNode.DragonBonesData { armature = skeleton };
        // Counted before any atlas starts, so one that reports at once cannot finish the set
        // early: with two atlases it goes 2, 1, 0. Each path below must therefore call AtlasDone
        // exactly once.
        var outstanding = atlasPaths.Count;
        if (outstanding <= 0) { finish(result); return; }
        void AtlasDone()
        {
            if (--outstanding <= 0) finish(result);
        }
        foreach (var atlasPath in atlasPaths)
        {
            var map = caches.atlases.Get(atlasPath);
            if (map is not null)
            {
                LoadPage(result, atlasPath, map, explicitAtlases, AtlasDone);
                continue;
            }
            ResourceProvider.LoadText(atlasPath, text =>
            {
                var m = ParseJson(text);
                if (m is null || !m.ContainsKey("imagePath"))
                {
                    Log.Warning($"DragonBones atlas '{atlasPath}' " + (text is null ? "is missing" : m is null ? "is not JSON" : "names no image")
                        + ": the displays it holds draw nothing.");
                    AtlasDone();
                    return;
                }
                caches.atlases.Add(atlasPath, m);
                LoadPage(result, atlasPath, m, explicitAtlases, AtlasDone);
            });
        }
    }

    private static void LoadPage(DragonbonesNode.DragonBonesData result, string atlasPath, Map map, bool explicitAtlases, Action done)
    {
        var imageName = map.Get("imagePath") as string;
        // A derived atlas gives an image name relative to its own folder, and its extension is
        // replaced by .png; an atlas named explicitly has its image name used unchanged.
        if (!explicitAtlases) imageName = ImagePath(atlasPath, imageName) + ".png";
        if (!SafePath.IsSafeRelativePath(imageName))
        {
            SafePath.Refuse(imageName, "atlas image name");
            result.atlases.Add((map, Placeholder()));
            done();
            return;
        }
        TextureLoader.Load(imageName, texture =>
        {
            if (texture is null)
                Log.Warning($"DragonBones atlas '{atlasPath}': its page image '{imageName}' did not load, so the displays on it draw nothing"
                    + (explicitAtlases ? " (an atlas named by the node gives its image's full resource path)." : "."));
            texture ??= Placeholder();
            // Pairs are added as their images arrive, so their order can differ from that of the
            // atlas paths.
            result.atlases.Add((map, texture));
            done();
        });
    }

    private static Texture Placeholder()
    {
        // Created anew for each use because Unload destroys the texture of every pair; the 16 zero
        // bytes make four fully transparent pixels.
        var t = Texture.Create(TextureFormat.RGBA32, 2, 2);
        t.UploadRaw(new byte[2 * 2 * 4]);
        t.Name = "DragonBones placeholder";
        return t;
    }

    /// <summary>The page image's resource path without extension, from the atlas path and the image name it gives.</summary>
    public static string ImagePath(string atlasPath, string? imageName)
    {
        var a = atlasPath;
        var resources = a.LastIndexOf("Resources", StringComparison.Ordinal);
        // The 10 covers "Resources" and its slash: "Assets/Resources/chars/hero_tex.json" has it
        // at 7, so the rest from 17 is "chars/hero_tex.json". With the image name "hero_tex.png"
        // the result is "chars/hero_tex".
        if (resources > 0) a = resources + 10 <= a.Length ? a[(resources + 10)..] : "";
        var slash = a.LastIndexOf('/');
        var r = slash > 0 ? a[..(slash + 1)] + imageName : imageName ?? "";
        var dot = r.LastIndexOf('.');
        return dot > 0 ? r[..dot] : r;
    }

    /// <summary>The map of a JSON text; null for no text or text the reader rejects (logged).</summary>
    public static Map? ParseJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonValues.ParseMap(text); }
        catch (JsonException ex)
        {
            Log.Info("JSON parse exception " + ex.Message);
            return null;
        }
    }

    public override void Unload()
    {
        // Placeholders are destroyed along with loaded pages, but the parsed maps stay in the
        // caches for later loads.
        if (asset is not null)
            foreach (var (_, texture) in asset.atlases) TextureLoader.DestroyTexture(texture);
        asset = null;
    }
}

/// <summary>
/// Parsed skeleton and atlas JSON by path, kept across chapters while the current resource provider
/// stays the same; the DragonBones node type owns them and its loaders share them.
/// </summary>
public sealed class DragonbonesJsonCaches
{
    public readonly RecentlyUsedCache<Map> skeletons = new(8);
    public readonly RecentlyUsedCache<Map> atlases = new(32);
    /// <summary>
    /// Held weakly, so the caches do not keep a replaced provider alive.
    /// </summary>
    private readonly WeakReference<ResourceProvider?> provider = new(null);

    /// <summary>Drops both caches when the current provider is another than the one they were filled from.</summary>
    public void CheckProvider()
    {
        var current = ResourceProvider.provider;
        // With no current provider this never matches, so the caches are emptied on each call.
        if (provider.TryGetTarget(out var held) && ReferenceEquals(held, current) && current is not null) return;
        provider.SetTarget(current);
        skeletons.Clear();
        atlases.Clear();
    }
}
