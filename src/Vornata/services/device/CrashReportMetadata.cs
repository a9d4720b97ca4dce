namespace Vornata.Services;

/// <summary>
/// Breadcrumbs for crash reports. Every subsystem writes its marks through here, so a value is bounded
/// and a failing crash-report service never reaches the caller.
/// </summary>
public static class CrashReportMetadata
{
    public const int MaxValueLength = 1024;

    // Each run starts with a fresh in-memory reporter; its hook on the process goes with the run.
    private static readonly Vornata.Runtime.Core.ContextSlot<ICrashReportService?> s_service =
        new(static () => new CrashReporter(), static s => (s as CrashReporter)?.RemoveUnhandledExceptionHook());

    /// <summary>The crash-report service the marks go to; none makes every setter a no-op.</summary>
    public static ICrashReportService? Service
    {
        get => s_service.Value;
        set => s_service.Value = value;
    }

    /// <summary>The desktop crash reporter when that is the service in use.</summary>
    public static CrashReporter? Reporter => s_service.Value as CrashReporter;

    public static void SetUi(string? value) => SetMetadata("ui", value);
    public static void SetUserId(string? value) => SetMetadata("userID", value);
    public static void SetGpg(string? value) => SetMetadata("gpg", value);
    public static void SetSuspend(string? value) => SetMetadata("suspend", value);
    public static void SetFirebase(string? value) => SetMetadata("firebase", value);
    public static void SetAd(string? value) => SetMetadata("ad", value);

    public static void SetMetadata(string key, string? value)
    {
        value ??= "";
        if (value.Length > MaxValueLength) value = value[..MaxValueLength];
        try
        {
            s_service.Value?.SetUserMetadata(key, value);
        }
        catch
        {
            // A crash report without this mark is better than a caller that fails because of it.
        }
    }
}
