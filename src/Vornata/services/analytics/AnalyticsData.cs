using System.Text.Json;

namespace Data;

/// <summary>
/// One analytics record of the queue the game server collects. Stored in "anl.dat" by its type name and
/// public fields, and uploaded as one compact JSON object.
/// </summary>
public abstract class AnalyticsData
{
    private const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public string id;

    protected AnalyticsData()
    {
        id = RandomId(8);
    }

    public abstract string type { get; }

    public static string RandomId(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return string.Create(length, 0, static (span, _) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = IdAlphabet[Random.Shared.Next(IdAlphabet.Length)];
        });
    }

    /// <summary>The upload form: the record's fields and its type, without spaces.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteString("type", type);
            WriteFields(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private protected abstract void WriteFields(Utf8JsonWriter w);

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
