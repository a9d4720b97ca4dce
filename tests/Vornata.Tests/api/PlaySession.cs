using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Services;

namespace Vornata.Tests.Api;

/// <summary>
/// A logged-in facade over the loopback server serving the small story package: languages chosen, texts and
/// story loaded. <see cref="Prepare"/> runs before the package is published and the login happens.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    public PlaySession(Action<PlaySession>? prepare = null, Func<IAnalyticsSource>? analytics = null)
    {
        T = new ApiTestContext();
        StoryPackage.FillWorld(World);
        prepare?.Invoke(this);
        Package.Publish(World);
        if (ManifestEdit is not null) World.SetManifest(ManifestEdit(Package.ManifestXml()));
        Api = LogIn(analytics?.Invoke());
    }

    public ApiTestContext T { get; }
    public StoryPackage Package { get; } = new();
    public GameWorld World => T.Srv.World;
    public ServerState State => World.State;
    public GameServerApi Api { get; private set; }

    /// <summary>Set by a preparation to change the manifest text before it is stored.</summary>
    public Func<string, string>? ManifestEdit { get; set; }

    /// <summary>This device's status on the server.</summary>
    public Vornata.Api.UserStatus ServerStatus
    {
        get { lock (World.Gate) return World.Devices[DeviceIdentity.GetOrCreateUuid()].Status; }
    }

    /// <summary>This device's play state on the server.</summary>
    public PlayerState ServerPlayer
    {
        get
        {
            lock (World.Gate)
                return State.Players.TryGetValue(DeviceIdentity.GetOrCreateUuid(), out var player) ? player : new PlayerState();
        }
    }

    /// <summary>A new run of the application over the same data folder and server, logged in again.</summary>
    public void RestartApplication(string language = "English")
    {
        T.Restart();
        Api = LogIn(null, language);
    }

    private GameServerApi LogIn(IAnalyticsSource? analytics, string language = "English")
    {
        var api = T.Facade(analytics);
        Ok<List<string>>(api.DownloadLanguageList);
        Ok<bool>((ok, fail) => api.SetLanguage(language, () => ok(true), fail));
        Ok<Dictionary<string, string>>(api.DownloadI18N);
        Ok<bool>((ok, fail) => api.Login("acc", ApiTestContext.Package, "ref", (_, _, _, _) => ok(true), fail));
        return api;
    }

    /// <summary>Runs frames until the operation calls back.</summary>
    public Outcome<T1> Run<T1>(Action<Action<T1>, Action<string>> call)
    {
        var outcome = new Outcome<T1>();
        call(outcome.Ok, outcome.Fail);
        T.RunUntil(() => outcome.Done);
        return outcome;
    }

    public T1 Ok<T1>(Action<Action<T1>, Action<string>> call)
    {
        var outcome = Run(call);
        Assert.True(outcome.Succeeded, outcome.Error);
        return outcome.Value!;
    }

    /// <summary>The failure text of an operation that must fail.</summary>
    public string Fails<T1>(Action<Action<T1>, Action<string>> call)
    {
        var outcome = Run(call);
        Assert.False(outcome.Succeeded, "expected a failure");
        return outcome.Error!;
    }

    public SaveData Load(string? episodeId = "e1") => Ok<SaveData>((ok, fail) => Api.LoadGameProgress(episodeId, ok, fail));

    public void Save(SaveData save) => Ok<SaveData>((ok, fail) => Api.SaveGameProgress(save, ok, fail));

    public int ApiRequests(string code) => T.Srv.Requests.WithCode(code).Count;

    public void Dispose() => T.Dispose();
}
