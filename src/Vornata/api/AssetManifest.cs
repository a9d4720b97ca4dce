using System.Xml;
using System.Xml.Linq;
using Vornata.Api;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The manifest of a story package: the file holding the story data, and per episode and chapter the asset
/// files with their content hashes and the chapters' choice metrics.
/// </summary>
public sealed class AssetManifest
{
    /// <summary>Manifests are a few hundred kilobytes; anything far larger is refused before it is read.</summary>
    public const int MaxCharacters = 16 * 1024 * 1024;

    public string? dataFile;
    public List<ManifestEpisode>? episodes;

    /// <summary>The manifest, or none for an empty text or one that does not read (logged).</summary>
    public static AssetManifest? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (text.Length > MaxCharacters) throw new XmlException("manifest larger than " + MaxCharacters + " characters");
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxCharacters,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var root = XDocument.Load(reader).Root;
            if (root is null || root.Name != "manifest")
                throw new XmlException("<" + root?.Name + "> was not expected; the root must be <manifest>");
            return new AssetManifest
            {
                dataFile = (string?)root.Attribute("data"),
                episodes = List(root, "episodes", "episode", e => new ManifestEpisode
                {
                    assets = Assets(e),
                    chapters = List(e, "chapters", "chapter", c => new ManifestChapter
                    {
                        path = (string?)c.Attribute("path"),
                        canvas = (string?)c.Attribute("canvas"),
                        assets = Assets(c),
                        metrics = List(c, "metrics", "m", m => new ManifestMetric
                        {
                            key = (string?)m.Attribute("k"),
                            value = (string?)m.Attribute("v"),
                        }),
                    }),
                }),
            };
        }
        catch (Exception ex) when (ex is XmlException or InvalidOperationException)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    private static List<ManifestAsset>? Assets(XElement parent) => List(parent, "assets", "asset", a => new ManifestAsset
    {
        hash = (string?)a.Attribute("hash"),
        path = (string?)a.Attribute("path"),
    });

    private static List<T>? List<T>(XElement parent, string listName, string itemName, Func<XElement, T> make)
    {
        var list = parent.Element(listName);
        return list?.Elements(itemName).Select(make).ToList();
    }

    /// <summary>The plain assets of the package: each path once, chapter files left out.</summary>
    public List<ManifestAsset> CollectAssets()
    {
        var byPath = new OrderedDictionary<string, ManifestAsset>(StringComparer.Ordinal);
        void Put(List<ManifestAsset>? assets)
        {
            if (assets is null) return;
            foreach (var asset in assets)
                if (!string.IsNullOrEmpty(asset.path)) byPath[asset.path] = asset;
        }

        foreach (var episode in episodes ?? [])
        {
            Put(episode.assets);
            foreach (var chapter in episode.chapters ?? []) Put(chapter.assets);
        }
        foreach (var episode in episodes ?? [])
            foreach (var chapter in episode.chapters ?? [])
            {
                if (chapter.canvas is not null) byPath.Remove(chapter.canvas);
                if (chapter.path is not null) byPath.Remove(chapter.path);
            }
        return byPath.Values.ToList();
    }

    /// <summary>
    /// Fills the choice metrics by position: manifest chapter (i, j) belongs to story chapter (i, j). Stops at the
    /// first position the story lacks and at an episode without a chapter list.
    /// </summary>
    public void FillChoiceMetrics(Vornata.Player.Drama.DramaData? story, Dictionary<string, Dictionary<string, string>> choiceMetrics)
    {
        var storyEpisodes = story?.episodes ?? [];
        var manifestEpisodes = episodes ?? [];
        for (var i = 0; i < manifestEpisodes.Count; i++)
        {
            if (i >= storyEpisodes.Length || manifestEpisodes[i].chapters is not { } chapters) return;
            var storyChapters = storyEpisodes[i]?.chapters ?? [];
            for (var j = 0; j < chapters.Count; j++)
            {
                if (j >= storyChapters.Length) return;
                if (chapters[j].metrics is not { } metrics) continue;
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var m in metrics) map[m.key ?? ""] = m.value ?? "";
                choiceMetrics[storyChapters[j].id ?? ""] = map;
            }
        }
    }
}

public sealed class ManifestEpisode
{
    public List<ManifestAsset>? assets;
    public List<ManifestChapter>? chapters;
}

public sealed class ManifestChapter
{
    public string? path;
    public string? canvas;
    public List<ManifestAsset>? assets;
    public List<ManifestMetric>? metrics;
}

public sealed class ManifestAsset
{
    public string? hash;
    public string? path;
}

public sealed class ManifestMetric
{
    public string? key;
    public string? value;
}
