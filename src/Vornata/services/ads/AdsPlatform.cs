namespace Vornata.Services;

/// <summary>The three advertising services and their configuration, as <see cref="AdsService"/> uses them.</summary>
public sealed class AdsPlatform
{
    public AdsPlatform(PlatformServiceSettings settings, IRewardedVideoSdk rewardedVideo, ITapjoySdk tapjoy, IAdMobSdk adMob)
    {
        Settings = settings;
        RewardedVideo = rewardedVideo;
        Tapjoy = tapjoy;
        AdMob = adMob;
    }

    public PlatformServiceSettings Settings { get; }
    public IRewardedVideoSdk RewardedVideo { get; }
    public ITapjoySdk Tapjoy { get; }
    public IAdMobSdk AdMob { get; }

    /// <summary>The desktop's simulation behind the three services, when they are simulated.</summary>
    public AdSimulation? Simulation { get; private init; }

    /// <summary>Simulated services: a network is ready when its identifier is configured.</summary>
    public static AdsPlatform CreateDesktop(PlatformServiceSettings settings, IAdPresenter presenter)
    {
        var sim = new AdSimulation(settings, presenter);
        return new AdsPlatform(settings, sim.RewardedVideo, sim.Tapjoy, sim.AdMob) { Simulation = sim };
    }
}
