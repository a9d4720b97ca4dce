namespace Vornata.Services;

/// <summary>
/// Breadcrumbs for crash reports. Every subsystem writes its marks through the run's one instance, so a value
/// is bounded and a failing crash-report service never reaches the caller.
/// </summary>
public sealed class CrashReportMetadata : IDisposable
{
    public const int MaxValueLength = 1024;

    /// <param name="service">The crash-report service the marks go to; none makes every setter a no-op.</param>
    public CrashReportMetadata(ICrashReportService? service) => Service = service;

    /// <summary>Marks of a run with the desktop crash reporter, kept in memory until the reporter is installed.</summary>
    public static CrashReportMetadata Desktop() => new(new CrashReporter());

    public ICrashReportService? Service { get; }

    /// <summary>The desktop crash reporter when that is the service in use.</summary>
    public CrashReporter? Reporter => Service as CrashReporter;

    public void SetUi(string? value) => SetMetadata("ui", value);
    public void SetUserId(string? value) => SetMetadata("userID", value);
    public void SetGpg(string? value) => SetMetadata("gpg", value);
    public void SetSuspend(string? value) => SetMetadata("suspend", value);
    public void SetFirebase(string? value) => SetMetadata("firebase", value);
    public void SetAd(string? value) => SetMetadata("ad", value);

    public void SetMetadata(string key, string? value)
    {
        value ??= "";
        if (value.Length > MaxValueLength) value = value[..MaxValueLength];
        try
        {
            Service?.SetUserMetadata(key, value);
        }
        catch
        {
            // A crash report without this mark is better than a caller that fails because of it.
        }
    }

    /// <summary>The reporter's hook on the process goes with the run.</summary>
    public void Dispose() => Reporter?.RemoveUnhandledExceptionHook();
}
