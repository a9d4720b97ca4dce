/*
 * Builds a small story package for tests and stores it in a GameWorld, whose other data FillWorld
 * sets up separately. Publish serializes the catalogue and the chapters into Files, stores each
 * file, notes the hash it gets in Hashes, and only then has ManifestXml write the manifest from
 * those hashes. A test changes Files, Revision or DataFileName before calling Publish; a later
 * change takes effect only with another Publish.
 */
using System.Text;
using Vornata.Api;
using Vornata.GameServer;
using Vornata.Player;
using Story = Vornata.Player.Drama.DramaData;

namespace Vornata.Tests.Api;

/// <summary>
/// A small story package in the storage's object format: a catalogue of two episodes, chapter scripts, two
/// pictures and the manifest that ties them together; and the world of a server that serves it.
/// </summary>
internal sealed class StoryPackage
{
    /// <summary>
    /// Serves both as the storage path of the serialized catalogue and as the default data
    /// attribute of the manifest.
    /// </summary>
    public const string DataFile = "story/drama.bin";

    /// <summary>
    /// The chapter paths are repeated by hand in ManifestXml. A chapter added only here would be
    /// stored but not listed in the manifest.
    /// </summary>
    public Story Story { get; } = new()
    {
        id = "drama-1",
        package = ApiTestContext.Package,
        defaultPlayerName = "",
        episodes =
        [
            new Story.Episode { id = "e1", chapters = [new Story.Chapter { id = "c11", path = "ep1/ch1.bin" }, new Story.Chapter { id = "c12", path = "ep1/ch2.bin" }] },
            new Story.Episode { id = "e2", chapters = [new Story.Chapter { id = "c21", path = "ep2/ch1.bin" }] },
        ],
    };

    /// <summary>
    /// The two contents differ in their last byte only. A file added under "shared/" enters the
    /// manifest by itself; one under another path has to be written into ManifestXml.
    /// </summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal)
    {
        ["shared/bg.png"] = [0x89, 0x50, 0x4E, 0x47, 1],
        ["ep1/a.png"] = [0x89, 0x50, 0x4E, 0x47, 2],
    };

    /// <summary>Changes the manifest text, and with it its hash, without changing what it says.</summary>
    public string Revision { get; set; } = "1";

    /// <summary>
    /// Null leaves the data attribute out of the manifest, while the catalogue is still stored and
    /// listed as an asset.
    /// </summary>
    public string? DataFileName { get; set; } = DataFile;

    /// <summary>
    /// Filled by Publish with the hash of each stored file; publishing again overwrites the
    /// entries.
    /// </summary>
    public Dictionary<string, string> Hashes { get; } = new(StringComparer.Ordinal);

    /// <summary>Stores every file and the manifest in the server's storage; gives the manifest's hash.</summary>
    public string Publish(GameWorld world, string key = "")
    {
        // Written on each Publish, so content a test put under the catalogue's or a chapter's path
        // is replaced.
        Files[DataFile] = BinarySerializer.Serialize(Story, new SerializeOptions { compression = SerializerCompression.Deflate })!;
        foreach (var episode in Story.episodes!)
            foreach (var chapter in episode.chapters!)
                Files[chapter.path!] = BinarySerializer.Serialize(new Chapter { id = chapter.id }, new SerializeOptions { compression = SerializerCompression.Deflate })!;
        // The manifest needs the hash of each file, so it is built only after this loop.
        foreach (var (name, content) in Files) Hashes[name] = world.Put(name, content, key);
        return world.SetManifest(ManifestXml(), key);
    }

    /// <summary>
    /// Needs Hashes to be filled: a listed path without a hash, such as "ep1/a.png" after its
    /// removal from Files, throws KeyNotFoundException.
    /// </summary>
    public string ManifestXml()
    {
        string Asset(string path) => $"<asset hash=\"{Hashes[path]}\" path=\"{path}\"/>";
        var data = DataFileName is null ? "" : $" data=\"{DataFileName}\"";
        // The parts vary on purpose of coverage: "ep1/a.png" belongs to chapters of both episodes,
        // metrics is filled, empty or absent, and the second episode has an empty assets element.
        return new StringBuilder()
            .Append($"<?xml version=\"1.0\" encoding=\"utf-8\"?><!-- revision {Revision} --><manifest{data}><episodes>")
            .Append($"<episode><assets>{Asset(DataFile)}{string.Concat(Files.Keys.Where(k => k.StartsWith("shared/", StringComparison.Ordinal)).Select(Asset))}</assets><chapters>")
            .Append($"<chapter path=\"ep1/ch1.bin\"><assets>{Asset("ep1/ch1.bin")}{Asset("ep1/a.png")}</assets><metrics><m k=\"choice1\" v=\"Left\"/></metrics></chapter>")
            .Append($"<chapter path=\"ep1/ch2.bin\"><assets>{Asset("ep1/ch2.bin")}</assets><metrics/></chapter>")
            .Append("</chapters></episode>")
            .Append($"<episode><assets/><chapters><chapter path=\"ep2/ch1.bin\"><assets>{Asset("ep2/ch1.bin")}{Asset("ep1/a.png")}</assets></chapter></chapters></episode>")
            .Append("</episodes></manifest>")
            .ToString();
    }

    /// <summary>Languages, texts and story record of the server.</summary>
    public static void FillWorld(GameWorld world)
    {
        // The ids 1 and 3 leave a gap, so an id cannot stand in for a list position. Each version
        // equals that of the text pack under the same id.
        world.Languages.Add(new LanguageEntry { id = 1, title = "English", version = "5", iso = "en" });
        world.Languages.Add(new LanguageEntry { id = 3, title = "Deutsch", version = "7", iso = "de" });
        world.Texts[1] = new LanguagePack
        {
            language_id = 1, version = "5",
            i18n = [new I18nEntry { key = "OK", text = "OK" }, new I18nEntry { key = "DEFAULT_FEMALE_NAME", text = "Anna" }, new I18nEntry { key = "DEFAULT_MALE_NAME", text = "Tom" }],
        };
        // The key "OK" occurs twice with different texts, which gives a reader of the pack a
        // duplicate to resolve.
        world.Texts[3] = new LanguagePack
        {
            language_id = 3, version = "7",
            i18n = [new I18nEntry { key = "OK", text = "Gut" }, new I18nEntry { key = "OK", text = "Okay" }],
        };
        // The world must already have a Story; with null this line throws.
        world.Story!.drama_id = 42;
        world.Story!.sex = DramaSex.Female;
        world.Story!.episode_list = [new EpisodeInfo { episode_id = 100 }, new EpisodeInfo { episode_id = 101 }];
        // The values are texts of different kinds: whole numbers, a decimal fraction, and "many",
        // which does not parse as a number.
        world.Constants = new() { ["constants_version"] = "9", ["max_name_size"] = "12", ["app_open_timeout"] = "2.5", ["download_limit"] = "many" };
        world.LoginBonus = new LoginBonus { bonus = new CurrencyAmount { ticket = 2, ruby = 5 } };
        world.AdBonus = new AdBonusOffer { bonus = 30 };
        world.Minigame = new MinigameStatus { game = "jackpot", badge = true, is_available = true, available_at = 1700000000 };
        // The first banner names the same package as the story itself, the second another app.
        world.Banners = new PromoBannerList
        {
            dramas =
            [
                new PromoBanner { package_name = ApiTestContext.Package, url = "self" },
                new PromoBanner { package_name = "other.app", url = "https://store/other", image = "i.png", weight = 3, at = ["menu", "sideways", "slot"] },
            ],
        };
    }
}
