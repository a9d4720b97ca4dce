using System.Globalization;
using System.Text.Json;

namespace Vornata.Player.DragonBones;

/// <summary>
/// Parsed JSON as plain maps (string to value), lists, strings, doubles and booleans, and the
/// lenient readers the skeleton and atlas parsers use: numbers may come as strings, booleans as 0/1.
/// </summary>
public static class JsonValues
{
    /// <summary>The top-level object of the text; throws <see cref="JsonException"/> on malformed text.</summary>
    public static Dictionary<string, object?>? ParseMap(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return ToValue(doc.RootElement) as Dictionary<string, object?>;
    }

    private static object? ToValue(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = ToValue(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(ToValue(item));
                return list;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number: return e.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }

    public static object? Get(this Dictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out var v) ? v : null;

    public static Dictionary<string, object?>? Map(this Dictionary<string, object?>? map, string key) =>
        map.Get(key) as Dictionary<string, object?>;

    public static List<object?>? List(this Dictionary<string, object?>? map, string key) => map.Get(key) as List<object?>;

    public static IEnumerable<Dictionary<string, object?>> Maps(this Dictionary<string, object?>? map, string key)
    {
        if (map.List(key) is not { } list) yield break;
        foreach (var item in list)
            if (item is Dictionary<string, object?> m) yield return m;
    }

    public static string? Str(this Dictionary<string, object?>? map, string key) => map.Get(key) switch
    {
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    public static float Num(this Dictionary<string, object?>? map, string key, float fallback = 0f) => ToFloat(map.Get(key), fallback);

    public static bool Bool(this Dictionary<string, object?>? map, string key, bool fallback) => map.Get(key) switch
    {
        bool b => b,
        double d => d != 0,
        string s when s is "true" or "1" => true,
        string s when s is "false" or "0" => false,
        _ => fallback,
    };

    public static float ToFloat(object? value, float fallback = 0f) => value switch
    {
        double d => (float)d,
        bool b => b ? 1f : 0f,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => fallback,
    };

    public static float[]? Floats(this Dictionary<string, object?>? map, string key)
    {
        if (map.List(key) is not { } list) return null;
        var a = new float[list.Count];
        for (var i = 0; i < a.Length; i++) a[i] = ToFloat(list[i]);
        return a;
    }

    public static bool Has(this Dictionary<string, object?>? map, string key) => map.Get(key) is not null;
}
