using System.Security.Cryptography;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Desktop;

/// <summary>
/// With no game server named in the environment, the player runs the loopback server in its own process, on a
/// free 127.0.0.1 port, serving the demo story; its devices, saves and purchases are kept in the data folder.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string ApiUrlVariable = "VORNATA_API_URL";
    public const string OAuthUrlVariable = "VORNATA_OAUTH_URL";
    public const string SecretVariable = "VORNATA_OAUTH_CLIENT_SECRET";
    public const string StateFile = "loopback-server.json";

    private static readonly string[] ServerVariables = [ApiUrlVariable, OAuthUrlVariable, SecretVariable];

    private EmbeddedServer(GameServerHost host, RunSettings settings)
    {
        Host = host;
        Settings = settings;
    }

    public GameServerHost Host { get; }

    /// <summary>The run's settings, pointed at this server.</summary>
    public RunSettings Settings { get; }

    /// <summary>Writes the state file (sign-ins are kept too, not only play) and stops the server.</summary>
    public void Dispose()
    {
        lock (Host.World.Gate) Host.World.State.Save(Host.World);
        Host.Dispose();
    }

    /// <summary>
    /// Starts the server with the run's settings pointed at it, unless one of the server variables is set: then
    /// the settings come from the environment as they stand and none is started.
    /// </summary>
    /// <param name="clientDefaults">Client settings that go with the served world, taken where the environment names none.</param>
    /// <param name="args">The command line, for the outside services' options.</param>
    public static EmbeddedServer? StartUnlessConfigured(Func<string, string?> env, IReadOnlyList<string> args, string dataPath,
        Action<GameWorld> publish, Func<string, string?>? clientDefaults = null)
    {
        var set = ServerVariables.Where(v => !string.IsNullOrEmpty(env(v))).ToList();
        if (set.Count > 0)
        {
            if (set.Count < ServerVariables.Length)
                Log.Warning("Only " + string.Join(", ", set) + " of " + string.Join(", ", ServerVariables) + " is set");
            return null;
        }

        // A fresh secret per run: only this process knows it.
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var server = GameServerHost.Start(new GameServerOptions { ClientSecret = secret });
        bool lost;
        try
        {
            publish(server.World);
            lost = KeepState(server.World, Path.Combine(dataPath, StateFile)) == StateLoad.Lost;
        }
        catch
        {
            server.Dispose();
            throw;
        }
        var settings = new RunSettings(
            ApiServerSettings.FromEnvironment(name => name switch
            {
                ApiUrlVariable => server.ApiUrl,
                OAuthUrlVariable => server.OAuthUrl,
                SecretVariable => secret,
                _ => env(name) ?? clientDefaults?.Invoke(name),
            }),
            Vornata.Services.PlatformServiceSettings.FromEnvironment(name => env(name) ?? clientDefaults?.Invoke(name), args));
        Log.Info("Serving the demo story on " + server.BaseUrl);
        _ = Task.Run(() => Preconnect(server.BaseUrl));
        return new EmbeddedServer(server, settings) { StateLost = lost };
    }

    // The first exchange over a new connection costs tens of milliseconds at both ends; one made now, while the
    // window still builds its screens, spares the player's first call. A path the server does not serve: nothing is recorded.
    private static async Task Preconnect(string baseUrl)
    {
        try
        {
            using var client = new HttpClient();
            using var _ = await client.GetAsync(baseUrl + "/").ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException) { }
    }

    // A state file that cannot be read is set aside, not overwritten, and its backup is read instead.
    private static StateLoad KeepState(GameWorld world, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return world.State.UseFile(world, path);
    }

    /// <summary>True when the state file and its backup were both lost at start: this device starts afresh.</summary>
    public bool StateLost { get; private init; }

    /// <summary>Tells the reader, through <paramref name="notices"/>, that the state was lost or cannot be stored.</summary>
    public void ReportTo(StorageNotices notices)
    {
        if (StateLost) notices.Report(StorageNotice.ProgressLost);
        lock (Host.World.Gate)
        {
            Host.World.State.WriteFailed += _ => notices.Report(StorageNotice.ProgressNotStored);
            if (Host.World.State.WriteFailing) notices.Report(StorageNotice.ProgressNotStored);
        }
    }
}
