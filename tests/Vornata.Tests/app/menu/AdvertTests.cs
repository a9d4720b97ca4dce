/*
 * Checks how MainMenuController picks, shows and records picture adverts, and how link buttons are
 * recorded. A test sets adBanners, writes the pictures into the cache folder with Cache, and calls
 * ShowAd with a placement and a result callback. It then answers the dialog by tapping its
 * buttons. Metrics reads back what the analytics service recorded, leaving out the records that
 * were there when the test was constructed. Replacing drawNumber makes the weighted choice
 * predictable.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Services;

namespace Vornata.Tests.App.Menus;

/// <summary>Picture adverts: weighted choice among the banners of a placement, pictures from the cache, metrics.</summary>
public sealed class AdvertTests : IDisposable
{
    private readonly MenuStage _m = new();
    private readonly MainMenuController _c;
    private readonly AnalyticsService _analytics;
    private readonly int _baseline;

    public AdvertTests()
    {
        _analytics = new AnalyticsService(new PlatformServiceSettings(), CrashReportMetadata.Desktop(), _m.Steps);
        // Records a run before left in the shared data folder are no concern of these tests.
        _baseline = _analytics.Records.Count;
        _c = _m.Controller(_analytics);
    }

    public void Dispose() => _m.Dispose();

    private static PromoBannerInfo Banner(string package, int weight, params BannerPlacement[] placements) => new()
    {
        packageName = package, weight = weight, placements = placements.ToList(),
        url = "https://" + package + ".example/", image = "https://img.example/" + package + ".png",
    };

    /// <summary>Puts the banner's picture in the advert cache, so no download is needed.</summary>
    private void Cache(PromoBannerInfo banner)
    {
        // Folder and file name must match what the controller looks up for the banner's image
        // address, or it finds no picture here. Banner always fills in the image, hence the null
        // override.
        var folder = Path.Combine(RuntimeContext.Current.Folders.CachePath, "adbanners");
        Directory.CreateDirectory(folder);
        var png = PngEncoder.Encode(new PixelImage(8, 4));
        File.WriteAllBytes(Path.Combine(folder, LocalFileResourceProvider.CacheFileName(banner.image!)), png);
    }

    /// <summary>
    /// Gives each metrics record as "key:value", for example "ad:pkg;disp;back" for key "ad" and
    /// value "pkg;disp;back". Records of other types are left out.
    /// </summary>
    private string[] Metrics() => _analytics.Records.Skip(_baseline).OfType<Data.MetricsAnalyticsData>().Select(r => r.key + ":" + r.value).ToArray();

    [Fact]
    public void WeightsDecideWhichBannerEachDrawChooses()
    {
        var a = Banner("a", 1, BannerPlacement.Menu);
        var b = Banner("b", 3, BannerPlacement.Menu, BannerPlacement.Back);
        var other = Banner("other", 5, BannerPlacement.Launch);
        _c.adBanners = [other, a, b];
        Cache(a);
        Cache(b);
        var chosen = new List<string>();
        for (var draw = 1; draw <= 4; draw++)
        {
            // Closures share the variable of a for loop, so the copy ties this draw's number to
            // its own round.
            var d = draw;
            // The total is 1 + 3 = 4, because the Launch banner does not take part for Menu. Draw
            // 1 falls to a, and draws 2 to 4 fall to b.
            _c.drawNumber = total => { Assert.Equal(4, total); return d; };
            _c.ShowAd(BannerPlacement.Menu, null);
            Assert.Same(_m.Modal._ad, _m.TopDialog());
            // Closing clears the dialog for the next round and adds no metric, so four rounds
            // leave exactly four records.
            _m.Tap(_m.Modal._ad.Actor, "BtnClose");
        }
        chosen.AddRange(Metrics().Select(x => x.Split(';')[0]));
        Assert.Equal(["ad:a", "ad:b", "ad:b", "ad:b"], chosen);
    }

    [Fact]
    public void ABannerOfNoWeightIsNeverChosenButItsWeightCountsInTheTotal()
    {
        var minus = Banner("minus", -1, BannerPlacement.Start);
        var b = Banner("b", 3, BannerPlacement.Start);
        _c.adBanners = [minus, b];
        Cache(b);
        var totals = new List<int>();
        // Returning the total itself takes the highest possible draw. The total is -1 + 3 = 2, and
        // the draw of 2 must still land on b.
        _c.drawNumber = total => { totals.Add(total); return total; };
        _c.ShowAd(BannerPlacement.Start, null);
        Assert.Equal([2], totals);
        Assert.Same(_m.Modal._ad, _m.TopDialog());
    }

    /// <summary>
    /// Here drawNumber keeps its default. A total of int.MaxValue leaves no room for an exclusive
    /// upper bound of total + 1, and the three weights of the last case add up to more than an int
    /// holds. Even then b0 is expected.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(true, int.MaxValue)]
    [InlineData(true, int.MaxValue, int.MaxValue, 5)]
    public void TheRealDrawNeverThrowsWhateverTheTotal(bool shown, params int[] weights)
    {
        var banners = weights.Select((w, i) => Banner("b" + i, w, BannerPlacement.Start)).ToList();
        banners.ForEach(Cache);
        _c.adBanners = banners;
        var results = new List<bool>();
        _c.ShowAd(BannerPlacement.Start, results.Add);
        if (shown)
        {
            Assert.Same(_m.Modal._ad, _m.TopDialog());
            _m.Tap(_m.Modal._ad.Actor, "BtnClose");
        }
        // Closing the advert and having none to show both report false, once, so this holds for
        // shown and not shown alike.
        Assert.Equal([false], results);
        Assert.Equal(shown ? ["ad:b0;disp;start"] : [], Metrics());
    }

    [Fact]
    public void TakingTheAdvertOpensItsPageAndRecordsDisplayAndJump()
    {
        var a = Banner("pkg", 2, BannerPlacement.Back);
        _c.adBanners = [a];
        Cache(a);
        var results = new List<bool>();
        _c.ShowAd(BannerPlacement.Back, results.Add);
        // Once the advert is up, the busy indicator must be down again.
        Assert.False(_m.Loading.hudVisible);
        _m.Tap(_m.Modal._ad.Actor, "BtnOK");
        Assert.Equal([true], results);
        Assert.Equal(["https://pkg.example/"], _m.Urls);
        Assert.Equal(["ad:pkg;disp;back", "ad:pkg;jump;back"], Metrics());
    }

    [Fact]
    public void NoAdvertWithABalanceShownWithoutEligibleBannersOrWithoutAPicture()
    {
        // Four calls, each with its own reason for no advert: no banners set, only a zero weight
        // or another placement, the ruby balance on show, and a cached file that is not a picture.
        // Each must still call back with false, or a caller waiting for the result would hang.
        var results = new List<bool>();
        _c.ShowAd(BannerPlacement.Menu, results.Add);
        _c.adBanners = [Banner("zero", 0, BannerPlacement.Menu), Banner("x", 4, BannerPlacement.Slot)];
        _c.ShowAd(BannerPlacement.Menu, results.Add);
        var a = Banner("a", 1, BannerPlacement.Menu);
        _c.adBanners = [a];
        Cache(a);
        _m.Menu.ShowRubyBalance(true);
        _c.ShowAd(BannerPlacement.Menu, results.Add);
        _m.Menu.ShowRubyBalance(false);
        // Overwrites the good picture with three bytes that are no PNG, so that only decoding can
        // fail.
        File.WriteAllBytes(Path.Combine(RuntimeContext.Current.Folders.CachePath, "adbanners", LocalFileResourceProvider.CacheFileName(a.image!)), [1, 2, 3]);
        _c.ShowAd(BannerPlacement.Menu, results.Add);
        Assert.Equal([false, false, false, false], results);
        Assert.False(_m.Modal.HasModals());
        Assert.False(_m.Loading.hudVisible);
    }

    [Fact]
    public void LinkButtonsRecordTheirClickBeforeOpening()
    {
        _c.SetSocialUrls(new SocialUrls { appListUrl = "https://stories.example/", facebookUrl = "https://fb.example/", facebookAppUrl = "fbapp://p" });
        _m.Menu.ShowMainMenu();
        _m.TapMain("MoreStories");
        _m.TapMain("Facebook");
        Assert.Equal(["click:gl_url", "click:fb"], Metrics());
        // With both a web and an app address set for Facebook, the app address is opened first.
        Assert.Equal(["https://stories.example/", "fbapp://p"], _m.Urls);
    }

    [Theory]
    [InlineData(BannerPlacement.Launch, "launch")]
    [InlineData(BannerPlacement.Slot, "slot")]
    [InlineData(BannerPlacement.Unknown, "")]
    public void PlacementsHaveTheirMetricsNames(BannerPlacement placement, string name)
    {
        Assert.Equal(name, MainMenuController.PlacementName(placement));
    }
}
