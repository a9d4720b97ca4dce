namespace Vornata.Services;

/// <summary>What the simulated advert looks like to the user.</summary>
public enum AdPanelKind
{
    RewardedVideo,
    Interstitial,
    OfferWall,
}

/// <summary>How a simulated advert ended.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end.</summary>
    Success,
    /// <summary>Closed before the end.</summary>
    Skip,
    /// <summary>Could not be shown.</summary>
    Failure,
    /// <summary>The advert reported revenue and was then closed (an interstitial's success).</summary>
    PaidBeforeClose,
}

public sealed record AdPresentation(AdPanelKind Kind, AdsService.AdNetwork Network);

/// <summary>Shows a simulated advert and reports once how it ended.</summary>
public interface IAdPresenter
{
    void Present(AdPresentation presentation, Action<AdOutcome> done);
}
