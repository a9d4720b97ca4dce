namespace Vornata.Services;

/// <summary>
/// Outside identifiers and keys of the advertising and analytics services, and the desktop's stand-ins for
/// the install referrer and the deferred deep link. All are configuration values: none is built in, none is
/// logged, and an empty value means the service is not configured.
/// </summary>
public sealed class PlatformServiceSettings
{
    public string AttributionDevKey { get; init; } = "";
    public string FacebookAppId { get; init; } = "";
    public string TapjoySdkKey { get; init; } = "";
    public string AdMobAppId { get; init; } = "";
    public string AdMobSegmentedUnitId { get; init; } = "";
    public string AdMobPlainUnitId { get; init; } = "";
    public string RewardedVideoGameId { get; init; } = "";
    public string DeferredDeepLink { get; init; } = "";
    public string InstallReferrer { get; init; } = "";

    /// <summary>Topics of the messaging service are prefixed "dev" in a development build, "prod" otherwise.</summary>
    public bool DevelopmentBuild { get; init; } = DebugBuild;

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>Environment variables, then the command-line options "--deep-link=" and "--install-referrer=".</summary>
    public static PlatformServiceSettings FromEnvironment(Func<string, string?> env, IReadOnlyList<string> args)
    {
        string Env(string name) => env(name) ?? "";
        string Arg(string option, string fallback)
        {
            var prefix = "--" + option + "=";
            for (var i = args.Count - 1; i >= 0; i--)
                if (args[i].StartsWith(prefix, StringComparison.Ordinal)) return args[i][prefix.Length..];
            return fallback;
        }
        return new PlatformServiceSettings
        {
            AttributionDevKey = Env("VORNATA_ATTRIBUTION_DEV_KEY"),
            FacebookAppId = Env("VORNATA_FACEBOOK_APP_ID"),
            TapjoySdkKey = Env("VORNATA_TAPJOY_SDK_KEY"),
            AdMobAppId = Env("VORNATA_ADMOB_APP_ID"),
            AdMobSegmentedUnitId = Env("VORNATA_ADMOB_SEGMENTED_UNIT"),
            AdMobPlainUnitId = Env("VORNATA_ADMOB_PLAIN_UNIT"),
            RewardedVideoGameId = Env("VORNATA_REWARDED_VIDEO_GAME_ID"),
            DeferredDeepLink = Arg("deep-link", Env("VORNATA_DEEP_LINK")),
            InstallReferrer = Arg("install-referrer", Env("VORNATA_INSTALL_REFERRER")),
        };
    }

    // Keys must not reach a log line through an accidental interpolation.
    public override string ToString() => nameof(PlatformServiceSettings);
}
