using System.Diagnostics;

namespace Vornata.Services;

/// <summary>Shows a notification on the desktop.</summary>
public interface INotificationDisplay
{
    void Show(string title, string text);
}

/// <summary>
/// Desktop notifications through "notify-send", only when the program exists and a session bus is there;
/// otherwise nothing happens. The texts go as separate arguments, never through a shell.
/// </summary>
public sealed class NotifySendDisplay : INotificationDisplay
{
    private readonly Func<string, string?> _env;

    public NotifySendDisplay(Func<string, string?>? environment = null)
    {
        _env = environment ?? Environment.GetEnvironmentVariable;
    }

    public string? FindProgram()
    {
        var path = _env("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(_env("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtimeDir = _env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus"));
    }

    public void Show(string title, string text)
    {
        var program = FindProgram();
        if (program is null || !HasSessionBus()) return;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(text);
        try
        {
            using var process = Process.Start(psi);
        }
        catch (Exception)
        {
            // No desktop notification is not an error: the notification is in the log either way.
        }
    }
}
