using System.Text.Json;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// The build's identity, read once at load from the built-in "build-info" text the build writes,
/// and handed to the crash-report metadata and the log.
/// </summary>
public sealed class BuildInfo
{
    public const string ResourceName = "build-info";

    public string? buildID;
    public string? date;
    public string? gitCommit;

    // Read with the document reader: the serializer's first use costs tens of milliseconds before the window opens.
    private static BuildInfo? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The build information is not an object.");
        string? Text(string name) =>
            doc.RootElement.TryGetProperty(name, out var v) ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException($"\"{name}\" is not a text."),
            } : null;
        return new BuildInfo { buildID = Text("buildID"), date = Text("date"), gitCommit = Text("gitCommit") };
    }

    public static void Initialize(CrashReportMetadata crash) => Initialize(crash, LoadResourceText);

    internal static void Initialize(CrashReportMetadata crash, Func<string?> loadText)
    {
        try
        {
            var text = loadText();
            if (text is null) return;
            var info = Parse(text);
            if (info is null) return;
            crash.SetMetadata("buildID", info.buildID);
            crash.SetMetadata("gitCommit", info.gitCommit);
            Log.Info("BuildInfo: " + info.buildID + " commit " + info.gitCommit + " date " + info.date);
        }
        catch (Exception)
        {
            crash.SetMetadata("buildID", "unknown");
            Log.Info("BuildInfo: unknown");
        }
    }

    /// <summary>The text of the built-in "build-info" resource, or none when the build put none in.</summary>
    internal static string? LoadResourceText()
    {
        using var stream = typeof(BuildInfo).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
