/*
 * Checks how ApiClient and its connection talk to a local test server: fetching the token, posting
 * with it, retrying, reacting to status replies, limiting parallel requests, escaping headers and
 * keeping secrets out of the log. Each test creates its own ApiTestContext, sets up faults on the
 * server before the call they should hit, starts the call and runs the context until a callback or
 * handler has fired. It then reads the recorded requests, the retry waits and the log lines. Where
 * something must not happen, Settle runs the context further before the check.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vornata.Api;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Tests.Resources;

namespace Vornata.Tests.Api;

public sealed class TransportTests
{
    /// <summary>
    /// Expected on API posts whatever other headers the caller asks for, even none.
    /// </summary>
    private static readonly string[] TransportHeaders = ["Content-Type", "Accept", "Authorization"];

    /// <summary>
    /// Sorted by ordinal order, so the comparisons do not depend on the order in which headers were
    /// sent.
    /// </summary>
    private static string[] XHeaders(RecordedRequest r) =>
        r.Headers.Keys.Where(k => k.StartsWith("X-", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Waits for either success or failure. A call that ends in a maintenance or update handler
    /// reports neither, so tests of those handlers start the call themselves and wait for the
    /// handler.
    /// </summary>
    private static Outcome<UserResponse> GetUserStatus(ApiTestContext t, ApiClient client)
    {
        var outcome = new Outcome<UserResponse>();
        client.GetUserStatus(outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done);
        return outcome;
    }

    [Fact]
    public void FirstCallFetchesATokenByThePasswordGrantThenPostsWithTheBearerToken()
    {
        using var t = new ApiTestContext();
        var client = t.Client();

        var outcome = GetUserStatus(t, client);

        Assert.True(outcome.Succeeded, outcome.Error);
        Assert.Equal(3, outcome.Value!.status!.ticket);
        var log = t.Srv.Requests.Entries;
        // Exactly two requests, in this order: the post cannot go out before the token is there.
        Assert.Equal([RequestLog.OAuth, RequestLog.Api], log.Select(r => r.Kind));
        var token = log[0];
        // The token request goes out before any token exists, so it must carry neither a bearer
        // header nor the client's own X headers.
        Assert.False(token.Headers.ContainsKey("Authorization"));
        Assert.Empty(XHeaders(token));
        Assert.StartsWith("application/x-www-form-urlencoded", token.Headers["Content-Type"]);

        var api = log[1];
        Assert.Equal("application/x-msgpack", api.Headers["Content-Type"]);
        Assert.Equal("application/json", api.Headers["Accept"]);
        Assert.Matches("^Bearer [0-9a-f]{48}$", api.Headers["Authorization"]);
        // The user-status call lists only headers that are never sent.
        Assert.Empty(XHeaders(api));
        // In MessagePack, 92 opens an array of two and C0 is nil: the common part followed by no
        // further part.
        Assert.Equal(Formatters.Wire.Hex("92" + Formatters.Wire.CommonPart + "C0"), api.Body);
    }

    [Fact]
    public void TheTokenFormCarriesTheDeviceIdentityAndTheConfiguredClient()
    {
        using var t = new ApiTestContext();
        var outcome = GetUserStatus(t, t.Client(appType: ClientAppType.Second));

        Assert.True(outcome.Succeeded, outcome.Error);
        var form = Encoding.UTF8.GetString(t.Srv.Requests.OfKind(RequestLog.OAuth).Single().Body);
        // Compared as one text, so the order of the fields counts too. app_type_id=2 follows from
        // ClientAppType.Second, and the scope "*" arrives escaped as %2A.
        var expected = "grant_type=password&client_id=2&client_secret=" + t.ClientSecret + "&username=" + DeviceIdentity.GetUuid()
            + "&password=" + DeviceIdentity.GetGuid() + "&package_name=" + ApiTestContext.Package + "&app_type_id=2&scope=%2A";
        Assert.Equal(expected, form);
    }

    [Fact]
    public void StatusFourDropsTheTokenAndTheNextCallFetchesANewOne()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        Assert.True(GetUserStatus(t, client).Succeeded);

        // Applies to one request only, so the call after the refused one gets a normal reply.
        t.Srv.Faults.FailWithStatus("4");
        var refused = GetUserStatus(t, client);
        Assert.Equal("X_RESPONSE_STATUS: Unauthorized", refused.Error);
        Assert.False(client.Connection.HasToken);

        Assert.True(GetUserStatus(t, client).Succeeded);
        // First call: token and post. Second call: a post with the token still held, refused.
        // Third call: a new token and a post.
        Assert.Equal([RequestLog.OAuth, RequestLog.Api, RequestLog.Api, RequestLog.OAuth, RequestLog.Api],
            t.Srv.Requests.Entries.Select(r => r.Kind));
        // No retry is spent on a status reply.
        Assert.Empty(t.RetryWaits);
    }

    [Fact]
    public void ARevokedTokenIsRefusedByTheServerAndReplaced()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        Assert.True(GetUserStatus(t, client).Succeeded);
        // The client is not told, so it still sends its old token. That call is refused and drops
        // the token, and only the following call signs in again.
        t.Srv.RevokeTokens();

        Assert.Equal("X_RESPONSE_STATUS: Unauthorized", GetUserStatus(t, client).Error);
        Assert.True(GetUserStatus(t, client).Succeeded);
    }

    [Fact]
    public void StatusTwoFailsTheCallAndReportsTheRequestOnce()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        // The report itself fails with status 2 as well, and is not reported again.
        t.Srv.Faults.FailWithStatus("2", times: 2);

        var outcome = GetUserStatus(t, client);
        Assert.Equal("X_RESPONSE_STATUS: Error", outcome.Error);
        // The client sends the report on its own after the caller has already got the error, so it
        // has to be waited for. Settle then gives a second report time to show up.
        t.RunUntil(() => t.Srv.Requests.WithCode("011004").Count == 1);
        t.Settle();

        var report = t.Srv.Requests.WithCode("011004").Single();
        Assert.Equal(["X-ignoreError", "X-report"], XHeaders(report));
        Assert.Equal("1", report.Headers["X-ignoreError"]);
        Assert.Equal("1", report.Headers["X-report"]);
        Assert.All(TransportHeaders, h => Assert.True(report.Headers.ContainsKey(h), h));
        // The failed call and its one report; a report about the report would make three.
        Assert.Equal(2, t.Srv.Requests.OfKind(RequestLog.Api).Count);
        Assert.Contains(t.Logs.Lines, l => l.Message.StartsWith("Request error: X_RESPONSE_STATUS: Error\nwith request:\n[{\"id\":\"050001\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AReportThatGoesThroughCarriesTheRequestAsJsonAndTheMessage()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        // Only the user-status call fails here, so the report reaches the server's world and can
        // be read there.
        t.Srv.Faults.FailWithStatus("2");

        GetUserStatus(t, client);
        t.RunUntil(() => t.Srv.World.Reports.Count == 1);

        var report = t.Srv.World.Reports[0];
        Assert.Equal("X_RESPONSE_STATUS: Error", report.response);
        // The binary body is reported as JSON: an array of the common part and null, matching the
        // two-element body the call sends.
        Assert.Equal("[{\"id\":\"050001\",\"011002\":null},null]", report.request);
    }

    [Theory]
    [InlineData("100", true)]
    [InlineData("3", false)]
    public void MaintenanceAndForcedUpdateReachOnlyTheirHandlers(string status, bool maintenance)
    {
        // With a handler set, the status goes to that handler and the caller's two callbacks stay
        // silent. The maintenance headers are sent in both cases but matter only for status 100.
        using var t = new ApiTestContext();
        var client = t.Client();
        (int, string?, string?)? maintained = null;
        var updates = 0;
        client.onMaintenance = (till, fb, vk) => maintained = (till, fb, vk);
        client.onForceUpdate = () => updates++;
        t.Srv.Faults.FailWithStatus(status, headers: new()
        {
            ["X-MaintenanceTill"] = "1767225600", ["X-MaintenanceFb"] = "https://fb.example/p", ["X-MaintenanceVk"] = "https://vk.example/p",
        });

        var outcome = new Outcome<UserResponse>();
        client.GetUserStatus(outcome.Ok, outcome.Fail);
        // Waiting for the outcome would never end here, as it is not meant to be done.
        t.RunUntil(() => maintained is not null || updates > 0);
        // Gives a late callback or an error report the time to appear before their absence is
        // checked.
        t.Settle();

        Assert.False(outcome.Done);
        if (maintenance) Assert.Equal((1767225600, "https://fb.example/p", "https://vk.example/p"), maintained);
        else Assert.Equal(1, updates);
        Assert.Empty(t.Srv.Requests.WithCode("011004"));
    }

    [Fact]
    public void AMaintenanceEndThatIsNoNumberGivesNoTimeAndNoLinks()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        (int, string?, string?)? maintained = null;
        client.onMaintenance = (till, fb, vk) => maintained = (till, fb, vk);
        // One link is sent along, to show that an unreadable time discards it as well: the handler
        // gets 0, null and null.
        t.Srv.Faults.FailWithStatus("100", headers: new() { ["X-MaintenanceTill"] = "abc", ["X-MaintenanceFb"] = "f" });

        client.GetUserStatus(_ => { }, _ => { });
        t.RunUntil(() => maintained is not null);

        Assert.Equal((0, (string?)null, (string?)null), maintained);
    }

    /// <summary>
    /// With no handler set, 100 and 3 become ordinary failures. A status outside the known ones,
    /// number or not, is quoted in the message as received.
    /// </summary>
    [Theory]
    [InlineData("100", "X_RESPONSE_STATUS: Maintenance")]
    [InlineData("3", "X_RESPONSE_STATUS: ForceUpdate")]
    [InlineData("5", "Incorrect X_RESPONSE_STATUS: 5")]
    [InlineData("abc", "Incorrect X_RESPONSE_STATUS: abc")]
    public void StatusesWithoutAHandlerReachTheCaller(string status, string message)
    {
        using var t = new ApiTestContext();
        t.Srv.Faults.FailWithStatus(status);

        Assert.Equal(message, GetUserStatus(t, t.Client()).Error);
    }

    [Fact]
    public void AnEmptyStatusHeaderCountsAsSuccess()
    {
        using var t = new ApiTestContext();
        // Set for the replies in general, so the token reply may carry the empty header as well as
        // the API reply; the call must succeed regardless.
        t.Srv.Faults.ReplyHeaders["X-Status"] = "";

        Assert.True(GetUserStatus(t, t.Client()).Succeeded);
    }

    [Fact]
    public void ADeadPortFailsAfterSixAttemptsWithDoublingWaits()
    {
        using var t = new ApiTestContext();
        var dead = DeadUrl();

        // Only the API address is dead. The token service still works, which is why one request
        // reaches the server.
        var outcome = GetUserStatus(t, t.Client(t.Settings(serverUrl: dead)));

        Assert.False(outcome.Succeeded);
        // Six attempts have five waits between them, each twice the one before: 1, 2, 4, 8, 16.
        Assert.Equal([1, 2, 4, 8, 16], t.RetryWaits);
        // One token, then six posts that never arrive.
        Assert.Single(t.Srv.Requests.Entries);
        Assert.NotNull(outcome.Error);
    }

    [Fact]
    public void ADeadTokenServiceFailsWithOauthFailedAfterSixAttempts()
    {
        using var t = new ApiTestContext();

        // Here the token step uses up the attempts, so the API address, which would work, is never
        // tried.
        var outcome = GetUserStatus(t, t.Client(t.Settings(oauthUrl: DeadUrl())));

        Assert.Equal("Oauth failed", outcome.Error);
        Assert.Equal([1, 2, 4, 8, 16], t.RetryWaits);
        Assert.Empty(t.Srv.Requests.Entries);
    }

    [Fact]
    public void ATokenServiceThatAlwaysAnswersWithAnErrorIsAskedSixTimesAndNoApiRequestIsSent()
    {
        using var t = new ApiTestContext();
        // Far more failures than the six attempts, so that none of them can succeed.
        t.Srv.Faults.FailOAuth(times: 100);

        var outcome = GetUserStatus(t, t.Client());

        Assert.Equal("Oauth failed", outcome.Error);
        Assert.Equal(6, t.Srv.Requests.OfKind(RequestLog.OAuth).Count);
        Assert.Empty(t.Srv.Requests.OfKind(RequestLog.Api));
        // Each attempt logs the service's own error, while the caller only sees "Oauth failed" at
        // the end.
        Assert.Equal(6, t.Logs.Lines.Count(l => l.Message == "Oauth error: temporarily_unavailable"));
    }

    /// <summary>
    /// Token and body share one budget of five retries. Two failed token requests use two of them.
    /// With 3 dropped posts the last retry brings the fourth post through; with 4 that post is
    /// dropped too and nothing is left.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void TwoFailedTokenRequestsLeaveThreeRetriesForTheBody(int drops, bool succeeds)
    {
        using var t = new ApiTestContext();
        t.Srv.Faults.FailOAuth(times: 2);
        t.Srv.Faults.DropConnections(times: drops);

        var outcome = GetUserStatus(t, t.Client());

        Assert.Equal(succeeds, outcome.Succeeded);
        // Two failures and one success: the token is kept while the body is retried. The dropped
        // posts are counted by the server, so both cases show four.
        Assert.Equal(3, t.Srv.Requests.OfKind(RequestLog.OAuth).Count);
        Assert.Equal(4, t.Srv.Requests.OfKind(RequestLog.Api).Count);
        Assert.Equal([1, 2, 4, 8, 16], t.RetryWaits);
    }

    [Fact]
    public void AWrongClientSecretGetsNoToken()
    {
        using var t = new ApiTestContext();

        var outcome = GetUserStatus(t, t.Client(t.Settings(secret: "not-the-secret")));

        Assert.Equal("Oauth failed", outcome.Error);
        // The recorded token requests were answered with a refusal, which sets this case apart
        // from an unreachable service.
        Assert.All(t.Srv.Requests.Entries, r => Assert.Equal(401, r.HttpStatus));
    }

    [Fact]
    public void AnotherDeviceCannotSignInWithAKnownUuidAndAWrongGuid()
    {
        using var t = new ApiTestContext();
        // This sign-in must come first: it makes the uuid known to the server together with the
        // real guid.
        Assert.True(GetUserStatus(t, t.Client()).Succeeded);
        var s = t.Settings();
        // Built by hand because the context's client uses the real device identity. The uuid and
        // the client secret are right, so the guid is what causes the refusal.
        var impostor = new ApiClient(ApiTestContext.Package, s.ServerUrl, s.OAuthUrl, "2", s.OAuthClientSecret,
            DeviceIdentity.GetUuid(), "other-guid", "1", null, ClientAppType.First, t.Steps, t.Transport);

        Assert.Equal("Oauth failed", GetUserStatus(t, impostor).Error);
    }

    [Theory]
    [InlineData("http://example.com/oauth", "only https is allowed beyond loopback")]
    [InlineData("", "not configured")]
    public void AnAddressThatIsNotHttpsBeyondLoopbackIsRefusedWithoutSending(string oauthUrl, string logged)
    {
        using var t = new ApiTestContext();

        var outcome = GetUserStatus(t, t.Client(t.Settings(oauthUrl: oauthUrl)));

        Assert.Equal("Oauth failed", outcome.Error);
        Assert.Contains(t.Logs.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(t.Srv.Requests.Entries);
    }

    [Fact]
    public void AtMostTwoRequestsAreInFlightAndTheThirdWaitsForOne()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        // Fetches the token beforehand, so that the three calls below post at once and no token
        // request blurs the count.
        Assert.True(GetUserStatus(t, client).Succeeded);
        // Slow replies make the requests overlap; with instant ones the peak could be missed.
        t.Srv.Faults.Delay = TimeSpan.FromMilliseconds(300);

        var outcomes = Enumerable.Range(0, 3).Select(_ => new Outcome<UserResponse>()).ToList();
        foreach (var o in outcomes) client.GetUserStatus(o.Ok, o.Fail);
        var most = 0;
        // The condition doubles as a probe: each check samples the number in flight before testing
        // whether all calls are done.
        t.RunUntil(() =>
        {
            most = Math.Max(most, client.Connection.Sender.inFlight);
            return outcomes.All(o => o.Done);
        });

        // Equality shows both sides: two requests do run together, and the third has to wait.
        Assert.Equal(2, most);
        Assert.Equal(0, client.Connection.Sender.inFlight);
        Assert.All(outcomes, o => Assert.True(o.Succeeded));
    }

    [Fact]
    public void ACallbackThatThrowsGivesItsSlotBack()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        var called = false;
        // The flag is set before the throw, since otherwise the wait below would not end.
        client.GetUserStatus(_ => { called = true; throw new InvalidOperationException("caller fault"); }, _ => { });
        t.RunUntil(() => called);
        // The slot is given back after the callback has thrown, so the sender needs a few more
        // steps before it is checked.
        t.Settle(3);

        Assert.Equal(0, client.Connection.Sender.inFlight);
        // A working follow-up call shows that the sender still runs after the exception.
        Assert.True(GetUserStatus(t, client).Succeeded);
    }

    [Fact]
    public void HeaderValuesWithLineBreaksAreEscapedInsteadOfSplittingTheHeaderBlock()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        var outcome = new Outcome<LoginMessages.Response>();

        // The referrer holds a CR LF followed by what looks like a header of its own; the device
        // name holds a bare LF.
        client.Login("acc", ApiTestContext.Package, "ref\r\nX-Injected: 1", "0", "Dev\nice", "DE", outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done);

        var login = t.Srv.Requests.WithCode("010001").Single();
        // The value is percent-encoded: CR LF becomes %0D%0A, the colon %3A and the space %20, so
        // it stays on one header line.
        Assert.Equal("ref%0D%0AX-Injected%3A%201", login.Headers["X-referrer"]);
        Assert.Equal("Dev%0Aice", login.Headers["X-deviceName"]);
        Assert.False(login.Headers.ContainsKey("X-Injected"));
    }

    [Fact]
    public void TheTokenTheGuidAndTheSecretAreNeverLogged()
    {
        using var t = new ApiTestContext();
        t.Srv.Faults.FailWithStatus("2");
        var outcome = GetUserStatus(t, t.Client());
        // Status 4 may be set only once the report has arrived, or the report would use up that
        // fault instead of the next call.
        t.RunUntil(() => t.Srv.World.Reports.Count == 1);
        t.Srv.Faults.FailWithStatus("4");
        GetUserStatus(t, t.Client());

        // Cuts "Bearer " off the first API request's header, leaving the bare token to search the
        // log for.
        var token = t.Srv.Requests.OfKind(RequestLog.Api)[0].Headers["Authorization"]["Bearer ".Length..];
        Assert.NotEmpty(t.Logs.Lines);
        foreach (var secret in new[] { token, DeviceIdentity.GetGuid(), t.ClientSecret })
            Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        // Settings and token objects can reach a log through ToString, so their text form is
        // checked too.
        Assert.DoesNotContain(t.ClientSecret, t.Settings().ToString());
        Assert.DoesNotContain(token, new OAuthToken { accessToken = token }.ToString());
    }

    /// <summary>
    /// The columns are the reply, its HTTP status, whether a token results, and a text expected in
    /// the log, where null skips that check. expires_in may be a number or a text of digits; left
    /// out or as "soon" it voids the whole reply.
    /// </summary>
    [Theory]
    [InlineData("{\"token_type\":\"Bearer\",\"expires_in\":60,\"access_token\":\"t\",\"refresh_token\":\"r\"}", 200, true, null)]
    [InlineData("{\"token_type\":\"Bearer\",\"expires_in\":\"60\",\"access_token\":\"t\",\"refresh_token\":\"r\",\"is_init\":\"1\"}", 200, true, null)]
    [InlineData("{\"token_type\":\"Bearer\",\"access_token\":\"t\",\"refresh_token\":\"r\"}", 200, false, "Token reply has no \"expires_in\"")]
    [InlineData("{\"token_type\":\"Bearer\",\"expires_in\":\"soon\",\"access_token\":\"t\",\"refresh_token\":\"r\"}", 200, false, "is not a decimal integer")]
    [InlineData("{\"token_type\":1,\"expires_in\":1,\"access_token\":\"t\",\"refresh_token\":\"r\"}", 200, false, "is not a text")]
    [InlineData("[1,2]", 200, false, "not a JSON object")]
    [InlineData("<html>", 200, false, "")]
    [InlineData("{\"error\":\"locked\"}", 200, false, "Oauth error: locked")]
    [InlineData("{}", 500, false, "500")]
    public void TheTokenReplyIsReadStrictlyAndAnUnreadableOneLeavesNoToken(string reply, int status, bool token, string? logged)
    {
        using var t = new ApiTestContext();
        t.Srv.Faults.ReplaceTokenReply(reply, status);
        // Uses the connection directly, without a client, because only the token step is under
        // test.
        var connection = new ApiConnection("p", t.Srv.ApiUrl, t.Srv.OAuthUrl, "2", t.ClientSecret, "u", "g", AppType.First, t.Steps, t.Transport);
        var finished = false;

        // The callback carries no result and comes after success and failure alike, so HasToken
        // has to tell them apart.
        connection.RequestOauth(() => finished = true);
        t.RunUntil(() => finished);

        Assert.Equal(token, connection.HasToken);
        if (logged is not null)
            Assert.Contains(t.Logs.Lines, l => l.Level >= Vornata.Runtime.Core.LogLevel.Warning && l.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void ACallWithoutHeadersStillSendsTheTransportHeaders()
    {
        using var t = new ApiTestContext();
        var client = t.Client();
        byte[]? reply = null;

        // Null stands for no headers at all. A failure ends the test at once with the connection's
        // message instead of leaving the wait without a reply.
        client.Connection.SendRequest(null, Formatters.Wire.Hex("92" + Formatters.Wire.CommonPart + "C0"),
            (body, _) => reply = body, (_, message, _) => Assert.Fail(message));
        t.RunUntil(() => reply is not null);

        var api = t.Srv.Requests.OfKind(RequestLog.Api).Single();
        Assert.All(TransportHeaders, h => Assert.True(api.Headers.ContainsKey(h), h));
        Assert.NotNull(Vornata.Api.Formatters.ApiCodec.Decode<UserResponse>(reply!)!.status);
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    internal static string DeadUrl()
    {
        // Port 0 lets the system pick a free port. It is known only while the listener runs, so it
        // is read before Stop; afterwards connections to it find no listener.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/api";
    }
}
