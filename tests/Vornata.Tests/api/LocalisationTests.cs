/*
 * Checks how the facade lists languages, tells the server which one is chosen, and gets its texts
 * from the server or from a file on the device. Most tests fill a server world, download the
 * language list, choose a title and ask for the texts, in that order, because a title is resolved
 * through the list. StoreTexts writes the device file that the facade reads, so a test can tell by
 * the word "stored" where a text came from.
 */
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.GameServer;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class LocalisationTests
{
    private static ApiTestContext Start()
    {
        var t = new ApiTestContext();
        StoryPackage.FillWorld(t.Srv.World);
        return t;
    }

    private static Outcome<T> Run<T>(ApiTestContext t, Action<Action<T>, Action<string>> call)
    {
        var outcome = new Outcome<T>();
        call(outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done);
        return outcome;
    }

    /// <summary>
    /// The success callback of the facade carries no value, so true is passed on to fit the typed
    /// Outcome.
    /// </summary>
    private static Outcome<bool> SetLanguage(ApiTestContext t, GameServerApi api, string? title) =>
        Run<bool>(t, (ok, fail) => api.SetLanguage(title, () => ok(true), fail));

    /// <summary>
    /// Writes the record as the serializer's compressed form, which the facade must be able to read
    /// back. The single key OK is enough to recognise the source.
    /// </summary>
    private static void StoreTexts(int languageId, string version, string text) =>
        LocalFileStore.WriteBytes(GameServerApi.LangFile, BinarySerializer.Serialize(
            new Data.I18NData { languageId = languageId, version = version, data = new() { ["OK"] = text } },
            new SerializeOptions { compression = SerializerCompression.Deflate }));

    /// <summary>
    /// The id travels as a string and is parsed culture-independently.
    /// </summary>
    private static int LanguageSent(RecordedRequest r) =>
        int.Parse(ApiCodec.Decode<Api070002Payload>(r.Body)!.@params!.language_id!, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheLanguageListGivesTheTitlesInOrderAndIsAskedForOnce()
    {
        using var t = Start();
        var api = t.Facade();

        Assert.Equal(["English", "Deutsch"], Run<List<string>>(t, api.DownloadLanguageList).Value);
        // The second call returns the same titles from memory, which the single recorded request
        // below confirms.
        Assert.Equal(["English", "Deutsch"], Run<List<string>>(t, api.DownloadLanguageList).Value);

        Assert.Single(t.Srv.Requests.WithCode("070001"));
    }

    [Fact]
    public void ChoosingALanguageTellsTheServerItsIdEvenWhenItIsTheCurrentOne()
    {
        using var t = Start();
        var api = t.Facade();
        Run<List<string>>(t, api.DownloadLanguageList);

        Assert.True(SetLanguage(t, api, "Deutsch").Succeeded);
        Assert.True(SetLanguage(t, api, "Deutsch").Succeeded);

        var sent = t.Srv.Requests.WithCode("050007").Select(r => ApiCodec.Decode<Api050007Request>(r.Body)!.@params!.language_id);
        // Both choices reach the server with the id of Deutsch, so repeating the current language
        // is not cut short.
        Assert.Equal(["3", "3"], sent);
        Assert.Equal(["X-appType"], t.Srv.Requests.WithCode("050007")[0].Headers.Keys.Where(k => k.StartsWith("X-", StringComparison.Ordinal)));
        Assert.Equal("Deutsch", api.Language);
    }

    [Theory]
    [InlineData("Klingon", "Language not found: Klingon")]
    [InlineData(null, "Language not found: ")]
    public void AnUnknownLanguageIsRefusedWithoutARequest(string? title, string message)
    {
        using var t = Start();
        var api = t.Facade();
        Run<List<string>>(t, api.DownloadLanguageList);

        // A null title gives the same message with nothing after the colon, and the current
        // language stays unset.
        Assert.Equal(message, SetLanguage(t, api, title).Error);
        Assert.Empty(t.Srv.Requests.WithCode("050007"));
        Assert.Null(api.Language);
    }

    [Fact]
    public void WithoutAChosenLanguageTheTextsOfLanguageOneAreDownloadedEveryTime()
    {
        using var t = Start();
        // Texts for language 1 are on the device, yet the server's text is expected below, so
        // without a chosen language the file does not save the download.
        StoreTexts(1, "5", "stored");

        var texts = Run<Dictionary<string, string>>(t, t.Facade().DownloadI18N);

        Assert.Equal("OK", texts.Value!["OK"]);
        var api = t.Srv.Requests.OfKind(RequestLog.Api);
        // The language is reported to the server before its texts are requested, even though the
        // test never called SetLanguage.
        Assert.Equal(["050007", "070002"], api.Select(r => r.Codes[0]));
        Assert.Equal(1, LanguageSent(api[1]));
    }

    /// <summary>
    /// The device holds version 7. If the list also says 7, the file is used and no request goes
    /// out; if it says 8, one download follows and the file then holds version 8.
    /// </summary>
    [Theory]
    [InlineData("7", false)]
    [InlineData("8", true)]
    public void StoredTextsAreUsedWhileTheirVersionIsCurrent(string listVersion, bool downloads)
    {
        using var t = Start();
        // Languages is indexed by position, where 1 is Deutsch, while Texts is keyed by the
        // language id, which is 3. Both versions move together, so the version saved after a
        // download equals the listed one.
        t.Srv.World.Languages[1].version = listVersion;
        t.Srv.World.Texts[3].version = listVersion;
        StoreTexts(3, "7", "stored");
        var api = t.Facade();
        Run<List<string>>(t, api.DownloadLanguageList);
        SetLanguage(t, api, "Deutsch");

        var texts = Run<Dictionary<string, string>>(t, api.DownloadI18N);

        Assert.Equal(downloads ? "Okay" : "stored", texts.Value!["OK"]);
        Assert.Equal(downloads ? 1 : 0, t.Srv.Requests.WithCode("070002").Count);
        var stored = BinarySerializer.Deserialize<Data.I18NData>(LocalFileStore.ReadBytes(GameServerApi.LangFile))!;
        Assert.Equal((3, listVersion), (stored.languageId, stored.version));
        // GetI18NData hands out the same instance that the callback received, so a change made to
        // one is seen in the other.
        Assert.Same(texts.Value, api.GetI18NData());
    }

    [Fact]
    public void AKeyListedTwiceKeepsTheLaterText()
    {
        using var t = Start();
        var api = t.Facade();
        Run<List<string>>(t, api.DownloadLanguageList);
        SetLanguage(t, api, "Deutsch");

        // The whole dictionary is compared, so a repeated key must neither fail the download nor
        // leave another entry behind.
        Assert.Equal(new Dictionary<string, string> { ["OK"] = "Okay" }, Run<Dictionary<string, string>>(t, api.DownloadI18N).Value);
    }

    /// <summary>
    /// An empty list is a valid reply: it gives an empty dictionary and writes the file. A null
    /// list is an error, and no file may appear.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "invalid response data")]
    public void ATextsReplyNeedsItsList(bool nilList, string? error)
    {
        using var t = Start();
        t.Srv.World.Texts[1] = new LanguagePack { language_id = 1, version = "5", i18n = nilList ? null : [] };

        var outcome = Run<Dictionary<string, string>>(t, t.Facade().DownloadI18N);

        Assert.Equal(error, outcome.Error);
        if (error is null) Assert.Empty(outcome.Value!);
        Assert.Equal(nilList, LocalFileStore.ReadBytes(GameServerApi.LangFile) is null);
    }

    [Fact]
    public void TextsStoredUnderTheRecordsFormerNameAreStillRead()
    {
        using var t = new ApiTestContext(startServer: false);
        // A "lang.dat" written while the record was Vornata.Player.I18NData: language 4, version "1", OK = "stored".
        LocalFileStore.WriteBytes(GameServerApi.LangFile, Convert.FromBase64String(
            "VEJTRAICUwAAABZTGPtjZGBgEA/LL8pLLEnUC8hJrEwt0vM0tPBzSSxJZGZJSSxJ5MpJzEsvTUxP9UxhL0stKs7Mz2MAgb+MDAwMv5j8vX+xFZfkF6Wm/GABCTAaAgA="));
        // Reading the record directly first separates a failure of the serializer from one in the
        // facade checked below.
        var stored = BinarySerializer.Deserialize<Data.I18NData>(LocalFileStore.ReadBytes(GameServerApi.LangFile))!;
        Assert.Equal((4, "1"), (stored.languageId, stored.version));
        var api = GameServerApi.Create("p", "u", "g", null, t.Settings("http://127.0.0.1:1/a", "http://127.0.0.1:1/o", "s"), t.Crash, t.Steps, t.Transport);
        Assert.Equal("stored", api.GetI18NData()!["OK"]);
    }

    [Fact]
    public void TheTextsOnTheDeviceAreReadWithoutTheServer()
    {
        using var t = new ApiTestContext(startServer: false);
        var api = GameServerApi.Create("p", "u", "g", null, t.Settings("http://127.0.0.1:1/a", "http://127.0.0.1:1/o", "s"), t.Crash, t.Steps, t.Transport);
        // With no file on the device the result is null, not an empty dictionary.
        Assert.Null(api.GetI18NData());

        StoreTexts(4, "1", "stored");
        // A new facade is created after the file is written, because the first one was made while
        // there was none. With no server running, the text can only come from the device.
        var again = GameServerApi.Create("p", "u", "g", null, t.Settings("http://127.0.0.1:1/a", "http://127.0.0.1:1/o", "s"), t.Crash, t.Steps, t.Transport);
        Assert.Equal("stored", again.GetI18NData()!["OK"]);
    }
}
