/*
 * Turns the differing events of three advertising services into one waiting success and failure
 * pair for adverts, and a second pair for the offer wall. ShowAd stores its pair, marks the
 * network in the crash metadata and starts the show; the service's events then lead to
 * OnVideoResult, which empties the pair and queues the chosen callback for the end of the frame.
 * One advert can raise several result events, and emptying the pair makes the first one count.
 * Offer-wall callbacks run directly instead of being queued. Interstitials are loaded ahead of
 * need, from the constructor onwards.
 */
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// One small interface over the three advertising services: which advert is ready, show one with a success
/// and a failure callback, open the offer wall. Results reach the caller at the end of a frame, never inside
/// an advertising service's own callback.
/// </summary>
public sealed class AdsService : IRewardedVideoListener, ITapjoyPlacementListener
{
    public enum AdNetwork
    {
        None = 0,
        RewardedVideo = 1,
        Tapjoy = 2,
        AdMob = 3,
        AdMobSegmented = 4,
    }

    public const string RewardedVideoPlacement = "rewardedVideo";
    public const string OfferWallPlacement = "OfferWall";

    /// <summary>
    /// Ten minutes between a failed interstitial load and the next attempt.
    /// </summary>
    private const float AdMobReloadSeconds = 600f;

    private readonly AdsPlatform _platform;
    private readonly CrashReportMetadata _crash;
    private readonly StepRunner _steps;
    private Action? onOfferWallDismissed;
    private Action? onOfferWallFailed;
    /// <summary>
    /// The waiting pair, shared by the networks, so one advert request is tracked at a time. Both
    /// are null when no result is awaited or the caller gave no callbacks.
    /// </summary>
    private Action? onSuccess;
    private Action? onFailure;
    /// <summary>
    /// The three enabled flags are fixed at construction from the configured identifiers; a
    /// disabled service is left uninitialised and IsReady answers false for it.
    /// </summary>
    private readonly bool tapjoyEnabled;
    private readonly bool admobEnabled;
    private readonly bool rewardedVideoEnabled;
    private IInterstitialAd? interstitial;
    private IInterstitialAd? segmentedInterstitial;

    /// <summary>The advertising services this instance talks to (on the desktop, their simulation).</summary>
    public AdsPlatform Platform => _platform;

    /// <param name="steps">Runs the waits of the advert services and the end-of-frame answers.</param>
    public AdsService(string uuid, AdsPlatform platform, CrashReportMetadata crash, StepRunner steps)
    {
        _platform = platform;
        _crash = crash;
        _steps = steps;
        var settings = platform.Settings;

        tapjoyEnabled = !string.IsNullOrEmpty(settings.TapjoySdkKey);
        if (tapjoyEnabled) TapjoyInit(uuid);

        admobEnabled = !string.IsNullOrEmpty(settings.AdMobAppId);
        if (admobEnabled)
        {
            // AdMob is enabled by its app id, but each interstitial also needs its own unit id;
            // PrepareAdmob skips one whose id is empty.
            PrepareAdmob(segmented: true);
            PrepareAdmob(segmented: false);
        }

        rewardedVideoEnabled = !string.IsNullOrEmpty(settings.RewardedVideoGameId);
        if (rewardedVideoEnabled && platform.RewardedVideo.IsSupported)
        {
            platform.RewardedVideo.AddListener(this);
            _steps.Start(InitRewardedVideoNextFrame(settings.RewardedVideoGameId));
        }
    }

    private IEnumerator<StepWait?> InitRewardedVideoNextFrame(string gameId)
    {
        // Initialising waits a frame, so with the simulation GetFirstReadyNetwork passes over
        // rewarded video immediately after construction, even with a game id configured.
        yield return StepWait.NextFrame;
        _platform.RewardedVideo.Initialize(gameId, testMode: false);
    }

    private void TapjoyInit(string uuid)
    {
        var tapjoy = _platform.Tapjoy;
        // The user id can be handed over only once connected. The handler stays subscribed, so a
        // later connection event sends the same id again.
        if (tapjoy.IsConnected) tapjoy.SetUserId(uuid);
        else tapjoy.ConnectSucceeded += () => tapjoy.SetUserId(uuid);
        tapjoy.EarnedCurrency += tapjoy.ShowDefaultEarnedCurrencyAlert;
        tapjoy.SetPlacementListener(this);
    }

    private void PrepareAdmob(bool segmented)
    {
        var unitId = segmented ? _platform.Settings.AdMobSegmentedUnitId : _platform.Settings.AdMobPlainUnitId;
        if (string.IsNullOrEmpty(unitId)) return;
        var ad = _platform.AdMob.CreateInterstitial(unitId);
        // On a paid and then closed advert, Paid queues the success and empties the pair, so the
        // false from Closed finds no callback. An advert closed without Paid is a failure.
        ad.Paid += () => { OnVideoResult(true); PrepareAdmob(segmented); };
        ad.Closed += () => { OnVideoResult(false); PrepareAdmob(segmented); };
        ad.FailedToShow += _ => OnVideoResult(false);
        ad.FailedToLoad += _ =>
        {
            // Compared by reference so that a late failure of an older advert does not empty a
            // slot that already holds its successor.
            if (ReferenceEquals(ad, interstitial)) interstitial = null;
            if (ReferenceEquals(ad, segmentedInterstitial)) segmentedInterstitial = null;
            ad.Destroy();
            _steps.Start(PrepareAdmobLater(segmented));
        };
        // Stored before Load, because FailedToLoad can fire inside Load and must find this advert
        // in its slot to remove it; stored afterwards, a destroyed advert would stay there.
        if (segmented) segmentedInterstitial = ad;
        else interstitial = ad;
        ad.Load();
    }

    private IEnumerator<StepWait?> PrepareAdmobLater(bool segmented)
    {
        yield return StepWait.Seconds(AdMobReloadSeconds);
        PrepareAdmob(segmented);
    }

    public bool IsReady(AdNetwork kind) => kind switch
    {
        AdNetwork.RewardedVideo => rewardedVideoEnabled && _platform.RewardedVideo.IsReady(RewardedVideoPlacement),
        AdNetwork.Tapjoy => tapjoyEnabled && _platform.Tapjoy.IsConnected,
        AdNetwork.AdMob => admobEnabled && interstitial is { IsLoaded: true },
        AdNetwork.AdMobSegmented => admobEnabled && segmentedInterstitial is { IsLoaded: true },
        _ => false,
    };

    public AdNetwork GetFirstReadyNetwork()
    {
        // The order is the preference: with Tapjoy connected and both interstitials loaded, but
        // rewarded video not ready, the answer is Tapjoy.
        foreach (var kind in new[] { AdNetwork.RewardedVideo, AdNetwork.Tapjoy, AdNetwork.AdMob, AdNetwork.AdMobSegmented })
            if (IsReady(kind)) return kind;
        return AdNetwork.None;
    }

    public void ShowAd(AdNetwork kind, Action? success, Action? failure)
    {
        // A caller whose pair is replaced before its result still hears the end of its request: a failure.
        var replaced = onFailure;
        // Queued before the fields are overwritten. If the earlier caller gave only a success
        // callback, the queued step has nothing to call.
        if (onSuccess is not null || replaced is not null) DeliverAtEndOfFrame(replaced);

        onSuccess = success;
        onFailure = failure;
        if (!IsReady(kind))
        {
            // The new pair is already stored, so an unready network, None included, reports its
            // failure through the usual end-of-frame path.
            OnVideoResult(false);
            return;
        }
        // Marked before showing, because a show can finish synchronously and OnVideoResult clears
        // the mark; setting it afterwards would leave it behind.
        _crash.SetAd(Mark(kind));
        switch (kind)
        {
            case AdNetwork.RewardedVideo:
                _platform.RewardedVideo.Show(RewardedVideoPlacement);
                break;
            case AdNetwork.Tapjoy:
                // Only asks for content; the show starts in OnRequestSuccess. Being connected does
                // not promise content, so this can still end as a failure.
                _platform.Tapjoy.CreatePlacement(RewardedVideoPlacement).RequestContent();
                break;
            case AdNetwork.AdMob:
                interstitial!.Show();
                break;
            case AdNetwork.AdMobSegmented:
                segmentedInterstitial!.Show();
                break;
        }
    }

    private static string Mark(AdNetwork kind) => kind switch
    {
        AdNetwork.RewardedVideo => "ua",
        AdNetwork.Tapjoy => "tj",
        AdNetwork.AdMob => "am",
        AdNetwork.AdMobSegmented => "ams",
        _ => "",
    };

    public void ShowOfferWall(Action? dismissed, Action? failed)
    {
        // Stored before the request, since the placement may answer inside RequestContent.
        onOfferWallDismissed = dismissed;
        onOfferWallFailed = failed;
        if (tapjoyEnabled && _platform.Tapjoy.IsConnected)
        {
            _crash.SetAd("tjw");
            _platform.Tapjoy.CreatePlacement(OfferWallPlacement).RequestContent();
        }
        else
        {
            // Runs inside this call, so the caller must be prepared for failed before
            // ShowOfferWall returns.
            failed?.Invoke();
        }
    }

    private void OnVideoResult(bool success)
    {
        _crash.SetAd("");
        var callback = success ? onSuccess : onFailure;
        // Emptied before delivery, so later events of the same advert deliver null, and a callback
        // that calls ShowAd starts with an empty pair.
        onSuccess = null;
        onFailure = null;
        DeliverAtEndOfFrame(callback);
    }

    private void DeliverAtEndOfFrame(Action? callback) => _steps.Start(CallAtEndOfFrame(callback));

    private static IEnumerator<StepWait?> CallAtEndOfFrame(Action? callback)
    {
        yield return StepWait.EndOfFrame;
        // A null callback is allowed and makes the step end without effect.
        callback?.Invoke();
    }

    private void OfferWallFailed()
    {
        _crash.SetAd("");
        var failed = onOfferWallFailed;
        // Cleared before the call, so a callback that opens the offer wall again does not have its
        // new callback wiped.
        onOfferWallFailed = null;
        failed?.Invoke();
    }

    // Rewarded-video service events.

    void IRewardedVideoListener.OnRewardedVideoReady(string placementId) { }
    void IRewardedVideoListener.OnRewardedVideoStart(string placementId) { }
    void IRewardedVideoListener.OnRewardedVideoError(string message) => OnVideoResult(false);
    void IRewardedVideoListener.OnRewardedVideoFinish(string placementId, RewardedVideoShowResult result) =>
        OnVideoResult(result == RewardedVideoShowResult.Finished);

    // Offer-wall service placement events.

    void ITapjoyPlacementListener.OnRequestSuccess(ITapjoyPlacement placement)
    {
        // Success only means the request was answered. Shown directly from here, the content needs
        // no action in OnContentReady.
        if (placement.IsContentAvailable)
        {
            placement.ShowContent();
            return;
        }
        // An offer wall with nothing to show is a failure to show it; otherwise its caller would wait for ever.
        if (placement.Name == OfferWallPlacement) OfferWallFailed();
        else if (placement.Name == RewardedVideoPlacement) OnVideoResult(false);
    }

    void ITapjoyPlacementListener.OnRequestFailure(ITapjoyPlacement placement, string error)
    {
        if (placement.Name == OfferWallPlacement) OfferWallFailed();
        else if (placement.Name == RewardedVideoPlacement)
        {
            _crash.SetAd("");
            OnVideoResult(false);
        }
    }

    void ITapjoyPlacementListener.OnContentReady(ITapjoyPlacement placement) { }
    void ITapjoyPlacementListener.OnContentShow(ITapjoyPlacement placement) { }

    void ITapjoyPlacementListener.OnContentDismiss(ITapjoyPlacement placement)
    {
        if (placement.Name == OfferWallPlacement)
        {
            _crash.SetAd("");
            var dismissed = onOfferWallDismissed;
            onOfferWallDismissed = null;
            dismissed?.Invoke();
        }
        else if (placement.Name == RewardedVideoPlacement)
        {
            _crash.SetAd("");
            // After OnVideoComplete or OnVideoError the pair is already empty and this changes
            // nothing; a dismissal with no earlier result counts as a success.
            OnVideoResult(true);
        }
    }

    void ITapjoyPlacementListener.OnVideoComplete(ITapjoyPlacement placement)
    {
        if (placement.Name == RewardedVideoPlacement) OnVideoResult(true);
    }

    void ITapjoyPlacementListener.OnVideoError(ITapjoyPlacement placement, string message)
    {
        if (placement.Name == OfferWallPlacement || placement.Name == RewardedVideoPlacement) OnVideoResult(false);
    }

    /// <summary>
    /// Acknowledged at once without inspecting the request; nothing is bought or granted here.
    /// </summary>
    void ITapjoyPlacementListener.OnActionRequest(ITapjoyPlacement placement, ITapjoyActionRequest request) =>
        request.Completed();
}
