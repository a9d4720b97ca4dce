using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vornata.Api;

namespace Vornata.GameServer;

/// <summary>
/// A story package kept as a folder: "manifest.xml", the package's files under their paths, and the interface
/// texts as "texts/{iso}.json" (one JSON object of key and text per language, e.g. "texts/en.json").
/// </summary>
public static class PackageFolder
{
    public const string TextsFolder = "texts";

    /// <summary>Stores the folder's files and manifest and makes each texts file a language; throws on a bad folder.</summary>
    public static void Load(GameWorld world, string dir)
    {
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException("The content folder " + dir + " does not exist.");
        if (!File.Exists(Path.Combine(dir, "manifest.xml"))) throw new FileNotFoundException("The content folder has no manifest.xml.", dir);
        foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(dir, path).Replace('\\', '/');
            if (name == "manifest.xml") world.SetManifest(File.ReadAllText(path));
            else if (!name.StartsWith(TextsFolder + "/", StringComparison.Ordinal)) world.Put(name, File.ReadAllBytes(path));
        }
        var texts = Path.Combine(dir, TextsFolder);
        if (!Directory.Exists(texts)) return;
        foreach (var path in Directory.EnumerateFiles(texts, "*.json").Order(StringComparer.Ordinal))
            AddLanguage(world, Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    /// <summary>
    /// Adds one language with its texts under the next free id; its title is the language's own name and its
    /// version follows the content, so a changed file is downloaded again.
    /// </summary>
    public static LanguageEntry AddLanguage(GameWorld world, string iso, byte[] json)
    {
        var entries = new List<I18nEntry>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"The texts of '{iso}' are not a JSON object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"The text '{p.Name}' of '{iso}' is not a string.");
                entries.Add(new I18nEntry { key = p.Name, text = p.Value.GetString() });
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The texts of '{iso}' are not valid JSON: {ex.Message}", ex);
        }
        var version = Convert.ToHexStringLower(SHA256.HashData(json))[..16];
        lock (world.Gate)
        {
            var id = world.Languages.Count == 0 ? 1 : world.Languages.Max(l => l.id) + 1;
            var entry = new LanguageEntry { id = id, title = TitleOf(iso), version = version, iso = iso };
            world.Languages.Add(entry);
            world.Texts[id] = new LanguagePack { language_id = id, version = version, i18n = entries };
            return entry;
        }
    }

    private static string TitleOf(string iso)
    {
        try
        {
            var name = CultureInfo.GetCultureInfo(iso).NativeName;
            // Invariant casing: the language's own casing would open its collator (a third of a second for
            // Japanese), and differs only for the Turkic dotted i, which starts no language's own name.
            return name.Length == 0 ? iso : char.ToUpperInvariant(name[0]) + name[1..];
        }
        catch (CultureNotFoundException)
        {
            return iso;
        }
    }
}
