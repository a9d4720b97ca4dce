/*
 * Drives AdsService against a simulated desktop platform and pins down which network is ready,
 * which callback a show ends in and when that callback runs. Create joins settings, presenter and
 * simulation; tests then change readiness through AdSimulation and end adverts through
 * ScriptedAdPresenter, or through AdPanelPresenter with FakePanelView. Results and FrameProbe
 * write into one list, so its order tells whether a callback came before or after the frame step.
 * Time moves on when a test calls RunFrames, and the rewarded-video network needs one such frame
 * before it is ready.
 */
using Vornata.Player;
using Vornata.Services;
using Vornata.Runtime.Core;
using static Vornata.Services.AdsService;

namespace Vornata.Tests.Services;

public class AdsServiceTests
{
    /// <summary>
    /// Gives every network its key or unit id, so readiness depends on the simulation alone. Each
    /// read builds a new object, so a change made in one test cannot reach another.
    /// </summary>
    private static PlatformServiceSettings AllConfigured => new()
    {
        TapjoySdkKey = "tj-key",
        AdMobAppId = "am-app",
        AdMobPlainUnitId = "am-plain",
        AdMobSegmentedUnitId = "am-seg",
        RewardedVideoGameId = "rv-game",
    };

    /// <summary>Records results and the frame phase they arrived in.</summary>
    private sealed class Results
    {
        /// <summary>
        /// Success and Failure hand out callbacks that append here when invoked, not when created.
        /// The tag tells apart the pairs of several shows, as in "success1" and "failure2".
        /// </summary>
        public readonly List<string> Calls = new();
        public Action Success(string tag = "") => () => Calls.Add("success" + tag);
        public Action Failure(string tag = "") => () => Calls.Add("failure" + tag);
    }

    /// <summary>
    /// Marks each frame step in the list it shares with Results. An entry right after "frame"
    /// therefore ran later in that same frame or between two frames.
    /// </summary>
    private sealed class FrameProbe(List<string> calls) : Behavior
    {
        protected internal override void OnFrame() => calls.Add("frame");
    }

    /// <summary>
    /// The prepare step runs after the platform exists but before AdsService is constructed, so the
    /// service already sees the changed simulation when it starts. A network that must fail its
    /// first load or connection has to be set here; changing it on the returned simulation would be
    /// too late.
    /// </summary>
    private static (AdsService Ads, AdSimulation Sim) Create(ServiceTestContext t, PlatformServiceSettings settings, IAdPresenter presenter,
        Action<AdSimulation>? prepare = null)
    {
        var platform = AdsPlatform.CreateDesktop(settings, presenter);
        prepare?.Invoke(platform.Simulation!);
        return (new AdsService("uuid-1", platform, t.Marks, t.Steps), platform.Simulation!);
    }

    [Theory]
    [InlineData(AdNetwork.None)]
    [InlineData(AdNetwork.RewardedVideo)]
    [InlineData(AdNetwork.Tapjoy)]
    [InlineData(AdNetwork.AdMob)]
    [InlineData(AdNetwork.AdMobSegmented)]
    public void WithNothingConfiguredEveryShowFailsAtTheEndOfTheFrame(AdNetwork kind)
    {
        using var t = new ServiceTestContext();
        var presenter = new ScriptedAdPresenter();
        var (ads, _) = Create(t, new PlatformServiceSettings(), presenter);
        t.RunFrames(2);
        Assert.Equal(AdNetwork.None, ads.GetFirstReadyNetwork());

        var r = new Results();
        new Actor("probe").AddBehavior(new FrameProbe(r.Calls));
        ads.ShowAd(kind, r.Success(), r.Failure());
        // The callback must not run inside ShowAd. It is held back until the next frame, where it
        // lands after the probe's entry.
        Assert.Empty(r.Calls);
        t.RunFrames(1);
        Assert.Equal(new[] { "frame", "failure" }, r.Calls);
        Assert.Empty(presenter.Presented);
    }

    [Fact]
    public void TheFirstReadyNetworkFollowsTheOrderOfPreference()
    {
        using var t = new ServiceTestContext();
        var (ads, sim) = Create(t, AllConfigured, new ScriptedAdPresenter());
        // The rewarded-video service starts one frame after the service.
        Assert.Equal(AdNetwork.Tapjoy, ads.GetFirstReadyNetwork());
        // Readiness moves from Tapjoy to RewardedVideo here, which proves that RewardedVideo ranks
        // first once it has started.
        t.RunFrames(1);
        Assert.Equal(AdNetwork.RewardedVideo, ads.GetFirstReadyNetwork());
        Assert.False(sim.RewardedVideo.TestMode);

        // With the first two networks switched off the choice falls to AdMob, although
        // AdMobSegmented is ready as well.
        sim.SetReady(AdNetwork.Tapjoy, false);
        sim.SetReady(AdNetwork.RewardedVideo, false);
        Assert.Equal(AdNetwork.AdMob, ads.GetFirstReadyNetwork());
        Assert.True(ads.IsReady(AdNetwork.AdMobSegmented));
        Assert.False(ads.IsReady(AdNetwork.None));
        // A value outside the enum counts as not ready and does not throw.
        Assert.False(ads.IsReady((AdNetwork)17));
    }

    /// <summary>
    /// The last column is the crash mark set while the advert is open. A skipped advert counts as a
    /// failure on each network listed, and PaidBeforeClose, where AdMob reports both payment and
    /// closing, must still give a single success.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.RewardedVideo, AdOutcome.Success, "success", "ua")]
    [InlineData(AdNetwork.RewardedVideo, AdOutcome.Skip, "failure", "ua")]
    [InlineData(AdNetwork.RewardedVideo, AdOutcome.Failure, "failure", "ua")]
    [InlineData(AdNetwork.Tapjoy, AdOutcome.Success, "success", "tj")]
    [InlineData(AdNetwork.Tapjoy, AdOutcome.Skip, "failure", "tj")]
    [InlineData(AdNetwork.AdMob, AdOutcome.PaidBeforeClose, "success", "am")]
    [InlineData(AdNetwork.AdMob, AdOutcome.Skip, "failure", "am")]
    [InlineData(AdNetwork.AdMob, AdOutcome.Failure, "failure", "am")]
    [InlineData(AdNetwork.AdMobSegmented, AdOutcome.Success, "success", "ams")]
    [InlineData(AdNetwork.AdMobSegmented, AdOutcome.Skip, "failure", "ams")]
    public void EachAdvertEndsInExactlyOneCallbackAtTheEndOfTheFrame(AdNetwork kind, AdOutcome outcome, string expected, string mark)
    {
        using var t = new ServiceTestContext();
        // Without automatic completion the advert stays open until Complete is called, which
        // leaves time to read the mark in between.
        var presenter = new ScriptedAdPresenter { AutoComplete = false };
        var (ads, _) = Create(t, AllConfigured, presenter);
        t.RunFrames(1);

        var r = new Results();
        ads.ShowAd(kind, r.Success(), r.Failure());
        Assert.Equal(mark, t.Crash.GetValue("ad"));
        presenter.Complete(outcome);
        // The mark is cleared as soon as the advert ends, while the callback still waits for the
        // end of the frame.
        Assert.Equal("", t.Crash.GetValue("ad"));
        Assert.Empty(r.Calls);
        new Actor("probe").AddBehavior(new FrameProbe(r.Calls));
        // Three frames are run although the result is due in the first; the two bare "frame"
        // entries at the end show that no second callback follows.
        t.RunFrames(3);
        Assert.Equal(new[] { "frame", expected, "frame", "frame" }, r.Calls);
    }

    [Fact]
    public void AnInterstitialIsReplacedByAFreshOneAfterItIsShown()
    {
        using var t = new ServiceTestContext();
        // The outcomes are used up in order: the first show is paid and closed, the second is
        // skipped.
        var (ads, sim) = Create(t, AllConfigured, new ScriptedAdPresenter(AdOutcome.PaidBeforeClose, AdOutcome.Skip));
        // Both units are prepared when the service is made, the segmented one first, before any
        // frame has run.
        Assert.Equal(new[] { "am-seg", "am-plain" }, sim.AdMob.CreatedUnits);
        var r = new Results();
        ads.ShowAd(AdNetwork.AdMob, r.Success("1"), r.Failure("1"));
        t.RunFrames(1);
        Assert.True(ads.IsReady(AdNetwork.AdMob));
        ads.ShowAd(AdNetwork.AdMob, r.Success("2"), r.Failure("2"));
        t.RunFrames(1);
        Assert.Equal(new[] { "success1", "failure2" }, r.Calls);
        // Paid and closed each prepare one, then the skip's close prepares one more.
        Assert.Equal(new[] { "am-seg", "am-plain", "am-plain", "am-plain", "am-plain" }, sim.AdMob.CreatedUnits);
        Assert.True(ads.IsReady(AdNetwork.AdMob));
    }

    /// <summary>
    /// The load fails while the service is being made, because prepare switches the network off
    /// first. Switching it on later does not help by itself: the unit stays unready until the
    /// service creates it again.
    /// </summary>
    [Fact]
    public void AnInterstitialThatFailsToLoadIsTriedAgainAfterTenMinutes()
    {
        using var t = new ServiceTestContext();
        var (ads, sim) = Create(t, AllConfigured, new ScriptedAdPresenter(),
            s => s.SetReady(AdNetwork.AdMobSegmented, false));
        Assert.False(ads.IsReady(AdNetwork.AdMobSegmented));
        sim.SetReady(AdNetwork.AdMobSegmented, true);
        // 59 frames of 10 s make 590 s, just short of the 600 s wait. Two more reach 610 s, which
        // leaves one frame of slack for the retry to take effect.
        t.RunFrames(59, 10f);
        Assert.False(ads.IsReady(AdNetwork.AdMobSegmented));
        t.RunFrames(2, 10f);
        Assert.True(ads.IsReady(AdNetwork.AdMobSegmented));
        // One creation is the failed load and the other is the retry, so the service did not try
        // more often in between.
        Assert.Equal(2, sim.AdMob.CreatedUnits.Count(u => u == "am-seg"));
    }

    /// <summary>
    /// The service holds one pair of callbacks at a time. Starting a second show while the first is
    /// open fails the first pair at the end of the frame, so no caller is left without an answer.
    /// </summary>
    [Fact]
    public void ASecondShowGivesTheReplacedPairAFailureAndTheResultToTheNewPair()
    {
        using var t = new ServiceTestContext();
        var presenter = new ScriptedAdPresenter { AutoComplete = false };
        var (ads, _) = Create(t, AllConfigured, presenter);
        t.RunFrames(1);
        var r = new Results();
        ads.ShowAd(AdNetwork.RewardedVideo, r.Success("1"), r.Failure("1"));
        ads.ShowAd(AdNetwork.AdMob, r.Success("2"), r.Failure("2"));
        t.RunFrames(1);
        Assert.Equal(new[] { "failure1" }, r.Calls);
        // Both open adverts are completed with success, yet one callback follows. The first pair
        // has had its failure, and the remaining result belongs to the second pair.
        presenter.Complete(AdOutcome.Success);
        presenter.Complete(AdOutcome.Success);
        t.RunFrames(1);
        Assert.Equal(new[] { "failure1", "success2" }, r.Calls);
    }

    [Fact]
    public void OfferWallWithTheServiceNotConnectedFailsAtOnceWithoutAMark()
    {
        using var t = new ServiceTestContext();
        var (ads, _) = Create(t, AllConfigured, new ScriptedAdPresenter(), s => s.SetReady(AdNetwork.Tapjoy, false));
        var r = new Results();
        ads.ShowOfferWall(r.Success(), r.Failure());
        // No frame has been run, so this failure comes from inside ShowOfferWall, unlike the
        // failures of ShowAd.
        Assert.Equal(new[] { "failure" }, r.Calls);
        // Null means that the mark was not set at all; a mark that was set and then cleared reads
        // as an empty string.
        Assert.Null(t.Crash.GetValue("ad"));
    }

    /// <summary>
    /// An offer wall has no reward to miss, so closing it counts as success even with the outcome
    /// Skip. An answer without content and a failed request both end in failure.
    /// </summary>
    [Theory]
    [InlineData(AdSimulation.OfferWallAnswer.Content, "success")]
    [InlineData(AdSimulation.OfferWallAnswer.NoContent, "failure")]
    [InlineData(AdSimulation.OfferWallAnswer.RequestFails, "failure")]
    public void OfferWallReportsDismissalOrFailureOnce(AdSimulation.OfferWallAnswer answer, string expected)
    {
        using var t = new ServiceTestContext();
        var presenter = new ScriptedAdPresenter { AutoComplete = false };
        var (ads, sim) = Create(t, AllConfigured, presenter, s => s.OfferWall = answer);
        var r = new Results();
        ads.ShowOfferWall(r.Success(), r.Failure());
        // A panel is presented for the Content answer alone, so there is an advert to complete in
        // that case only. The other two answers reach their failure without the presenter.
        if (answer == AdSimulation.OfferWallAnswer.Content)
        {
            Assert.Equal("tjw", t.Crash.GetValue("ad"));
            Assert.Equal(AdPanelKind.OfferWall, Assert.Single(presenter.Presented).Kind);
            presenter.Complete(AdOutcome.Skip);
        }
        t.RunFrames(1);
        Assert.Equal(new[] { expected }, r.Calls);
        Assert.Equal("", t.Crash.GetValue("ad"));
    }

    /// <summary>
    /// The user id cannot be handed over while Tapjoy is disconnected. The service has to pass it
    /// on when the connection comes, with no further call from the test.
    /// </summary>
    [Fact]
    public void TapjoyGetsTheUserIdWhenItConnectsLater()
    {
        using var t = new ServiceTestContext();
        var (ads, sim) = Create(t, AllConfigured, new ScriptedAdPresenter(), s => s.SetReady(AdNetwork.Tapjoy, false));
        Assert.Null(sim.Tapjoy.UserId);
        Assert.False(ads.IsReady(AdNetwork.Tapjoy));
        sim.Tapjoy.Connect();
        Assert.Equal("uuid-1", sim.Tapjoy.UserId);
        Assert.True(ads.IsReady(AdNetwork.Tapjoy));
    }

    /// <summary>
    /// Stands in for the drawn panel and keeps what the presenter tells it. Open stores the full
    /// time as the first entry of Remaining and SetRemaining appends the later ones, so the first
    /// and last entries show the start and the latest state of the countdown. The test presses the
    /// close button by invoking CloseButton.
    /// </summary>
    private sealed class FakePanelView : IAdPanelView
    {
        public Action? CloseButton;
        public readonly List<float> Remaining = new();
        public AdPanelKind? OpenKind;
        public bool IsOpen;

        public void Open(AdPanelKind kind, float seconds, Action onClose)
        {
            OpenKind = kind;
            IsOpen = true;
            CloseButton = onClose;
            Remaining.Add(seconds);
        }

        public void SetRemaining(float seconds) => Remaining.Add(seconds);
        public void Close() => IsOpen = false;
    }

    /// <summary>
    /// The advert lasts 1 s and a frame 1/60 s. Closing after 70 frames (about 1.17 s) comes past
    /// the end and succeeds; closing after 30 frames (0.5 s) comes too early and fails.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.RewardedVideo, 70, "success")]
    [InlineData(AdNetwork.RewardedVideo, 30, "failure")]
    [InlineData(AdNetwork.AdMob, 70, "success")]
    [InlineData(AdNetwork.AdMob, 30, "failure")]
    [InlineData(AdNetwork.Tapjoy, 70, "success")]
    [InlineData(AdNetwork.Tapjoy, 30, "failure")]
    public void ThePanelCountsDownAndACloseBeforeTheEndIsAFailure(AdNetwork kind, int framesBeforeClose, string expected)
    {
        using var t = new ServiceTestContext();
        var view = new FakePanelView();
        var presenter = new AdPanelPresenter(t.Steps, view) { RewardedVideoSeconds = 1f, InterstitialSeconds = 1f };
        var (ads, _) = Create(t, AllConfigured, presenter);
        t.RunFrames(1);
        var r = new Results();
        ads.ShowAd(kind, r.Success(), r.Failure());
        Assert.True(view.IsOpen);
        Assert.Equal(1f, view.Remaining[0]);

        t.RunFrames(framesBeforeClose);
        // Even after the countdown has run out there is no result yet; the advert ends when the
        // close button is pressed.
        Assert.Empty(r.Calls);
        view.CloseButton!();
        t.RunFrames(1);
        Assert.False(view.IsOpen);
        Assert.Equal(new[] { expected }, r.Calls);
        // After 70 frames the last reported time must be exactly 0, not a negative rest. After 30
        // frames it must differ from 0.
        Assert.Equal(framesBeforeClose > 60, view.Remaining[^1] == 0f);
        Assert.False(presenter.IsShowing);
    }

    /// <summary>
    /// The presenter gets no view here. The show must still answer with a failure at the end of the
    /// frame, so the caller does not wait forever.
    /// </summary>
    [Fact]
    public void WithoutAPanelViewAnAdvertCannotBeShown()
    {
        using var t = new ServiceTestContext();
        var (ads, _) = Create(t, AllConfigured, new AdPanelPresenter(t.Steps));
        t.RunFrames(1);
        var r = new Results();
        ads.ShowAd(AdNetwork.RewardedVideo, r.Success(), r.Failure());
        t.RunFrames(1);
        Assert.Equal(new[] { "failure" }, r.Calls);
    }

    [Fact]
    public void EarnedCurrencyShowsTheDefaultAlert()
    {
        using var t = new ServiceTestContext();
        var (_, sim) = Create(t, AllConfigured, new ScriptedAdPresenter());
        // No handler is set for the earned currency, so the default alert runs, and its text
        // reaches the memory log of the test context as amount and then name.
        sim.Tapjoy.Earn("rubies", 5);
        Assert.True(t.LogLines.Contains("5 rubies"));
    }
}
