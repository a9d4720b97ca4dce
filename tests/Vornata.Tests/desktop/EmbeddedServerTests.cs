using Vornata.Desktop;
using Vornata.GameServer;
using Vornata.Player;

namespace Vornata.Tests.Desktop;

/// <summary>The player's own loopback server, started when the environment names no game server.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vornata-embedded-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private EmbeddedServer? Start(Dictionary<string, string> env, Action<GameWorld>? publish = null) =>
        EmbeddedServer.StartUnlessConfigured(env.GetValueOrDefault, [], _data, publish ?? (_ => { }));

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "VORNATA_API_URL", "VORNATA_OAUTH_URL", "VORNATA_OAUTH_CLIENT_SECRET" }, false)]
    // A partly named server is still the user's choice: no server is started behind its back.
    [InlineData(new[] { "VORNATA_API_URL" }, false)]
    [InlineData(new[] { "VORNATA_OAUTH_CLIENT_SECRET" }, false)]
    public void AServerStartsOnlyWhenNoneIsNamed(string[] set, bool starts)
    {
        var env = set.ToDictionary(n => n, n => "https://example.test/" + n);
        env["VORNATA_STORE_DETAILS_URL"] = "https://store.test/app";
        using var embedded = Start(env);
        Assert.Equal(starts, embedded is not null);
        if (embedded is null) return;
        var (server, settings) = (embedded.Host, embedded.Settings.Server);
        Assert.Equal((server.ApiUrl, server.OAuthUrl), (settings.ServerUrl, settings.OAuthUrl));
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        // The rest of the settings still come from the environment.
        Assert.Equal("https://store.test/app", settings.StoreDetailsUrl);
    }

    [Fact]
    public void EachRunHasItsOwnSecretAndTheDevicesOutliveTheRun()
    {
        string firstSecret;
        using (var first = Start(new()))
        {
            firstSecret = first!.Settings.Server.OAuthClientSecret;
            // A sign-in alone changes no play state; the end of the run keeps it all the same.
            lock (first.Host.World.Gate)
                first.Host.World.Devices["u1"] = new GameWorld.Device { Guid = "g1", Status = new Vornata.Api.UserStatus() };
        }
        using var embedded = Start(new());
        var second = embedded!.Host;
        var secondSecret = embedded.Settings.Server.OAuthClientSecret;
        Assert.True(firstSecret.Length >= 32 && secondSecret.Length >= 32, "secrets too short");
        Assert.NotEqual(firstSecret, secondSecret);
        lock (second.World.Gate) Assert.Equal("g1", second.World.Devices["u1"].Guid);
    }

    [Theory]
    [InlineData(false, (StorageNotice)0)]
    [InlineData(true, StorageNotice.ProgressLost)]
    public void ALostStateAndAFailedWriteAreReportedToTheReader(bool damaged, StorageNotice expected)
    {
        Directory.CreateDirectory(_data);
        var path = Path.Combine(_data, EmbeddedServer.StateFile);
        if (damaged)
        {
            File.WriteAllText(path, "{ not json");
            File.WriteAllText(path + ServerState.BackupSuffix, "");
        }
        using var server = Start(new());
        var notices = new StorageNotices();
        server!.ReportTo(notices);
        Assert.Equal(expected, notices.Reported);

        Directory.CreateDirectory(path + ".tmp");
        lock (server.Host.World.Gate) server.Host.World.State.Save(server.Host.World);
        Assert.Equal(expected | StorageNotice.ProgressNotStored, notices.Reported);
        Directory.Delete(path + ".tmp");
    }

    [Fact]
    public void AStateFileThatCannotBeReadIsSetAsideNotOverwritten()
    {
        Directory.CreateDirectory(_data);
        var path = Path.Combine(_data, EmbeddedServer.StateFile);
        File.WriteAllText(path, "{ not json");
        using var server = Start(new());
        Assert.NotNull(server);
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
    }
}
