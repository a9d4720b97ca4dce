/*
 * Logs the user in and brings the story data into memory, from the local store or by download.
 * Login sends the request and OnLogin spreads the reply over the fields the rest of the class
 * reads. A stored story with the manifest's hash ends the login there; otherwise control runs
 * through OnManifest, DownloadResourcesList and OnStoryData, each step starting in the callback of
 * the one before. A language must be chosen first. A failing step ends the chain through
 * onFailure, but fields set by then keep their new values.
 */
using System.Globalization;
using Vornata.Api;
using Vornata.Runtime.Core;
using Vornata.Services;
using Story = Vornata.Player.Drama.DramaData;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    // These editions keep no choice metrics.
    private static readonly HashSet<string> EditionsWithoutMetrics = new(StringComparer.Ordinal)
    {
        "studio.Corvane.ondrel", "com.Corvane.tessaly", "studio.Corvane.pelwick",
    };

    /// <summary>
    /// Logs in and hands over the story catalogue, the game constants, the bonus and the user status. The story
    /// data is taken from "drama.dat" while its hash matches the server's manifest, else downloaded.
    /// </summary>
    public void Login(string? userName, string? packageName, string? referrer,
        Action<Story, GameConstants, BonusInfo, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        // SetLanguage has to have accepted a title before this, since it is what fills the field.
        if (language is null)
        {
            onFailure("Language not set before login");
            return;
        }
        // The server has to be told the language again for a new package, which includes the first
        // login after a start without one.
        if (packageName != this.packageName)
        {
            // Set before the repeated call, so that the second pass finds the names equal and goes
            // on instead of looping.
            this.packageName = packageName;
            SetLanguage(language, () => Login(userName, packageName, referrer, onFinished, onFailure), onFailure);
            return;
        }

        // Drops the file list of the previous login, so that the next DownloadResourcesList asks
        // the server again.
        resourceList = null;
        // The version of the constants at hand goes with the request; "0" stands for having none
        // or having some without a version.
        constants ??= ReadStored<Dictionary<string, string>>(ConstantsFile);
        var constantsVersion = constants is not null && constants.TryGetValue("constants_version", out var v) ? v : "0";

        client.Login(userName, packageName, referrer, constantsVersion, AndroidDeviceInfo.GetDeviceName(),
            AndroidDeviceInfo.GetCountryCode(), reply => OnLogin(reply, packageName, onFinished, onFailure), onFailure);
    }

    private void OnLogin(LoginMessages.Response reply, string? packageName,
        Action<Story, GameConstants, BonusInfo, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        // The fields are filled before the reply is checked, so they describe this reply even when
        // the login fails below. A reply without a story leaves dramaId at -1.
        userId = reply.status?.identifier;
        crash.SetUserId(userId);

        this.packageName = packageName;
        var drama = reply.drama;
        dramaId = drama?.drama_id ?? -1;
        episodes = drama?.episode_list;
        dramaSex = drama?.sex ?? default;
        shopProducts = reply.shop_products;
        exchangeItems = reply.exchange_items;
        banners = reply.banners?.dramas;
        languages = reply.languages;

        // Without the story record there is no package to open; say so instead of failing on a missing member.
        if (drama is null)
        {
            onFailure("Login reply has no story record (020001)");
            return;
        }
        // Only the first manifest entry is used.
        var manifestEntry = drama.manifest_list is { Count: > 0 } list ? list[0] : null;
        if (manifestEntry is null)
        {
            onFailure("Login reply names no story package (020001 has no download entry)");
            return;
        }

        // Parts missing from the reply count as zero, false or no name, so a login without a bonus
        // still succeeds.
        var bonus = new BonusInfo
        {
            tickets = reply.login_bonus?.bonus?.ticket ?? 0,
            rubies = reply.login_bonus?.bonus?.ruby ?? 0,
            adBonusPoints = reply.ad_bonus?.bonus ?? 0,
            minigameBadge = reply.minigame?.badge == true ? 1 : 0,
            minigameName = reply.minigame?.game,
            isAvailable = reply.minigame?.is_available ?? false,
            availableAt = reply.minigame?.available_at ?? 0,
        };

        // A reply without constants keeps those already held. New ones without a version serve
        // this run but are not written, because the stored version is what the next request
        // reports.
        if (reply.constants is not null)
        {
            constants = reply.constants;
            if (constants.ContainsKey("constants_version"))
                WriteStored(ConstantsFile, constants);
        }
        var gameConstants = BuildConstants(constants);
        var status = ConvertUserStatus(reply.status);

        // The stored copy must also have its asset table, because DownloadResourcesList builds its
        // request from it. On a match neither manifest nor story is downloaded, and the stored
        // choice metrics are used as they are.
        var stored = ReadStored<Data.DramaData>(DramaFile);
        if (stored is { drama: { } storedStory, assets: not null } && stored.hash == manifestEntry.hash)
        {
            dramaData = stored;
            onFinished(storedStory, gameConstants, bonus, status);
            return;
        }

        // The hash doubles as the resource name, so LoadText has to ask for the same string the
        // provider was given.
        var manifestHash = manifestEntry.hash ?? "";
        var manifestProvider = new PackageResourceProvider(
            [new ResourceInfo(manifestHash, manifestHash, manifestEntry.url ?? "", manifestEntry.key ?? "", 0)], true, null, null, PackageRequests);
        ResourceProvider.LoadText(manifestProvider, manifestHash, text =>
            OnManifest(text, manifestHash, packageName, gameConstants, bonus, status, onFinished, onFailure));
    }

    private void OnManifest(string? text, string manifestHash, string? packageName, GameConstants gameConstants,
        BonusInfo bonus, PlayerStatus? status, Action<Story, GameConstants, BonusInfo, PlayerStatus?> onFinished,
        Action<string> onFailure)
    {
        if (string.IsNullOrEmpty(text))
        {
            onFailure("CDN_ERROR");
            return;
        }
        var manifest = AssetManifest.Parse(text);
        if (manifest is null)
        {
            onFailure("Unable to parse manifest");
            return;
        }

        // Maps path to content hash; a path that occurs twice keeps the last hash.
        var assets = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in manifest.CollectAssets()) assets[asset.path!] = asset.hash ?? "";
        // Null metrics tell OnStoryData to skip filling them, while an empty table is filled
        // there.
        var data = new Data.DramaData
        {
            hash = manifestHash,
            assets = assets,
            choiceMetrics = packageName is not null && EditionsWithoutMetrics.Contains(packageName)
                ? null
                : new Dictionary<string, Dictionary<string, string>>(),
        };
        // Has to be set before the list is requested, since DownloadResourcesList reads the assets
        // from this field. Its story stays null until OnStoryData has decoded it.
        dramaData = data;

        if (string.IsNullOrEmpty(manifest.dataFile))
        {
            onFailure("Drama data must be converted first.");
            return;
        }

        DownloadResourcesList(list =>
        {
            if (list is null)
            {
                onFailure("Unable to download resources list");
                return;
            }
            // List names are manifest paths. A path whose hash the server did not return is absent
            // from the list, so the lookup can fail for a file the manifest names.
            var entry = list.FirstOrDefault(e => e.name == manifest.dataFile);
            if (entry is null)
            {
                onFailure("Unable to find drama data asset.");
                return;
            }
            var provider = new PackageResourceProvider(
                [new ResourceInfo(entry.name ?? "", entry.hash ?? "", entry.url ?? "", entry.key ?? "", entry.size)], true, null, null, PackageRequests);
            ResourceProvider.LoadData(provider, entry.name, (bytes, size, release) =>
                OnStoryData(bytes, size, release, data, manifest, packageName, gameConstants, bonus, status, onFinished, onFailure));
        }, onFailure);
    }

    private void OnStoryData(byte[]? bytes, int size, Action? release, Data.DramaData data, AssetManifest manifest,
        string? packageName, GameConstants gameConstants, BonusInfo bonus, PlayerStatus? status,
        Action<Story, GameConstants, BonusInfo, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        if (bytes is null)
        {
            release?.Invoke();
            onFailure("CDN_ERROR");
            return;
        }
        // Without a surplus the lent buffer itself is decoded, so it may be released only after
        // decoding. The finally block releases it on success and failure alike.
        try
        {
            // A lent buffer may be longer than the resource.
            var content = size < bytes.Length ? bytes.AsSpan(0, size).ToArray() : bytes;
            data.drama = BinarySerializer.Deserialize<Story>(content);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A decoding error becomes a null story, which the check below reports to the caller.
            Log.Error("Story data does not decode: " + ex.Message);
            data.drama = null;
        }
        finally
        {
            release?.Invoke();
        }
        var story = data.drama;
        if (story is null)
        {
            onFailure("Unable to parse drama data");
            return;
        }

        // Fills in a name only when the story brings none and texts are loaded. This and the
        // metrics come before the write, so the stored copy holds both.
        if (string.IsNullOrEmpty(story.defaultPlayerName) && i18n?.data is { } texts)
        {
            var male = (packageName?.StartsWith("yaoi", StringComparison.Ordinal) ?? false) || dramaSex == DramaSex.Male;
            if (texts.TryGetValue(male ? "DEFAULT_MALE_NAME" : "DEFAULT_FEMALE_NAME", out var name))
                story.defaultPlayerName = name;
        }
        if (data.choiceMetrics is not null) manifest.FillChoiceMetrics(story, data.choiceMetrics);

        // A failed write is only logged; this login still succeeds with the story in memory.
        WriteStored(DramaFile, data);
        onFinished(story, gameConstants, bonus, status);
    }

    /// <summary>The downloadable files of the story package, asked for once per login or language choice.</summary>
    public void DownloadResourcesList(Action<List<ResourceListEntry>?> onFinished, Action<string> onFailure)
    {
        if (resourceList is not null)
        {
            onFinished(resourceList);
            return;
        }
        // Needs the asset table, which a login sets from the store or from the manifest.
        if (dramaData?.assets is not { } assets)
        {
            onFailure("Unable to download resources list: drama data is not loaded");
            return;
        }
        // Paths with equal content share a hash, which is asked for once.
        var hashList = assets.Values.Distinct(StringComparer.Ordinal).ToList();
        client.DownloadResourcesList(dramaId, packageName, hashList, reply =>
        {
            var byHash = new Dictionary<string, ResourceFileEntry>(StringComparer.Ordinal);
            foreach (var file in reply.files ?? [])
            {
                // Two entries for one hash leave it open which file to fetch.
                if (!byHash.TryAdd(file.hash ?? "", file))
                {
                    // The field is still unset here, so a later call asks the server again.
                    onFailure("Unable to download resources list: the server lists hash " + file.hash + " twice");
                    return;
                }
            }
            var list = new List<ResourceListEntry>();
            // Expands hashes back to paths. With a and b on h1, c on h2 and a reply holding only
            // h1, the list has a and b with the same address, and c is left out.
            foreach (var (path, hash) in assets)
            {
                if (!byHash.TryGetValue(hash, out var file)) continue;
                list.Add(new ResourceListEntry { name = path, hash = hash, url = file.url, key = file.key, size = file.size_kb });
            }
            resourceList = list;
            onFinished(list);
        }, onFailure);
    }

    /// <summary>
    /// A missing or unreadable value leaves the default of GameConstants in place, and null values
    /// give all defaults.
    /// </summary>
    private static GameConstants BuildConstants(Dictionary<string, string>? values)
    {
        var result = new GameConstants();
        if (values is null) return result;
        // The result must be checked before value is used, because value is 0 after a failure too.
        static bool Int(Dictionary<string, string> values, string key, out int value)
        {
            value = 0;
            return values.TryGetValue(key, out var text)
                && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }
        // The invariant culture reads "2.5" the same way under every device locale.
        if (values.TryGetValue("app_open_timeout", out var timeout)
            && float.TryParse(timeout, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            result.appOpenTimeout = seconds;
        if (Int(values, "max_name_size", out var n)) result.maxNameSize = n;
        if (Int(values, "download_limit", out n)) result.downloadLimit = n;
        if (Int(values, "required_free_buffer", out n)) result.requiredFreeBuffer = n;
        if (Int(values, "required_free_space", out n)) result.requiredFreeSpace = n;
        return result;
    }

    /// <summary>A file of the local store decoded in the object format; none when missing or damaged.</summary>
    private static T? ReadStored<T>(string fileName) where T : class
    {
        // A damaged file counts as absent, so callers fall back to the server instead of failing.
        try
        {
            return BinarySerializer.Deserialize<T>(LocalFileStore.ReadBytes(fileName));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Stored " + fileName + " does not decode: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Failure to encode or write is logged and not passed on; callers continue with the value they
    /// hold.
    /// </summary>
    private static void WriteStored<T>(string fileName, T value)
    {
        var bytes = BinarySerializer.Serialize(value, new SerializeOptions { compression = SerializerCompression.Deflate });
        if (bytes is null || !LocalFileStore.WriteBytes(fileName, bytes))
            Log.Error("Unable to write " + fileName);
    }
}
