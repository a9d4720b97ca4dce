using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// Local notifications on the desktop: an in-process schedule checked every frame, a log file of what was
/// scheduled, cancelled and shown, and a desktop notification when the session offers one.
/// Pending notifications live only as long as the process.
/// </summary>
public sealed class DesktopNotificationCenter : INotificationCenter
{
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<int, LocalNotification> _pending = new();
    private readonly HashSet<int> _shown = new();
    private readonly Func<DateTime> _now;
    private readonly Func<string?> _logPath;
    private readonly INotificationDisplay _display;
    private RuntimeContext? _polledContext;

    public DesktopNotificationCenter(Func<string?>? logPath = null, Func<DateTime>? now = null, INotificationDisplay? display = null)
    {
        _logPath = logPath ?? DefaultLogPath;
        _now = now ?? (() => DateTime.Now);
        _display = display ?? new NotifySendDisplay();
    }

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;
    public IReadOnlyDictionary<int, LocalNotification> Pending => _pending;
    public bool IsShown(int id) => _shown.Contains(id);

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A notification channel needs an id.");
        _channels[channel.Id] = channel;
        Write("channel", ("channel", channel.Id), ("name", channel.Name));
    }

    public void Send(LocalNotification notification, int id, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.ContainsKey(channelId))
            throw new InvalidOperationException($"Notification channel '{channelId}' is not registered.");
        _shown.Remove(id);
        _pending[id] = notification;
        Write("schedule", ("id", id.ToString(CultureInfo.InvariantCulture)), ("channel", channelId),
            ("fire", notification.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)),
            ("title", notification.Title), ("text", notification.Text));
        EnsurePolled();
        Poll();
    }

    public void Cancel(int id)
    {
        var known = _pending.Remove(id) | _shown.Remove(id);
        if (known) Write("cancel", ("id", id.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Shows every pending notification whose time has come.</summary>
    public void Poll()
    {
        if (_pending.Count == 0) return;
        var now = _now();
        foreach (var (id, n) in _pending.Where(p => p.Value.FireTime <= now).OrderBy(p => p.Value.FireTime).ToArray())
        {
            _pending.Remove(id);
            _shown.Add(id);
            Write("show", ("id", id.ToString(CultureInfo.InvariantCulture)), ("title", n.Title), ("text", n.Text));
            try { _display.Show(n.Title, n.Text); }
            catch (Exception ex) { Log.Warning("Desktop notification failed: " + ex.Message); }
        }
    }

    private void EnsurePolled()
    {
        var ctx = RuntimeContext.CurrentOrNull;
        if (ctx is null || ReferenceEquals(ctx, _polledContext)) return;
        _polledContext = ctx;
        ctx.Loop.AddPreFramePoller(Poll);
    }

    private static string? DefaultLogPath() => ServiceFolders.DataFile("notifications.log");

    // One flat object a line, written directly: the reflection serializer's first use cost the start-up's
    // reminder about 25 ms of the main thread.
    private static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Line(Dictionary<string, string> fields)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, s_json))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in fields) writer.WriteString(k, v);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Write(string what, params (string Key, string Value)[] fields)
    {
        try
        {
            var path = _logPath();
            if (path is null) return;
            var line = new Dictionary<string, string>
            {
                ["time"] = _now().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                ["event"] = what,
            };
            foreach (var (k, v) in fields) line[k] = v;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, Line(line) + "\n");
        }
        catch (Exception ex)
        {
            Log.Warning("Notification log not written: " + ex.Message);
        }
    }
}
