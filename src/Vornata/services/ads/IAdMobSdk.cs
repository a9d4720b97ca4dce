namespace Vornata.Services;

/// <summary>One interstitial advert of the interstitial service: load, show, and its events.</summary>
public interface IInterstitialAd
{
    /// <summary>The advert reported revenue.</summary>
    event Action? Paid;
    event Action? Closed;
    event Action<string>? FailedToShow;
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    bool IsLoaded { get; }
    void Load();
    void Show();
    void Destroy();
}

public interface IAdMobSdk
{
    IInterstitialAd CreateInterstitial(string adUnitId);
}
