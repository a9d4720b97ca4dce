using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using static Vornata.Services.AdsService;
using Vornata.WindowTests.Support;

namespace Vornata.WindowTests.Services;

/// <summary>The simulated adverts in the real window, closed by a real click on their close button.</summary>
[Collection("Window")]
public sealed class AdPanelWindowTests : IDisposable
{
    private const float AdvertSeconds = 0.25f;
    private static readonly Color Background = new(0.5f, 0.5f, 0.5f);

    private readonly WindowScene _scene = WindowScene.Create();
    private readonly AdPanelView _view = new(new Vornata.Player.I18NTable());
    private readonly StepRunner _steps = new();
    private readonly AdsService _ads;
    private readonly FrameEndProbe _probe;
    private readonly List<string> _results = new();

    public AdPanelWindowTests()
    {
        // Only the world layer: the advert's own camera draws its screen.
        _scene.AddPixelCamera(background: Background, cullingMask: 1);
        var settings = new PlatformServiceSettings
        {
            TapjoySdkKey = "tj-key",
            AdMobAppId = "am-app",
            AdMobPlainUnitId = "am-plain",
            RewardedVideoGameId = "rv-game",
        };
        var presenter = new AdPanelPresenter(_steps, _view) { RewardedVideoSeconds = AdvertSeconds, InterstitialSeconds = AdvertSeconds };
        _ads = new AdsService("uuid-1", AdsPlatform.CreateDesktop(settings, presenter), CrashReportMetadata.Desktop(), _steps);
        _probe = new Actor("probe").AddBehavior<FrameEndProbe>();
        _scene.X.MoveTo(5, 5);
        _scene.Frames(3);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private void ClickClose()
    {
        // The presenter reads the button in the frame after the click.
        TestInput.Window(_scene.X, n => _scene.Frames(n), TapTiming.Long, () => _scene.Context).TapControl(_view.CloseButton!.Rect);
        _scene.X.MoveTo(5, 5);
    }

    /// <summary>A result, with whether the frame's behaviours had all run when it came.</summary>
    private Action Result(string name) => () =>
    {
        var ctx = RuntimeContext.Current;
        var atEnd = ctx.Loop.IsInFrame && _probe.LastFrameEnd == ctx.Time.FrameCount;
        _results.Add(name + (atEnd ? " at the end of the frame" : " elsewhere"));
    };

    private void AssertPanelShown(PixelImage img, AdPanelKind kind)
    {
        Assert.True(_view.IsOpen);
        img.SavePng(Path.Combine(AppWindow.ScreenshotFolder("adverts"), kind + ".png"));
        // The card's picture is drawn where it is laid out: its sky, its sea and what stands between them.
        var corners = _view.Picture!.Rect.GetWorldCorners();
        foreach (var at in new[] { new Vector2(0.1f, 0.9f), new Vector2(0.9f, 0.15f), new Vector2(0.26f, 0.6f), new Vector2(0.36f, 0.35f), new Vector2(0.2f, 0.2f) })
        {
            var world = corners[0] + (corners[2] - corners[0]) * new Vector3(at, 0);
            var pixel = _view.Canvas!.WorldToScreen(world);
            PixelAssert.Near(img, (int)pixel.X, (int)pixel.Y, AdPanelView.PictureColor(kind, at), 10);
        }
        // The shade dims everything outside the card.
        var keep = 1 - AdPanelView.BackdropColor.A;
        PixelAssert.Near(img, 5, 5, new Color(Background.R * keep, Background.G * keep, Background.B * keep), 4);
    }

    private void AssertPanelGone(PixelImage img)
    {
        Assert.False(_view.IsOpen);
        PixelAssert.Near(img, WindowFixture.Width / 2, WindowFixture.Height / 2, Background);
        PixelAssert.Near(img, 5, 5, Background);
    }

    [Theory]
    [InlineData(AdNetwork.RewardedVideo, true, "success")]
    [InlineData(AdNetwork.RewardedVideo, false, "failure")]
    [InlineData(AdNetwork.Tapjoy, true, "success")]
    [InlineData(AdNetwork.Tapjoy, false, "failure")]
    [InlineData(AdNetwork.AdMob, true, "success")]
    [InlineData(AdNetwork.AdMob, false, "failure")]
    public void AnAdvertWatchedToTheEndSucceedsAndOneClosedEarlyFails(AdNetwork kind, bool watchToEnd, string expected)
    {
        Assert.True(_ads.IsReady(kind));
        _ads.ShowAd(kind, Result("success"), Result("failure"));
        AssertPanelShown(_scene.Render(), kind == AdNetwork.AdMob ? AdPanelKind.Interstitial : AdPanelKind.RewardedVideo);

        if (watchToEnd)
        {
            _scene.Frames((int)(AdvertSeconds * 60) + 2);
            Assert.Equal(kind == AdNetwork.AdMob ? "" : "Reward earned", _view.Countdown!.Text);
        }
        else
        {
            Assert.Equal("1 s", _view.Countdown!.Text);
        }
        Assert.Empty(_results);
        ClickClose();

        Assert.Equal(new[] { expected + " at the end of the frame" }, _results);
        AssertPanelGone(_scene.Render());
    }

    [Fact]
    public void TheOfferWallIsDismissedByItsCloseButton()
    {
        var dismissed = 0;
        var failed = 0;
        _ads.ShowOfferWall(() => dismissed++, () => failed++);
        AssertPanelShown(_scene.Render(), AdPanelKind.OfferWall);
        ClickClose();
        Assert.Equal((1, 0), (dismissed, failed));
        AssertPanelGone(_scene.Render());
    }

    [Fact]
    public void APanelTornDownWithItsSceneCountsAsClosedEarly()
    {
        _ads.ShowAd(AdNetwork.RewardedVideo, Result("success"), Result("failure"));
        _scene.Frames();
        _view.Canvas!.Actor.Destroy();
        _scene.Frames();
        Assert.Equal(new[] { "failure at the end of the frame" }, _results);
        Assert.False(_view.IsOpen);
        Assert.DoesNotContain(_scene.Context.Scenes.ActiveScene.Roots, a => a.Name.StartsWith("Advert", StringComparison.Ordinal));
    }

    private sealed class FrameEndProbe : Behavior
    {
        public long LastFrameEnd = -1;
        protected internal override void OnFrameEnd() => LastFrameEnd = RuntimeContext.Current.Time.FrameCount;
    }
}
