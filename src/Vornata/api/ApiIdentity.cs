using Data;
using Vornata.Api;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// The two identifiers the application signs in with, kept also in the file "ug" so that they survive a loss of
/// the stored preferences, and the optional Play Games sign-in whose player id becomes the login's account id.
/// The identifiers are credentials: nothing here logs them.
/// </summary>
public sealed class ApiIdentity
{
    public const string BackupFile = "ug";

    private readonly string playGames;
    private readonly IPlayGamesService? playGamesService;
    private readonly CrashReportMetadata crash;

    /// <param name="playGamesService">The platform's Play Games service; none where the platform has none.</param>
    /// <param name="crash">Where the sign-in marks its progress.</param>
    public ApiIdentity(ApiServerSettings settings, IPlayGamesService? playGamesService, CrashReportMetadata crash)
    {
        this.crash = crash;
        playGames = settings.PlayGames;
        this.playGamesService = playGamesService;
        BackupUUID();
        uuid = DeviceIdentity.GetOrCreateUuid();
        guid = DeviceIdentity.GetOrCreateGuid();
        if (playGames.Length > 0)
        {
            crash.SetGpg("in");
            try
            {
                if (playGamesService is { } service)
                {
                    service.Activate();
                    crash.SetGpg("pr");
                }
            }
            catch (Exception)
            {
                // The sign-in later finds no player; the login goes ahead without an account id.
            }
        }
    }

    public string uuid { get; }
    public string guid { get; }

    /// <summary>Restores the identifiers from "ug" when the preferences lost them, else writes "ug" once.</summary>
    public static void BackupUUID()
    {
        if (DeviceIdentity.GetUuid().Length == 0 || DeviceIdentity.GetGuid().Length == 0)
        {
            try
            {
                var options = new DeserializeOptions { typeResolver = _ => new UG() };
                var ug = BinarySerializer.Deserialize<UG>(LocalFileStore.ReadBytes(BackupFile), options);
                if (ug is { u.Length: > 0, g.Length: > 0 })
                {
                    var prefs = Vornata.Runtime.Core.RuntimeContext.Current.Prefs;
                    prefs.SetString(DeviceIdentity.UuidKey, ug.u);
                    prefs.SetString(DeviceIdentity.GuidKey, ug.g);
                    prefs.Save();
                }
            }
            catch (Exception)
            {
                // No file, a damaged one or the wrong content: fresh identifiers follow.
            }
        }
        if (LocalFileStore.ReadBytes(BackupFile) is not null) return;
        var backup = new UG { u = DeviceIdentity.GetOrCreateUuid(), g = DeviceIdentity.GetOrCreateGuid() };
        var bytes = BinarySerializer.Serialize(backup, new SerializeOptions { compression = SerializerCompression.Deflate });
        if (bytes is not null) LocalFileStore.WriteBytes(BackupFile, bytes);
    }

    /// <summary>Signs in to Play Games when configured; <paramref name="onFinished"/> gets the player id or none, once.</summary>
    public void AuthGPG(Action<string?> onFinished)
    {
        if (playGames.Length == 0)
        {
            onFinished(null);
            return;
        }
        crash.SetGpg("au");
        var user = playGamesService?.LocalUser;
        if (user is null)
        {
            crash.SetGpg("ln");
            onFinished(null);
            return;
        }
        if (user.IsAuthenticated && !string.IsNullOrEmpty(user.Id))
        {
            crash.SetGpg(ClampStr(user.Id, 4));
            onFinished(user.Id);
            return;
        }
        var answered = false;
        try
        {
            user.Authenticate(success =>
            {
                if (answered) return;
                answered = true;
                var id = user.Id;
                if (success && !string.IsNullOrEmpty(id))
                {
                    crash.SetGpg(ClampStr(id, 4));
                    onFinished(id);
                }
                else
                {
                    crash.SetGpg("an");
                    onFinished(null);
                }
            });
        }
        catch (Exception)
        {
            if (answered) return;
            answered = true;
            crash.SetGpg("ex");
            onFinished(null);
        }
    }

    public static string? ClampStr(string? s, int length) =>
        string.IsNullOrEmpty(s) || s.Length <= length ? s : s[..length];
}
