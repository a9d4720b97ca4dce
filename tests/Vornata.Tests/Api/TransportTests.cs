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
    private static readonly string[] TransportHeaders = ["Content-Type", "Accept", "Authorization"];

    private static string[] XHeaders(RecordedRequest r) =>
        r.Headers.Keys.Where(k => k.StartsWith("X-", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray();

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
        Assert.Equal([RequestLog.OAuth, RequestLog.Api], log.Select(r => r.Kind));
        var token = log[0];
        Assert.False(token.Headers.ContainsKey("Authorization"));
        Assert.Empty(XHeaders(token));
        Assert.StartsWith("application/x-www-form-urlencoded", token.Headers["Content-Type"]);

        var api = log[1];
        Assert.Equal("application/x-msgpack", api.Headers["Content-Type"]);
        Assert.Equal("application/json", api.Headers["Accept"]);
        Assert.Matches("^Bearer [0-9a-f]{48}$", api.Headers["Authorization"]);
        // The user-status call lists only headers that are never sent.
        Assert.Empty(XHeaders(api));
        Assert.Equal(Formatters.Wire.Hex("92" + Formatters.Wire.CommonPart + "C0"), api.Body);
    }

    [Fact]
    public void TheTokenFormCarriesTheDeviceIdentityAndTheConfiguredClient()
    {
        using var t = new ApiTestContext();
        var outcome = GetUserStatus(t, t.Client(appType: ClientAppType.Second));

        Assert.True(outcome.Succeeded, outcome.Error);
        var form = Encoding.UTF8.GetString(t.Srv.Requests.OfKind(RequestLog.OAuth).Single().Body);
        var expected = "grant_type=password&client_id=2&client_secret=" + t.ClientSecret + "&username=" + DeviceIdentity.GetUuid()
            + "&password=" + DeviceIdentity.GetGuid() + "&package_name=" + ApiTestContext.Package + "&app_type_id=2&scope=%2A";
        Assert.Equal(expected, form);
    }
}
