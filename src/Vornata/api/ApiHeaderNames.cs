namespace Vornata.Api;

/// <summary>The "X-" header names of requests and replies, in the server's order.</summary>
public static class ApiHeaderNames
{
    public const string AppVersion = "X-appVersion";
    public const string OsType = "X-osType";
    public const string VersionCheck = "X-versionCheck";
    public const string CountryCode = "X-countryCode";
    public const string DeviceName = "X-deviceName";
    public const string Status = "X-Status";
    public const string IgnoreError = "X-ignoreError";
    public const string Report = "X-report";
    public const string Referrer = "X-referrer";
    public const string Adid = "X-adid";
    public const string Analytics = "X-analytics";
    public const string PackageName = "X-packagename";
    public const string AppType = "X-appType";
    // Known to the server but never sent by the client.
    public const string LangId = "X-langId";
    public const string MaintenanceTill = "X-MaintenanceTill";
    public const string MaintenanceFb = "X-MaintenanceFb";
    public const string MaintenanceVk = "X-MaintenanceVk";
}
