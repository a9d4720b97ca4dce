/*
 * Drives the login of a GameServerApi facade against a loopback game server, then checks the
 * callback values, the requests that went out and the local files left behind. Start fills and
 * publishes a small story package, FirstStart runs the localisation steps a login depends on, and
 * Run turns a callback operation into an Outcome by running frames until it calls back. The
 * context's request log and the local file store carry state between the steps of a test, so a
 * test about a second run clears the log and restarts the context before it logs in again.
 */
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Services;
using Story = Vornata.Player.Drama.DramaData;

namespace Vornata.Tests.Api;

public sealed class LoginTests
{
    private sealed record LoginResult(Story Story, GameConstants Constants, BonusInfo Bonus, PlayerStatus? Status);

    /// <summary>
    /// The context is returned undisposed and belongs to the caller, which is why the tests follow
    /// with a using declaration. The world is filled before the package is published into it.
    /// </summary>
    private static (ApiTestContext T, StoryPackage Package) Start(string key = "")
    {
        var t = new ApiTestContext();
        StoryPackage.FillWorld(t.Srv.World);
        var package = new StoryPackage();
        package.Publish(t.Srv.World, key);
        return (t, package);
    }

    /// <summary>
    /// Hands both callbacks to the operation, then runs frames until one has fired. An operation
    /// that calls neither would leave this waiting on a condition that stays false, so the
    /// maintenance test builds its Outcome by hand instead.
    /// </summary>
    private static Outcome<T> Run<T>(ApiTestContext t, Action<Action<T>, Action<string>> call)
    {
        var outcome = new Outcome<T>();
        call(outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done);
        return outcome;
    }

    /// <summary>The start-up's localisation steps, then the login.</summary>
    private static Outcome<LoginResult> FirstStart(ApiTestContext t, GameServerApi api, string language = "English")
    {
        // The three steps before the login are asserted here, so a fault a test plants must leave
        // them working. The login's own outcome is returned unchecked, which lets failure tests
        // read its error text.
        Assert.True(Run<List<string>>(t, api.DownloadLanguageList).Succeeded);
        Assert.True(Run<bool>(t, (ok, fail) => api.SetLanguage(language, () => ok(true), fail)).Succeeded);
        Assert.True(Run<Dictionary<string, string>>(t, api.DownloadI18N).Succeeded);
        return Login(t, api);
    }

    /// <summary>
    /// The login reports four values through one callback, while Outcome holds a single value, so
    /// they are packed into a LoginResult.
    /// </summary>
    private static Outcome<LoginResult> Login(ApiTestContext t, GameServerApi api) =>
        Run<LoginResult>(t, (ok, fail) => api.Login("acc", ApiTestContext.Package, "ref",
            (story, constants, bonus, status) => ok(new LoginResult(story, constants, bonus, status)), fail));

    /// <summary>
    /// Reads through the same store the application writes to; null means that no file of that name
    /// exists.
    /// </summary>
    private static bool Stored(string name) => LocalFileStore.ReadBytes(name) is not null;

    [Fact]
    public void AFirstStartLocalisesLogsInDownloadsTheStoryAndWritesItsFiles()
    {
        var (t, package) = Start();
        using var _ = t;
        var api = t.Facade();

        var outcome = FirstStart(t, api);

        Assert.True(outcome.Succeeded, outcome.Error);
        // The four parts come from one login reply: story, constants, bonus and player status.
        var (story, constants, bonus, status) = outcome.Value!;
        Assert.Equal("drama-1", story.id);
        Assert.Equal(["c11", "c12"], story.episodes![0].chapters!.Select(c => c.id));
        Assert.Equal("Anna", story.defaultPlayerName);
        Assert.Equal((12, 2.5f, 0, 1, 1), (constants.maxNameSize, constants.appOpenTimeout, constants.downloadLimit, constants.requiredFreeBuffer, constants.requiredFreeSpace));
        Assert.Equal((2, 5, 30, 1, "jackpot", true, 1700000000),
            (bonus.tickets, bonus.rubies, bonus.adBonusPoints, bonus.minigameBadge, bonus.minigameName, bonus.isAvailable, bonus.availableAt));
        Assert.Equal(("user-1", "English", 3, 10), (status!.userId, status.language, status.tickets, status.rubies));
        Assert.Equal(42, api.DramaId);
        Assert.Equal("user-1", t.Crash.Reporter!.GetValue("userID"));

        // A request can carry several codes, as the login does with its 010001 and 010006 parts.
        // The first code stands for the whole request here, so the list shows the order of the
        // calls: language list, language choice, texts, login, then the resource list the story
        // download needs.
        var codes = t.Srv.Requests.OfKind(RequestLog.Api).Select(r => r.Codes[0]);
        Assert.Equal(["070001", "050007", "070002", "010001", "020002"], codes);
        // Manifest, then the data file; nothing else of the package is fetched at login.
        Assert.Equal(2, t.Srv.Requests.OfKind(RequestLog.Storage).Count);
        Assert.True(Stored("drama.dat") && Stored("const.dat") && Stored("lang.dat"));

        // The stored story is read back from disk, not from the facade, because the next run
        // depends on what was written. Its hash is that of the manifest, which is how a later
        // login can tell whether the copy is current.
        var cached = BinarySerializer.Deserialize<Data.DramaData>(LocalFileStore.ReadBytes("drama.dat"))!;
        Assert.Equal(t.Srv.World.ManifestHash, cached.hash);
        // The data file and shared picture of episode 1, then the pictures; chapter scripts are not plain assets.
        Assert.Equal([StoryPackage.DataFile, "shared/bg.png", "ep1/a.png"], cached.assets!.Keys);
        Assert.Equal(package.Hashes["ep1/a.png"], cached.assets["ep1/a.png"]);
        // Choice names are grouped by chapter id. c12 has an entry that is empty, while c21 of the
        // second episode has no entry at all, so code reading this map meets both cases.
        Assert.Equal(new Dictionary<string, string> { ["choice1"] = "Left" }, cached.choiceMetrics!["c11"]);
        Assert.Empty(cached.choiceMetrics["c12"]);
        Assert.False(cached.choiceMetrics.ContainsKey("c21"));
        Assert.Equal("Anna", cached.drama!.defaultPlayerName);
    }

    [Fact]
    public void ASecondStartUsesTheStoredTextsAndStoryWithoutStorageOrTextRequests()
    {
        var (t, _) = Start();
        using var _t = t;
        Assert.True(FirstStart(t, t.Facade()).Succeeded);
        // Forgets the first run's traffic, so the checks below see the second run alone.
        t.Srv.Requests.Clear();

        t.Restart();
        var outcome = FirstStart(t, t.Facade());

        Assert.True(outcome.Succeeded, outcome.Error);
        Assert.Equal("drama-1", outcome.Value!.Story.id);
        Assert.Empty(t.Srv.Requests.OfKind(RequestLog.Storage));
        // No text request and no resource list request: with the story taken from drama.dat there
        // is nothing to look up a download address for.
        Assert.Empty(t.Srv.Requests.WithCode("070002"));
        Assert.Empty(t.Srv.Requests.WithCode("020002"));
        // The stored constants' version is sent; the server leaves the unchanged constants out and they are kept.
        var envelope = ApiCodec.Decode<LoginMessages.Envelope>(t.Srv.Requests.WithCode("010001").Single().Body)!;
        Assert.Equal("9", envelope.request010006!.version);
        Assert.Equal(12, outcome.Value.Constants.maxNameSize);
    }

    [Fact]
    public void AChangedManifestHashDownloadsTheStoryAgain()
    {
        var (t, package) = Start();
        using var _t = t;
        Assert.True(FirstStart(t, t.Facade()).Succeeded);
        package.Revision = "2";
        package.Story.episodes![1].chapters![0].id = "c21-new";
        // Publishing again after the edits gives the manifest a new hash. The stored copy still
        // holds the old one, and that mismatch is what makes the next login download.
        var newHash = package.Publish(t.Srv.World);
        t.Srv.Requests.Clear();

        t.Restart();
        var outcome = FirstStart(t, t.Facade());

        Assert.True(outcome.Succeeded, outcome.Error);
        Assert.Equal("c21-new", outcome.Value!.Story.episodes![1].chapters![0].id);
        // The manifest and the data file are fetched again, the same two downloads as on a first
        // start.
        Assert.Equal(2, t.Srv.Requests.OfKind(RequestLog.Storage).Count);
        // The new hash must replace the old one on disk, or the following start would download the
        // story once more.
        Assert.Equal(newHash, BinarySerializer.Deserialize<Data.DramaData>(LocalFileStore.ReadBytes("drama.dat"))!.hash);
    }

    [Fact]
    public void AStoryStoredWithACustomerKeyIsFetchedWithTheKeyHeaders()
    {
        var (t, _) = Start(key: "customer-key-1");
        using var _t = t;

        var outcome = FirstStart(t, t.Facade());

        Assert.True(outcome.Succeeded, outcome.Error);
        // A 200 shows that the server accepted the headers sent with the download.
        Assert.All(t.Srv.Requests.OfKind(RequestLog.Storage), r => Assert.Equal(200, r.HttpStatus));
        // The key travels in request headers and must not reach the log messages, even as part of
        // a longer line.
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains("customer-key-1", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstLoginWithoutStoredConstantsSendsVersionZeroAndWritesThem()
    {
        var (t, _) = Start();
        using var _t = t;
        Assert.True(FirstStart(t, t.Facade()).Succeeded);

        // With no const.dat to read a version from, the request says "0". The server then sends
        // its constants, whose version "9" is stored under constants_version and sent by the next
        // start.
        var envelope = ApiCodec.Decode<LoginMessages.Envelope>(t.Srv.Requests.WithCode("010001").Single().Body)!;
        Assert.Equal("0", envelope.request010006!.version);
        var stored = BinarySerializer.Deserialize<Dictionary<string, string>>(LocalFileStore.ReadBytes("const.dat"))!;
        Assert.Equal("9", stored["constants_version"]);
    }

    [Fact]
    public void ConstantsWithoutAVersionReplaceTheOnesInMemoryButAreNotWritten()
    {
        var (t, _) = Start();
        using var _t = t;
        // Replaces the whole set, so the reply has a name size but no constants_version entry.
        t.Srv.World.Constants = new() { ["max_name_size"] = "7" };

        var outcome = FirstStart(t, t.Facade());

        // The value still takes effect in this run: 7 in place of the usual 12.
        Assert.Equal(7, outcome.Value!.Constants.maxNameSize);
        Assert.False(Stored("const.dat"));
    }

    [Fact]
    public void LoggingInBeforeALanguageIsChosenFails()
    {
        var (t, _) = Start();
        using var _t = t;

        // Login is called without the localisation steps. The check comes before any traffic, so
        // the request log stays empty.
        Assert.Equal("Language not set before login", Login(t, t.Facade()).Error);
        Assert.Empty(t.Srv.Requests.Entries);
    }

    [Fact]
    public void AnotherPackageNameSetsTheLanguageAgainBeforeLoggingIn()
    {
        var (t, _) = Start();
        using var _t = t;
        // The facade is created under one package name and Login is then given another. The
        // language was set under the first name, so 050007 is expected a second time, ahead of
        // 010001.
        var api = GameServerApi.Create("first.package", DeviceIdentity.GetOrCreateUuid(), DeviceIdentity.GetOrCreateGuid(), null, t.Settings(), t.Crash, t.Steps, t.Transport);
        Assert.True(Run<List<string>>(t, api.DownloadLanguageList).Succeeded);
        Assert.True(Run<bool>(t, (ok, fail) => api.SetLanguage("English", () => ok(true), fail)).Succeeded);

        var outcome = Login(t, api);

        Assert.True(outcome.Succeeded, outcome.Error);
        // The name given to Login replaces the one given at creation.
        Assert.Equal(ApiTestContext.Package, api.PackageName);
        // 070002 is missing from the list because this test does not download the texts.
        Assert.Equal(["070001", "050007", "050007", "010001", "020002"], t.Srv.Requests.OfKind(RequestLog.Api).Select(r => r.Codes[0]));
    }

    /// <summary>
    /// Each row names a fault planted in the server's world and the exact text the login must fail
    /// with. The rows follow the login's path: the story record, the manifest's name, its download,
    /// its parsing, the data file's name, its lookup and its parsing.
    /// </summary>
    [Theory]
    [InlineData("no-story", "Login reply has no story record (020001)")]
    [InlineData("no-manifest", "Login reply names no story package (020001 has no download entry)")]
    [InlineData("not-xml", "Unable to parse manifest")]
    [InlineData("no-data-name", "Drama data must be converted first.")]
    [InlineData("data-not-stored", "Unable to find drama data asset.")]
    [InlineData("data-damaged", "Unable to parse drama data")]
    [InlineData("manifest-gone", "CDN_ERROR")]
    public void ALoginThatCannotGetItsStoryFailsWithAClearMessage(string fault, string message)
    {
        var t = new ApiTestContext();
        using var _t = t;
        StoryPackage.FillWorld(t.Srv.World);
        var package = new StoryPackage();
        var world = t.Srv.World;
        switch (fault)
        {
            case "no-story":
                package.Publish(world);
                world.Story = null;
                break;
            // Nothing is published, so the world has a story record but no manifest to name.
            case "no-manifest":
                break;
            // The text ends with its elements still open, so it can be downloaded but not parsed.
            case "not-xml":
                world.SetManifest("<manifest><episodes>");
                break;
            case "no-data-name":
                package.DataFileName = null;
                package.Publish(world);
                break;
            // The manifest still lists the data file, but the server no longer has it. The failure
            // is therefore a missing asset, not a failed download as in the manifest-gone case.
            case "data-not-stored":
                package.Publish(world);
                world.Storage.Remove(package.Hashes[StoryPackage.DataFile]);
                break;
            case "data-damaged":
                package.Publish(world);
                // The damaged bytes are stored under the data file's own hash, so lookup and
                // download succeed and the parser is the step that fails.
                world.Storage[package.Hashes[StoryPackage.DataFile]] = new GameWorld.StoredFile(StoryPackage.DataFile, "TBSD\u0002garbage"u8.ToArray(), "");
                break;
            // Removed after publishing, so the login reply still names a manifest hash whose file
            // cannot be fetched.
            case "manifest-gone":
                package.Publish(world);
                world.Storage.Remove(world.ManifestHash!);
                break;
        }

        var outcome = FirstStart(t, t.Facade());

        Assert.Equal(message, outcome.Error);
        // Whatever the failing step, no story file is left behind that the next start could take
        // for a stored copy.
        Assert.False(Stored("drama.dat"));
    }

    [Fact]
    public void TheResourceListIsAskedForOnceAndJoinsEveryAssetToItsFile()
    {
        var (t, package) = Start();
        using var _t = t;
        var api = t.Facade();
        Assert.True(FirstStart(t, api).Succeeded);

        var first = Run<List<ResourceListEntry>?>(t, api.DownloadResourcesList);
        var second = Run<List<ResourceListEntry>?>(t, api.DownloadResourcesList);

        // Both calls hand out the same list object, so a caller that changed it would change what
        // the next caller receives.
        Assert.Same(first.Value, second.Value);
        // The one request was made by the login itself for its story download; neither call above
        // adds another.
        Assert.Single(t.Srv.Requests.WithCode("020002"));
        var entry = first.Value!.Single(e => e.name == "ep1/a.png");
        Assert.Equal(package.Hashes["ep1/a.png"], entry.hash);
        // An entry takes its name from the manifest and is matched to the server's file by hash.
        // Its address is the storage address followed by that hash.
        Assert.Equal(t.Srv.StorageUrl + entry.hash, entry.url);
        Assert.Equal(1, entry.size);
    }

    [Fact]
    public void TheResourceListNeedsTheStoryData()
    {
        using var t = new ApiTestContext();
        // No login has run on this facade, so there is no manifest to take asset names from.
        var outcome = Run<List<ResourceListEntry>?>(t, t.Facade().DownloadResourcesList);

        Assert.Equal("Unable to download resources list: drama data is not loaded", outcome.Error);
    }

    [Fact]
    public void TheUserStatusNamesTheLanguageByItsTitle()
    {
        var (t, _) = Start();
        using var _t = t;
        var api = t.Facade();
        // A language other than the helper's default shows that the status follows the player's
        // choice.
        Assert.True(FirstStart(t, api, "Deutsch").Succeeded);

        var outcome = Run<PlayerStatus?>(t, api.GetUserStatus);

        Assert.Equal("Deutsch", outcome.Value!.language);
    }

    [Fact]
    public void MaintenanceDuringTheLoginGoesToTheInstalledHandlerOnly()
    {
        var (t, _) = Start();
        using var _t = t;
        var api = t.Facade();
        (int, string?, string?)? maintenance = null;
        api.SetOnMaintenance((till, fb, vk) => maintenance = (till, fb, vk));
        Assert.True(Run<List<string>>(t, api.DownloadLanguageList).Succeeded);
        Assert.True(Run<bool>(t, (ok, fail) => api.SetLanguage("English", () => ok(true), fail)).Succeeded);
        // The fault is set after the language steps, so the login is the request that meets it.
        t.Srv.Faults.FailWithStatus("100", headers: new() { ["X-MaintenanceTill"] = "99" });

        // Run is not used because it waits for a callback that must not come here. The test waits
        // for the handler, then lets the context settle so that a late callback would still be
        // noticed.
        var outcome = new Outcome<bool>();
        api.Login("a", ApiTestContext.Package, "", (_, _, _, _) => outcome.Ok(true), outcome.Fail);
        t.RunUntil(() => maintenance is not null);
        t.Settle();

        // The 99 is parsed from the header; the two values whose headers were not sent arrive as
        // null.
        Assert.Equal((99, (string?)null, (string?)null), maintenance);
        Assert.False(outcome.Done);
    }

    /// <summary>
    /// The default name depends on the story's sex and on the edition: Female gives Anna and Male
    /// gives Tom, but under yaoi.test a Female story gives Tom as well. The last row keeps Anna and
    /// expects no choice metrics in the stored story.
    /// </summary>
    [Theory]
    [InlineData(ApiTestContext.Package, DramaSex.Female, "Anna", true)]
    [InlineData(ApiTestContext.Package, DramaSex.Male, "Tom", true)]
    [InlineData("yaoi.test", DramaSex.Female, "Tom", true)]
    [InlineData("com.Corvane.tessaly", DramaSex.Female, "Anna", false)]
    public void TheDefaultPlayerNameAndTheChoiceMetricsFollowTheEdition(string edition, DramaSex sex, string name, bool metrics)
    {
        var (t, _) = Start();
        using var _t = t;
        // Set before the first login, because the story record is part of the login reply.
        t.Srv.World.Story!.sex = sex;
        var api = t.Facade();
        Assert.True(FirstStart(t, api).Succeeded);

        // An unreadable stored story is fetched again, now under the other edition's name.
        LocalFileStore.WriteBytes("drama.dat", []);
        // The Login helper passes a fixed package name, so the call is written out to pass the
        // edition under test.
        var fresh = Run<LoginResult>(t, (ok, fail) => api.Login("acc", edition, "",
            (story, constants, bonus, status) => ok(new LoginResult(story, constants, bonus, status)), fail));

        Assert.True(fresh.Succeeded, fresh.Error);
        Assert.Equal(name, fresh.Value!.Story.defaultPlayerName);
        var cached = BinarySerializer.Deserialize<Data.DramaData>(LocalFileStore.ReadBytes("drama.dat"))!;
        // The metrics are checked in the file written by the second login, where an edition
        // without them has null and not an empty map.
        Assert.Equal(metrics, cached.choiceMetrics is not null);
    }

    [Fact]
    public void AssetsSharingAHashAreListedOnceInTheRequestAndAssetsTheServerLacksAreLeftOut()
    {
        var t = new ApiTestContext();
        using var _t = t;
        StoryPackage.FillWorld(t.Srv.World);
        var package = new StoryPackage();
        package.Files["shared/copy.png"] = package.Files["ep1/a.png"];
        package.Publish(t.Srv.World);
        var api = t.Facade();
        Assert.True(FirstStart(t, api).Succeeded);
        // The manifest still lists this picture, but the server can no longer offer a file for its
        // hash.
        t.Srv.World.Storage.Remove(package.Hashes["shared/bg.png"]);

        // A new login clears the list, so it is asked for again.
        Assert.True(Login(t, api).Succeeded);
        var list = Run<List<ResourceListEntry>?>(t, api.DownloadResourcesList).Value!;

        // The copy has the same content and so the same hash as ep1/a.png. The hash is sent once,
        // yet both names come back with the same address, while shared/bg.png is dropped.
        Assert.Equal([StoryPackage.DataFile, "shared/copy.png", "ep1/a.png"], list.Select(e => e.name));
        Assert.Equal(list[1].url, list[2].url);
        // The last 020002 request is the one made after the second login; the first start sent an
        // earlier one.
        var sent = ApiCodec.Decode<Api020002Payload>(t.Srv.Requests.WithCode("020002")[^1].Body)!.@params!.hash_list!;
        Assert.Equal(sent.Distinct().Count(), sent.Count);
    }

    /// <summary>
    /// An analytics source with one fixed batch, which records the ids it is told to remove.
    /// </summary>
    private sealed class FakeSource : IAnalyticsSource
    {
        public List<ISet<string>?> Removed { get; } = new();
        /// <summary>
        /// Pending until the first removal, so the batch is offered until it is confirmed and then
        /// no more.
        /// </summary>
        public bool HasPending() => Removed.Count == 0;
        /// <summary>
        /// The ids are in reverse order, so the order a, b seen by the test must come from sorting.
        /// </summary>
        public string GetPayload() => "{\"list\":[{\"id\":\"b\"},{\"id\":\"a\"}]}";
        public void Remove(ISet<string>? ids) => Removed.Add(ids);
        public void StopRecording() { }
    }

    [Fact]
    public void TheAnalyticsServiceGetsTheConfirmedIdsAsASortedSet()
    {
        var (t, _) = Start();
        using var _t = t;
        var source = new FakeSource();

        Assert.True(FirstStart(t, t.Facade(source)).Succeeded);

        // One removal for the whole run: the batch was confirmed once and not sent again.
        var removed = Assert.Single(source.Removed);
        Assert.Equal(["a", "b"], removed!);
        Assert.IsType<SortedSet<string>>(removed);
    }
}
