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

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public static void Initialize() => Initialize(LoadResourceText);

    internal static void Initialize(Func<string?> loadText)
    {
        try
        {
            var text = loadText();
            if (text is null) return;
            var info = JsonSerializer.Deserialize<BuildInfo>(text, s_json);
            if (info is null) return;
            CrashReportMetadata.SetMetadata("buildID", info.buildID);
            CrashReportMetadata.SetMetadata("gitCommit", info.gitCommit);
            Log.Info("BuildInfo: " + info.buildID + " commit " + info.gitCommit + " date " + info.date);
        }
        catch (Exception)
        {
            CrashReportMetadata.SetMetadata("buildID", "unknown");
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
