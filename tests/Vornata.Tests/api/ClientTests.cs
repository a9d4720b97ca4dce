/*
 * Checks which headers and payloads the API client sends and how it handles replies, analytics
 * uploads and failures. Apart from the header test, which calls FillHeaders directly without a
 * server, the tests start a call, pump the context with RunUntil until a callback has fired, and
 * then read the requests recorded by the test server. Server faults and reply headers must be set
 * before the call starts. The analytics tests use FakeAnalytics, whose lists show afterwards what
 * the client removed or left waiting.
 */
using MessagePack;
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Api;

public sealed class ClientTests
{
    /// <summary>
    /// Keeps its records in memory and notes the argument of each RemoveRecords call, null
    /// included, so a test can tell a removal that never happened from one without ids.
    /// </summary>
    private sealed class FakeAnalytics : ApiAnalyticsDelegate
    {
        public List<string> Waiting { get; } = new() { "r1", "r2" };
        public bool Recording { get; private set; } = true;
        public List<List<string>?> Removed { get; } = new();

        /// <summary>
        /// Once recording has stopped, nothing counts as pending, even though the waiting records
        /// stay in the list.
        /// </summary>
        public bool HasPendingRecords() => Recording && Waiting.Count > 0;
        /// <summary>
        /// With the two starting records this gives {"list":[{"id":"r1"},{"id":"r2"}]}. The ids are
        /// inserted without escaping, so they must be plain text.
        /// </summary>
        public string GetUploadPayload() => "{\"list\":[" + string.Join(",", Waiting.Select(id => "{\"id\":\"" + id + "\"}")) + "]}";
        public void RemoveRecords(List<string>? ids)
        {
            Removed.Add(ids);
            if (ids is not null) Waiting.RemoveAll(ids.Contains);
        }
        public void StopRecording() => Recording = false;
    }

    /// <summary>
    /// Sorting makes the comparison independent of the order in which the headers were sent, so
    /// expected lists must be written in ordinal order.
    /// </summary>
    private static string[] XHeaders(RecordedRequest r) =>
        r.Headers.Keys.Where(k => k.StartsWith("X-", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Returns once either callback has fired, so a failed call comes back as an ordinary outcome.
    /// Callers have to assert Succeeded or Error themselves.
    /// </summary>
    private static Outcome<T> Run<T>(ApiTestContext t, Action<Action<T>, Action<string>> call)
    {
        var outcome = new Outcome<T>();
        call(outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done);
        return outcome;
    }

    [Fact]
    public void HeaderListsBecomeHeadersByTheirRules()
    {
        using var t = new ApiTestContext(startServer: false);
        var client = t.Client(t.Settings("http://127.0.0.1:1/a", "http://127.0.0.1:1/o", "x"), appType: ClientAppType.Third);

        var headers = client.FillHeaders(
            ["X-appVersion", "X-osType", "X-appType", "X-versionCheck", "X-report", "X-ignoreError", "X-referrer", "X-adid",
             "X-analytics", "X-langId", "X-packagename", "X-deviceName", "X-countryCode"],
            null, "pkg", null, "DE");

        // Three kinds of missing value differ here. X-referrer goes out empty without complaint,
        // X-deviceName goes out empty with an error line, and X-langId is left out with an error
        // line. X-adid and X-analytics are left out silently.
        Assert.Equal(new Dictionary<string, string?>
        {
            ["X-appVersion"] = "1.2.3", ["X-osType"] = "2", ["X-appType"] = "3", ["X-versionCheck"] = "1", ["X-report"] = "1",
            ["X-ignoreError"] = "1", ["X-referrer"] = "", ["X-packagename"] = "pkg", ["X-deviceName"] = "", ["X-countryCode"] = "DE",
        }, headers);
        var errors = t.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(["Header X-langId was not set while was required", "Header X-deviceName was not set while was required"], errors);
    }

    /// <summary>
    /// The value 5 goes out as "0" instead of its own number, and the header and the payload must
    /// agree on that mapping.
    /// </summary>
    [Theory]
    [InlineData(ClientAppType.First, "1")]
    [InlineData(ClientAppType.Second, "2")]
    [InlineData((ClientAppType)5, "0")]
    public void TheWireApplicationTypeGoesIntoTheHeaderAndTheLanguageListRequest(ClientAppType appType, string wire)
    {
        using var t = new ApiTestContext();
        var outcome = Run<Api070001Response>(t, (ok, fail) => t.Client(appType: appType).DownloadLanguageList(ApiTestContext.Package, ok, fail));

        Assert.True(outcome.Succeeded, outcome.Error);
        var request = t.Srv.Requests.WithCode("070001").Single();
        Assert.Equal(wire, request.Headers["X-appType"]);
        Assert.Equal(["X-appType", "X-packagename", "X-versionCheck"], XHeaders(request));
        var payload = ApiCodec.Decode<Api070001Payload>(request.Body)!;
        Assert.Equal(wire, payload.@params!.app_type_id);
    }

    [Fact]
    public void TheLoginSendsItsListedHeadersAndElevenSubCallsWithAnEmptyTwelfth()
    {
        using var t = new ApiTestContext();
        var outcome = Run<LoginMessages.Response>(t, (ok, fail) =>
            t.Client().Login("acc", ApiTestContext.Package, null, "0", "Desk", "DE", ok, fail));

        Assert.True(outcome.Succeeded, outcome.Error);
        var login = t.Srv.Requests.WithCode("010001").Single();
        Assert.Equal(["X-appType", "X-appVersion", "X-countryCode", "X-deviceName", "X-osType", "X-packagename", "X-referrer", "X-versionCheck"],
            XHeaders(login));
        Assert.Equal("", login.Headers["X-referrer"]);
        // The codes are compared in sending order. No analytics are attached, so the report slot
        // stays null and adds no code; with pending records the same login carries twelve.
        Assert.Equal(["010001", "020001", "010004", "010006", "050001", "013003", "070001", "060001", "060002", "010005", "010007"], login.Codes);
        var envelope = ApiCodec.Decode<LoginMessages.Envelope>(login.Body)!;
        Assert.Null(envelope.report);
        Assert.Equal(ApiTestContext.Package, envelope.request020001!.package_name);
        Assert.Equal(ApiTestContext.Package, envelope.request010005!.package_name);
        Assert.DoesNotContain(t.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void PendingAnalyticsRideOnTheUserStatusButStayWaitingWithoutConfirmation()
    {
        using var t = new ApiTestContext();
        var analytics = new FakeAnalytics();
        var client = t.Client(analytics: analytics);

        var outcome = Run<UserResponse>(t, client.GetUserStatus);

        Assert.True(outcome.Succeeded, outcome.Error);
        var request = t.Srv.Requests.WithCode("050001").Single();
        Assert.Equal("1", request.Headers["X-analytics"]);
        var sent = ApiCodec.Decode<UserRequest>(request.Body)!;
        Assert.Equal("011002", sent.report!.id);
        // Building the payload again after the call gives the same text only because no record was
        // removed in between.
        Assert.Equal(analytics.GetUploadPayload(), sent.report.json);
        // The flag is cleared although nothing was confirmed, so the records left waiting do not
        // block a later upload.
        Assert.False(client.AnalyticsInFlight);
        Assert.Empty(analytics.Removed);
        Assert.Equal(2, analytics.Waiting.Count);
    }

    [Fact]
    public void TheLoginRemovesTheRecordsTheServerConfirms()
    {
        using var t = new ApiTestContext();
        var analytics = new FakeAnalytics();
        var client = t.Client(analytics: analytics);

        var outcome = Run<LoginMessages.Response>(t, (ok, fail) => client.Login("a", ApiTestContext.Package, "", "0", "d", "c", ok, fail));

        Assert.True(outcome.Succeeded, outcome.Error);
        // Both ids arrive in one RemoveRecords call; Single would fail if the client removed them
        // one by one or twice.
        Assert.Equal(["r1", "r2"], analytics.Removed.Single());
        Assert.Empty(analytics.Waiting);
        Assert.Equal(12, t.Srv.Requests.WithCode("011002").Single().Codes.Count);
    }

    [Fact]
    public void OnlyOneUploadIsInFlightAtATime()
    {
        using var t = new ApiTestContext();
        var analytics = new FakeAnalytics();
        var client = t.Client(analytics: analytics);
        var first = new Outcome<UserResponse>();
        var second = new Outcome<UserResponse>();

        // Both calls start before the context is pumped, so the second one begins while the upload
        // of the first is still open. It must succeed or fail without carrying 011002 itself.
        client.GetUserStatus(first.Ok, first.Fail);
        client.GetUserStatus(second.Ok, second.Fail);
        t.RunUntil(() => first.Done && second.Done);

        Assert.Single(t.Srv.Requests.WithCode("011002"));
        Assert.False(client.AnalyticsInFlight);
    }

    [Fact]
    public void AReplyHeaderAnalyticsZeroStopsRecordingAlsoWithoutAnUpload()
    {
        using var t = new ApiTestContext();
        var analytics = new FakeAnalytics();
        // With no waiting records the client has nothing to upload, so the recording can only be
        // stopped by the reply header.
        analytics.Waiting.Clear();
        t.Srv.Faults.ReplyHeaders["X-analytics"] = "0";

        Assert.True(Run<UserResponse>(t, t.Client(analytics: analytics).GetUserStatus).Succeeded);
        Assert.False(analytics.Recording);
    }

    [Fact]
    public void AFailedCallWithAnUploadClearsTheInFlightFlag()
    {
        using var t = new ApiTestContext();
        var analytics = new FakeAnalytics();
        var client = t.Client(analytics: analytics);
        t.Srv.Faults.FailWithStatus("127");

        Assert.Equal("X_RESPONSE_STATUS: Invalid", Run<UserResponse>(t, client.GetUserStatus).Error);
        // A flag left set after a failure would hold back later uploads, since a second one is not
        // sent while the first is in flight.
        Assert.False(client.AnalyticsInFlight);
    }

    [Fact]
    public void AReplyThatDoesNotDecodeFailsWithTheDecodersMessage()
    {
        using var t = new ApiTestContext();
        // Status 1 with an empty body.
        t.Srv.Faults.FailWithStatus("1");

        var outcome = Run<UserResponse>(t, t.Client().GetUserStatus);

        // Only the prefix is compared, because the rest of the message comes from the decoder.
        Assert.StartsWith("Error: unable to decode server response: ", outcome.Error);
        Assert.Empty(t.Srv.Requests.WithCode("011004"));
    }

    [Fact]
    public void ARequestWhoseReplyIsNotDecodedGetsItsCallbackWithoutArgumentAndSkipsTheAnalyticsStep()
    {
        using var t = new ApiTestContext();
        // This callback takes no argument, so a plain flag stands in for the Outcome used by Run.
        var done = false;
        var analytics = new FakeAnalytics();
        // The analytics step belongs to decoded replies: an undecoded one does not stop recording.
        t.Srv.Faults.ReplyHeaders["X-analytics"] = "0";
        t.Client(analytics: analytics).ReportRequestError("[1]", "why", () => done = true);
        t.RunUntil(() => done);

        Assert.Equal("why", t.Srv.World.Reports.Single().response);
        Assert.True(analytics.Recording);
    }

    [Fact]
    public void TheResourceListRequestCarriesItsParametersInOrder()
    {
        using var t = new ApiTestContext();
        // Only this hash exists on the server. Both hashes must be sent, but the reply lists one
        // file, and its three bytes are reported as size_kb 1, not 0.
        var hash = t.Srv.World.Put("a.png", [1, 2, 3], key: "k");

        var outcome = Run<Api020002Response>(t, (ok, fail) =>
            t.Client().DownloadResourcesList(7, "pkg", [hash, "ffff"], ok, fail));

        Assert.True(outcome.Succeeded, outcome.Error);
        var request = t.Srv.Requests.WithCode("020002").Single();
        Assert.Equal(["X-ignoreError"], XHeaders(request));
        // The JSON text keeps the key order of the MessagePack body, so this one comparison covers
        // the names, the value types and the order of the parameters.
        Assert.Equal("[{\"id\":\"020002\",\"drama_id\":7,\"package_name\":\"pkg\",\"hash_list\":[\"" + hash + "\",\"ffff\"]}]",
            MessagePackSerializer.ConvertToJson(request.Body));
        var file = outcome.Value!.files!.Single();
        Assert.Equal((hash, "k", 1), (file.hash, file.key, file.size_kb));
    }

    [Fact]
    public void TheTextAndStoryCallsGoOutWithoutAnyXHeader()
    {
        using var t = new ApiTestContext();
        // An empty text list is enough for a successful reply; the test looks only at the request.
        t.Srv.World.Texts[1] = new LanguagePack { language_id = 1, version = "1", i18n = [] };
        var client = t.Client();

        Assert.True(Run<Api070002Response>(t, (ok, fail) => client.DownloadI18N(1, ok, fail)).Succeeded);
        Assert.True(Run<Api020001Response>(t, (ok, fail) => client.Send020001(1, ok, fail)).Succeeded);
        Assert.True(Run<Api020007Response>(t, (ok, fail) => client.Send020007(1, 1, ok, fail)).Succeeded);

        var api = t.Srv.Requests.OfKind(RequestLog.Api);
        Assert.Equal(3, api.Count);
        Assert.All(api, r => Assert.Empty(XHeaders(r)));
        // Each Run finishes before the next call starts, so the index follows the call order. The
        // numeric arguments travel as strings, here "1".
        Assert.Equal("[{\"id\":\"070002\",\"language_id\":\"1\"}]", MessagePackSerializer.ConvertToJson(api[0].Body));
        Assert.Equal("[{\"id\":\"020007\",\"drama_id\":\"1\",\"serial\":\"1\"}]", MessagePackSerializer.ConvertToJson(api[2].Body));
    }
}
