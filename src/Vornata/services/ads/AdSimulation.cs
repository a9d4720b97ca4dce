/*
 * Simulates three advertising services on the desktop, with one readiness flag per network and one
 * presenter through which the adverts are shown. A show call on a nested service checks that
 * service's own state, then goes to Present, and the outcome that comes back is translated into
 * that service's events or listener calls. The nested services refer back to the outer object, so
 * a change made through SetReady or the offer-wall answer counts the next time they consult it. An
 * outcome may arrive inside the show call itself, so state is updated before presenting.
 */
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// The desktop's advertising services: a network is ready when its identifier is configured (a test may
/// say otherwise), and every advert is shown by one presenter, the panel in the window or a script.
/// </summary>
public sealed class AdSimulation
{
    private readonly Dictionary<AdsService.AdNetwork, bool> _ready = new();

    public AdSimulation(PlatformServiceSettings settings, IAdPresenter presenter)
    {
        Settings = settings;
        Presenter = presenter;
        // These flags start from the identifiers alone; rewarded video also needs Initialize, and
        // an interstitial needs Load, before either can show. The strings must not be null,
        // because Length is read directly.
        _ready[AdsService.AdNetwork.RewardedVideo] = settings.RewardedVideoGameId.Length > 0;
        _ready[AdsService.AdNetwork.Tapjoy] = settings.TapjoySdkKey.Length > 0;
        _ready[AdsService.AdNetwork.AdMob] = settings.AdMobPlainUnitId.Length > 0;
        _ready[AdsService.AdNetwork.AdMobSegmented] = settings.AdMobSegmentedUnitId.Length > 0;
        RewardedVideo = new SimulatedRewardedVideo(this);
        Tapjoy = new SimulatedTapjoy(this);
        AdMob = new SimulatedAdMob(this);
    }

    public PlatformServiceSettings Settings { get; }
    /// <summary>
    /// Read at each Present call, so a replacement serves the next advert, while one already open
    /// still ends through the callback handed to its own presenter.
    /// </summary>
    public IAdPresenter Presenter { get; set; }
    public SimulatedRewardedVideo RewardedVideo { get; }
    public SimulatedTapjoy Tapjoy { get; }
    public SimulatedAdMob AdMob { get; }

    /// <summary>What the offer wall's content request answers.</summary>
    public OfferWallAnswer OfferWall { get; set; } = OfferWallAnswer.Content;

    /// <summary>
    /// NoContent is a request that succeeds with nothing to show, while RequestFails reports a
    /// request failure. Placements other than the offer wall ignore this setting.
    /// </summary>
    public enum OfferWallAnswer { Content, NoContent, RequestFails }

    /// <summary>Whether a network has an advert to give: connected, filled, loaded.</summary>
    public bool IsReady(AdsService.AdNetwork network) => _ready.TryGetValue(network, out var r) && r;

    public void SetReady(AdsService.AdNetwork network, bool ready) => _ready[network] = ready;

    /// <summary>
    /// Runs done at most once per advert, whether the presenter answers at once, later, twice or by
    /// throwing. If the presenter neither answers nor throws, done does not run and the show stays
    /// unfinished.
    /// </summary>
    internal void Present(AdPanelKind kind, AdsService.AdNetwork network, Action<AdOutcome> done)
    {
        var finished = false;
        void Once(AdOutcome o)
        {
            if (finished) return;
            // Set before done runs: if done throws inside a synchronous Present, the catch below
            // logs it and its Once(Failure) is ignored, so the caller does not get a second
            // outcome.
            finished = true;
            done(o);
        }
        try { Presenter.Present(new AdPresentation(kind, network), Once); }
        catch (Exception ex)
        {
            Log.Warning("Simulated advert could not be shown: " + ex.Message);
            Once(AdOutcome.Failure);
        }
    }

    public sealed class SimulatedRewardedVideo : IRewardedVideoSdk
    {
        private readonly AdSimulation _sim;
        private readonly List<IRewardedVideoListener> _listeners = new();

        internal SimulatedRewardedVideo(AdSimulation sim) { _sim = sim; }

        public bool IsSupported => true;
        public bool IsInitialized { get; private set; }
        /// <summary>
        /// Null until Initialize has run, which tells "not initialised" apart from "initialised
        /// with false".
        /// </summary>
        public bool? TestMode { get; private set; }

        public void AddListener(IRewardedVideoListener listener) => _listeners.Add(listener);

        public void Initialize(string gameId, bool testMode)
        {
            IsInitialized = !string.IsNullOrEmpty(gameId);
            TestMode = testMode;
        }

        /// <summary>
        /// A configured game id is not enough: before Initialize, or for a placement name other
        /// than "rewardedVideo", the answer is false.
        /// </summary>
        public bool IsReady(string placementId) =>
            IsInitialized && placementId == AdsService.RewardedVideoPlacement && _sim.IsReady(AdsService.AdNetwork.RewardedVideo);

        public void Show(string placementId)
        {
            if (!IsReady(placementId))
            {
                Each(l => l.OnRewardedVideoError("placement " + placementId + " is not ready"));
                return;
            }
            // Announced before presenting, because a presenter may finish synchronously and
            // listeners would then hear the finish before the start.
            Each(l => l.OnRewardedVideoStart(placementId));
            _sim.Present(AdPanelKind.RewardedVideo, AdsService.AdNetwork.RewardedVideo, outcome =>
            {
                // Skipped and Failed stay distinct for listeners, although AdsService treats both
                // as a failure and only Finished as a success.
                switch (outcome)
                {
                    case AdOutcome.Success:
                    case AdOutcome.PaidBeforeClose:
                        Each(l => l.OnRewardedVideoFinish(placementId, RewardedVideoShowResult.Finished));
                        break;
                    case AdOutcome.Skip:
                        Each(l => l.OnRewardedVideoFinish(placementId, RewardedVideoShowResult.Skipped));
                        break;
                    default:
                        Each(l => l.OnRewardedVideoFinish(placementId, RewardedVideoShowResult.Failed));
                        break;
                }
            });
        }

        private void Each(Action<IRewardedVideoListener> call)
        {
            // Iterates over a copy, so a listener may call AddListener from its callback without
            // breaking the enumeration; the newcomer is first called on the next event.
            foreach (var l in _listeners.ToArray()) call(l);
        }
    }

    public sealed class SimulatedTapjoy : ITapjoySdk
    {
        private readonly AdSimulation _sim;
        private ITapjoyPlacementListener? _listener;

        internal SimulatedTapjoy(AdSimulation sim) { _sim = sim; }

        /// <summary>
        /// Connection is the shared readiness flag itself, so SetReady(Tapjoy, false) disconnects
        /// the service without raising an event.
        /// </summary>
        public bool IsConnected => _sim.IsReady(AdsService.AdNetwork.Tapjoy);
        public string? UserId { get; private set; }

        public event Action? ConnectSucceeded;
        public event Action<string, int>? EarnedCurrency;

        public void SetUserId(string userId) => UserId = userId;

        /// <summary>Connects a service that was not connected at start, as the real one does by itself.</summary>
        public void Connect()
        {
            // The flag changes before the event, so a handler that reads IsConnected already sees
            // true.
            _sim.SetReady(AdsService.AdNetwork.Tapjoy, true);
            ConnectSucceeded?.Invoke();
        }

        /// <summary>
        /// Only raises the event. With AdsService subscribed, Earn("gold", 5) reaches the default
        /// alert, which logs "You earned 5 gold".
        /// </summary>
        public void Earn(string currencyName, int amount) => EarnedCurrency?.Invoke(currencyName, amount);

        public void ShowDefaultEarnedCurrencyAlert(string currencyName, int amount) =>
            Log.Info($"You earned {amount} {currencyName}");

        public void SetPlacementListener(ITapjoyPlacementListener listener) => _listener = listener;

        public ITapjoyPlacement CreatePlacement(string name) => new Placement(this, name);

        private sealed class Placement(SimulatedTapjoy owner, string name) : ITapjoyPlacement
        {
            public string Name { get; } = name;
            public bool IsContentAvailable { get; private set; }

            public void RequestContent()
            {
                // Taken once, so the whole request reports to the same listener even if another is
                // set midway. With no listener the request ends silently.
                var listener = owner._listener;
                if (listener is null) return;
                if (!owner.IsConnected)
                {
                    listener.OnRequestFailure(this, "not connected");
                    return;
                }
                if (Name == AdsService.OfferWallPlacement && owner._sim.OfferWall == OfferWallAnswer.RequestFails)
                {
                    listener.OnRequestFailure(this, "request failed");
                    return;
                }
                // With NoContent, "OfferWall" gets false and "rewardedVideo" still gets true.
                // Success is reported either way, so the listener has to check IsContentAvailable.
                IsContentAvailable = Name != AdsService.OfferWallPlacement || owner._sim.OfferWall == OfferWallAnswer.Content;
                listener.OnRequestSuccess(this);
                // Checked again because the listener may have shown the content inside
                // OnRequestSuccess, as AdsService does; ShowContent then cleared the flag and no
                // ready event follows.
                if (IsContentAvailable) listener.OnContentReady(this);
            }

            public void ShowContent()
            {
                var listener = owner._listener;
                if (listener is null || !IsContentAvailable) return;
                // One successful request pays for one show. A second ShowContent returns without
                // any event until RequestContent succeeds again.
                IsContentAvailable = false;
                var offerWall = Name == AdsService.OfferWallPlacement;
                listener.OnContentShow(this);
                owner._sim.Present(offerWall ? AdPanelKind.OfferWall : AdPanelKind.RewardedVideo, AdsService.AdNetwork.Tapjoy, outcome =>
                {
                    // For the offer wall the outcome is not examined; it ends with the dismissal
                    // alone.
                    if (!offerWall)
                    {
                        if (outcome is AdOutcome.Success or AdOutcome.PaidBeforeClose) listener.OnVideoComplete(this);
                        // A video closed before its end did not complete: that is reported before the dismissal.
                        else listener.OnVideoError(this, outcome == AdOutcome.Skip ? "closed before the end" : "video failed");
                    }
                    // Must come last: AdsService takes a dismissal of the rewarded placement as a
                    // success, so an error has to be delivered first to win.
                    listener.OnContentDismiss(this);
                });
            }
        }
    }

    public sealed class SimulatedAdMob : IAdMobSdk
    {
        private readonly AdSimulation _sim;

        internal SimulatedAdMob(AdSimulation sim) { _sim = sim; }

        /// <summary>
        /// Unit ids in order of creation, one entry per interstitial, so an id appears again each
        /// time its advert is prepared anew.
        /// </summary>
        public List<string> CreatedUnits { get; } = new();

        public IInterstitialAd CreateInterstitial(string adUnitId)
        {
            CreatedUnits.Add(adUnitId);
            // The unit id decides which readiness flag the advert follows; if both ids are equal,
            // the segmented network is chosen.
            var network = adUnitId == _sim.Settings.AdMobSegmentedUnitId
                ? AdsService.AdNetwork.AdMobSegmented
                : AdsService.AdNetwork.AdMob;
            return new Interstitial(_sim, network);
        }

        /// <summary>
        /// A single-use advert: Load makes it showable, Show consumes it, and Destroy ends it. A
        /// further advert needs a new instance.
        /// </summary>
        private sealed class Interstitial(AdSimulation sim, AdsService.AdNetwork network) : IInterstitialAd
        {
            private bool _destroyed;
            private bool _shown;

            public event Action? Paid;
            public event Action? Closed;
            public event Action<string>? FailedToShow;
            public event Action? Loaded;
            public event Action<string>? FailedToLoad;

            public bool IsLoaded { get; private set; }

            public void Load()
            {
                if (_destroyed) return;
                if (sim.IsReady(network))
                {
                    // Set before Loaded is raised, so a handler can call Show straight away.
                    IsLoaded = true;
                    Loaded?.Invoke();
                }
                else
                {
                    FailedToLoad?.Invoke("no fill");
                }
            }

            public void Show()
            {
                // The _shown test matters even when IsLoaded is true, since a Load after a show
                // sets IsLoaded again but must not allow a second show.
                if (_destroyed || !IsLoaded || _shown)
                {
                    FailedToShow?.Invoke("not loaded");
                    return;
                }
                // Both flags change before Present, so handlers run by a synchronous outcome see
                // this advert as used up.
                _shown = true;
                IsLoaded = false;
                sim.Present(AdPanelKind.Interstitial, network, outcome =>
                {
                    switch (outcome)
                    {
                        case AdOutcome.Success:
                        case AdOutcome.PaidBeforeClose:
                            // Paid has to precede Closed. AdsService turns Paid into success and
                            // Closed into failure, and the first one takes the waiting callbacks;
                            // a Skip raises Closed alone and so counts as a failure.
                            Paid?.Invoke();
                            Closed?.Invoke();
                            break;
                        case AdOutcome.Skip:
                            Closed?.Invoke();
                            break;
                        default:
                            FailedToShow?.Invoke("simulated failure");
                            break;
                    }
                });
            }

            public void Destroy()
            {
                // From here on Load does nothing and raises no event, while Show still answers
                // with FailedToShow.
                _destroyed = true;
                IsLoaded = false;
            }
        }
    }
}
