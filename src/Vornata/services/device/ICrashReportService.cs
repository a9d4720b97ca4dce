namespace Vornata.Services;

/// <summary>The crash-report service as the application sees it: a setter of user metadata.</summary>
public interface ICrashReportService
{
    void SetUserMetadata(string key, string value);
}
