using System.Globalization;
using System.Text;
using System.Text.Json;
using Vornata.Player.Kestrin;

namespace Vornata.Player;

/// <summary>
/// The server's copy of a save: a JSON object with the six save fields under their own names, or, from older
/// versions, one with "svar" (texts) and "fvar" (numbers).
/// </summary>
internal static class SaveText
{
    public static string Write(SaveData save)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("nickName", save.nickName);
            json.WriteString("episodeId", save.episodeId);
            json.WriteString("chapterId", save.chapterId);
            json.WriteString("commandId", save.commandId);
            WriteMap(json, "variables", save.variables);
            WriteMap(json, "variablesInit", save.variablesInit);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteMap(Utf8JsonWriter json, string name, Dictionary<string, string>? map)
    {
        if (map is null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartObject(name);
        foreach (var (key, value) in map) json.WriteString(key, value);
        json.WriteEndObject();
    }

    /// <summary>The save of a JSON save text; none when the text is not a JSON object.</summary>
    public static SaveData? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new SaveData
            {
                nickName = Text(root, "nickName"),
                episodeId = Text(root, "episodeId"),
                chapterId = Text(root, "chapterId"),
                commandId = Text(root, "commandId"),
                variables = Map(root, "variables"),
                variablesInit = Map(root, "variablesInit"),
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? ValueText(value) : null;

    // Texts as they are; a number or truth value as written, so that nothing the server kept is lost.
    private static string? ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => null,
    };

    private static Dictionary<string, string>? Map(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in value.EnumerateObject())
            if (ValueText(entry.Value) is { } text) map[entry.Name] = text;
        return map;
    }

    /// <summary>Puts the legacy variables into both variable maps of the save; unreadable parts are skipped.</summary>
    public static void ReadLegacyVariables(string text, SaveData save)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty("svar", out var svar) && svar.ValueKind == JsonValueKind.Object)
                foreach (var entry in svar.EnumerateObject())
                    if (entry.Name.Length > 0 && entry.Value.ValueKind == JsonValueKind.String)
                        Put(save, entry.Name, entry.Value.GetString()!);
            if (root.TryGetProperty("fvar", out var fvar) && fvar.ValueKind == JsonValueKind.Object)
                foreach (var entry in fvar.EnumerateObject())
                    if (entry.Name.Length > 0 && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetDouble(out var number))
                        Put(save, entry.Name, number.ToString(CultureInfo.InvariantCulture));
        }
        catch (JsonException)
        {
            // An unreadable legacy text still leaves the chapter to start from.
        }
    }

    private static void Put(SaveData save, string key, string value)
    {
        (save.variables ??= new Dictionary<string, string>(StringComparer.Ordinal))[key] = value;
        (save.variablesInit ??= new Dictionary<string, string>(StringComparer.Ordinal))[key] = value;
    }
}
