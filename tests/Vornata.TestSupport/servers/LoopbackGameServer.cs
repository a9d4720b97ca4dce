using System.Security.Cryptography;
using Vornata.GameServer;
using Vornata.Player;

namespace Vornata.TestSupport;

/// <summary>
/// The in-process game server on a free loopback port with a secret of its own, serving the world the test
/// fills in; <see cref="Settings"/> points a client at it.
/// </summary>
public sealed class LoopbackGameServer : IDisposable
{
    /// <param name="secret">The client secret; a fresh random one by default.</param>
    public LoopbackGameServer(Action<GameWorld>? serve = null, string? secret = null)
    {
        Secret = secret ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        // Tests read what the client sent: the log keeps far more than any test makes.
        Host = GameServerHost.Start(new GameServerOptions { ClientSecret = Secret, RequestLogSize = 100_000 });
        serve?.Invoke(World);
    }

    /// <summary>A server serving the demo story the program ships.</summary>
    public static LoopbackGameServer Demo() => new(DemoStoryFixture.PublishTo) { ClientDefaults = Vornata.DemoStory.DemoStory.ClientSetting };

    /// <summary>Client settings that go with the served world (the demo's social pages and advert stand-ins).</summary>
    public Func<string, string?>? ClientDefaults { get; init; }

    public string Secret { get; }
    public GameServerHost Host { get; }
    public GameWorld World => Host.World;
    public string ApiUrl => Host.ApiUrl;
    public string OAuthUrl => Host.OAuthUrl;

    public ApiServerSettings Settings => ApiServerSettings.FromEnvironment(name => name switch
    {
        "VORNATA_API_URL" => ApiUrl,
        "VORNATA_OAUTH_URL" => OAuthUrl,
        "VORNATA_OAUTH_CLIENT_SECRET" => Secret,
        _ => ClientDefaults?.Invoke(name),
    });

    /// <summary>A run's settings pointed at this server, with the client settings that go with it.</summary>
    public RunSettings RunSettings => new(Settings,
        Vornata.Services.PlatformServiceSettings.FromEnvironment(ClientDefaults ?? Environment.GetEnvironmentVariable, []));

    /// <summary>Gives a device its reader's name for the story, so a chapter starts without the name question.</summary>
    public void NameDevice(string uuid, string name)
    {
        lock (World.Gate)
        {
            if (!World.State.Players.TryGetValue(uuid, out var player)) World.State.Players[uuid] = player = new PlayerState();
            player.Nicknames[World.Story!.drama_id] = name;
        }
    }

    public void Dispose() => Host.Dispose();
}
