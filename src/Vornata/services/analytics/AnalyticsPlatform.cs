/*
 * Gathers the settings, application identifier, outside services and file store that analytics
 * needs into one object whose members are fixed when it is created. CreateDesktop fills it with
 * desktop implementations, using an empty application identifier when no runtime context exists.
 */
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>The outside services and the file store <see cref="AnalyticsService"/> works with.</summary>
public sealed class AnalyticsPlatform
{
    public required PlatformServiceSettings Settings { get; init; }

    /// <summary>The application identifier (package name).</summary>
    public required string ApplicationId { get; init; }

    public required IAttributionSdk Attribution { get; init; }
    public required IFirebaseSdk Firebase { get; init; }
    public required IFacebookSdk Facebook { get; init; }
    public required IInstallReferrerSource Referrer { get; init; }
    public required IAnalyticsFileStore FileStore { get; init; }

    public static AnalyticsPlatform CreateDesktop(PlatformServiceSettings settings, DesktopEventLog? log = null)
    {
        // One log is shared by attribution, Firebase and Facebook, so a caller that passes its own
        // can inspect what all three record; without one, a new log is created for this platform.
        log ??= new DesktopEventLog();
        return new AnalyticsPlatform
        {
            Settings = settings,
            ApplicationId = RuntimeContext.CurrentOrNull?.Options.ApplicationId ?? "",
            Attribution = new DesktopAttribution(log),
            Firebase = new DesktopFirebase(log),
            Facebook = new DesktopFacebook(log, settings.DeferredDeepLink),
            Referrer = new DesktopInstallReferrer(settings.InstallReferrer),
            FileStore = new LocalAnalyticsFileStore(),
        };
    }
}
