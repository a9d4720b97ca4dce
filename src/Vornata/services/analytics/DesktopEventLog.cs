using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// The desktop's analytics and attribution services write here: one JSON object a line, appended to a file
/// in the data folder. Writing never throws; a failed line is logged once and dropped.
/// </summary>
public sealed class DesktopEventLog
{
    public const string FileName = "analytics-events.jsonl";

    private readonly Func<string?> _path;
    private readonly Func<DateTime> _utcNow;
    private bool _warned;

    public DesktopEventLog(Func<string?>? path = null, Func<DateTime>? utcNow = null)
    {
        _path = path ?? (() => ServiceFolders.DataFile(FileName));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string? Path => _path();

    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public void Append(string service, string eventName, IReadOnlyDictionary<string, string>? values = null)
    {
        try
        {
            var path = _path();
            if (path is null) return;
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, s_options))
            {
                w.WriteStartObject();
                w.WriteString("time", _utcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("event", eventName);
                if (values is not null)
                {
                    w.WriteStartObject("values");
                    foreach (var (k, v) in values) w.WriteString(k, v);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception ex)
        {
            if (_warned) return;
            _warned = true;
            try { Log.Warning("Analytics event log not written: " + ex.Message); } catch { /* logging is best effort here */ }
        }
    }
}
