using Vornata.Api;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.Services;

namespace Vornata.Tests.App.Startup;

/// <summary>The advert before a chapter plays: the launch banner first, then the start banner or the segmented interstitial.</summary>
public sealed class ChapterStartAdvertTests : IDisposable
{
    private static readonly PromoBanner Launch = Banner("launch", "launch", int.MaxValue);
    private static readonly PromoBanner StartBanner = Banner("start", "start", 1);

    private StartupHarness? _h;

    public void Dispose()
    {
        _h?.Dispose();
    }

    private static PromoBanner Banner(string package, string at, int weight) => new()
    {
        package_name = "app.other." + package, url = "https://" + package + ".example/", image = "https://img.example/" + package + ".png",
        weight = weight, at = [at],
    };

    private StartupHarness Start(PlatformServiceSettings? platform = null)
    {
        _h = new StartupHarness(world => world.Banners = new PromoBannerList { dramas = [Launch, StartBanner] }) { Platform = platform };
        _h.GiveNickname("Mia");
        _h.Start();
        // The pictures are in the advert cache, so no download is needed.
        var folder = Path.Combine(_h.Ctx.Folders.CachePath, "adbanners");
        Directory.CreateDirectory(folder);
        foreach (var b in new[] { Launch, StartBanner })
            File.WriteAllBytes(Path.Combine(folder, LocalFileResourceProvider.CacheFileName(b.image!)), PngEncoder.Encode(new PixelImage(8, 4)));
        return _h;
    }

    private bool AdvertShown => _h!.MenuDialogsIfAny?._ad.visible == true;
    private ModalAd Advert => _h!.MenuDialogs._ad;

    /// <summary>Through the first chapter to its end dialog, then on to the next chapter.</summary>
    private void ContinueToTheSecondChapter()
    {
        var h = _h!;
        h.EndFirstChapter(1);
        var end = _h!.StoryScreen.Modal!._chapterEnd!;
        h.RunUntil(() => end.visible, "the chapter-end dialog");
        h.Press(end._continue);
    }

    private string[] Shown() => _h!.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("Open URL:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void TheFirstChapterWaitsForTheLaunchBannerAndTheNextForTheStartBanner()
    {
        var h = Start();
        h.RunUntil(() => AdvertShown, "the launch banner");
        h.Frames(5);
        Assert.Null(h.ShownText);
        Assert.False(_h!.LoadingShown);

        h.Answer(Advert);
        h.WaitForText(TinyStory.FirstLine);
        Assert.Equal(["Open URL: https://launch.example/"], Shown());

        ContinueToTheSecondChapter();
        h.RunUntil(() => Advert.visible, "the start banner");
        h.Frames(5);
        Assert.NotEqual(TinyStory.SecondChapterLine, h.ShownText);
        h.Press(Advert, "BtnClose");
        h.WaitForText(TinyStory.SecondChapterLine);
        Assert.Single(Shown());
    }

    /// <summary>Records the adverts of the networks and ends each at once.</summary>
    private sealed class Recorder : IAdPresenter
    {
        public readonly List<AdsService.AdNetwork> Shown = new();
        public void Present(AdPresentation presentation, Action<AdOutcome> done)
        {
            Shown.Add(presentation.Network);
            done(AdOutcome.Success);
        }
    }

    [Fact]
    public void AReadySegmentedInterstitialTakesThePlaceOfTheStartBanner()
    {
        var h = Start(new PlatformServiceSettings { AdMobAppId = "app-1", AdMobSegmentedUnitId = "segmented-1" });
        h.RunUntil(() => AdvertShown, "the launch banner");
        var recorder = new Recorder();
        h.App.Ads.Platform.Simulation!.Presenter = recorder;
        h.Press(Advert, "BtnClose");
        h.WaitForText(TinyStory.FirstLine);
        Assert.Empty(recorder.Shown);

        ContinueToTheSecondChapter();
        h.WaitForText(TinyStory.SecondChapterLine);
        Assert.Equal([AdsService.AdNetwork.AdMobSegmented], recorder.Shown);
        Assert.False(Advert.visible);
    }
}
