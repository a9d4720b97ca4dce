/*
 * Checks the promotion banners and the social links that the facade derives from settings,
 * downloaded texts, the sex set in the story, the language and the user. Start prepares the
 * server's world, and LoggedIn then takes a facade through language list, language choice, texts
 * and, if wanted, login. Tests vary one or more of these inputs and compare the resulting
 * addresses.
 */
using Vornata.Api;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class LinksTests
{
    private static readonly ApiServerSettings.SocialPages Female = new()
    {
        FacebookUrl = "https://fb.example/her", FacebookPageId = "111", InstagramUrl = "https://ig.example/her",
        InstagramAppUrl = "ig://her", TwitterUrl = "https://tw.example/her", TwitterAppUrl = "tw://her", VkUrl = "https://vk.example/her",
    };

    /// <summary>
    /// Each value differs from its counterpart in Female, so a link taken from the wrong set fails
    /// the comparison.
    /// </summary>
    private static readonly ApiServerSettings.SocialPages Male = new()
    {
        FacebookUrl = "https://fb.example/him", FacebookPageId = "222", InstagramUrl = "https://ig.example/him",
        InstagramAppUrl = "ig://him", TwitterUrl = "https://tw.example/him", TwitterAppUrl = "tw://him", VkUrl = "https://vk.example/him",
    };

    /// <summary>
    /// Keeps the addresses of the context's own server, so calls still reach it, and adds the store
    /// and page settings from which the links are built.
    /// </summary>
    private static ApiServerSettings LinkSettings(ApiTestContext t)
    {
        var s = t.Settings();
        return new ApiServerSettings
        {
            ServerUrl = s.ServerUrl, OAuthUrl = s.OAuthUrl, OAuthClientSecret = s.OAuthClientSecret,
            StoreDetailsUrl = "https://store.example/details", FacebookAppScheme = "fb://page/", FemalePages = Female, MalePages = Male,
        };
    }

    /// <summary>
    /// FillWorld has to run first, because the lines after it change the story, languages and texts
    /// it supplies.
    /// </summary>
    private static ApiTestContext Start(bool male = false, bool vk = false, bool listText = true)
    {
        var t = new ApiTestContext();
        StoryPackage.FillWorld(t.Srv.World);
        if (male) t.Srv.World.Story!.sex = Vornata.Api.DramaSex.Male;
        if (vk) t.Srv.World.Languages.Add(new LanguageEntry { id = 6, title = "Русский", version = "1" });
        // The texts for language 6 are present in each case, but the language can be chosen by
        // title only when vk has added it to the list.
        t.Srv.World.Texts[6] = new LanguagePack { language_id = 6, version = "1", i18n = [] };
        if (listText)
            foreach (var pack in t.Srv.World.Texts.Values)
                pack.i18n = [.. pack.i18n!, new I18nEntry { key = "APP_LIST_FEMALE_URL", text = "https://apps.example/f?x=1" },
                    new I18nEntry { key = "APP_LIST_MALE_URL", text = "https://apps.example/m?x=1" }];
        new StoryPackage().Publish(t.Srv.World);
        return t;
    }

    /// <summary>
    /// The counter marks finished steps, and each wait ends before the next step starts. The order
    /// matters: SetLanguage looks the title up in the downloaded list, and the texts are fetched
    /// for the language chosen.
    /// </summary>
    private static GameServerApi LoggedIn(ApiTestContext t, string language = "English", bool login = true)
    {
        var api = t.Facade(settings: LinkSettings(t));
        var done = 0;
        api.DownloadLanguageList(_ => done++, Assert.Fail);
        t.RunUntil(() => done == 1);
        api.SetLanguage(language, () => done++, Assert.Fail);
        t.RunUntil(() => done == 2);
        api.DownloadI18N(_ => done++, Assert.Fail);
        t.RunUntil(() => done == 3);
        if (login)
        {
            api.Login("a", ApiTestContext.Package, "", (_, _, _, _) => done++, Assert.Fail);
            t.RunUntil(() => done == 4);
        }
        return api;
    }

    private static SocialUrls Urls(GameServerApi api)
    {
        SocialUrls? urls = null;
        // There is no wait here, so the callback has to run before GetSocialUrls returns;
        // otherwise the result would still be null.
        api.GetSocialUrls(u => urls = u, Assert.Fail);
        return urls!;
    }

    [Fact]
    public void BannersForOtherApplicationsKeepTheirKnownPlacements()
    {
        using var t = Start();
        var api = LoggedIn(t);
        List<PromoBannerInfo>? banners = null;

        api.GetAdBanners(b => banners = b, Assert.Fail);

        var banner = Assert.Single(banners!);
        Assert.Equal(("other.app", "https://store/other", "i.png", 3), (banner.packageName, banner.url, banner.image, banner.weight));
        Assert.Equal([BannerPlacement.Menu, BannerPlacement.Slot], banner.placements);
    }

    [Fact]
    public void NoBannersBeforeTheLogin()
    {
        using var t = Start();
        // Starts as an empty list, so the null asserted below proves that the callback ran and
        // passed null.
        List<PromoBannerInfo>? banners = [];

        t.Facade().GetAdBanners(b => banners = b, Assert.Fail);

        Assert.Null(banners);
    }

    [Fact]
    public void TheFemaleAudienceGetsHerPagesAndNoAppLinks()
    {
        using var t = Start();
        var urls = Urls(LoggedIn(t));

        // The text from the language pack is extended by package, user and language, each name
        // followed directly by its value.
        Assert.Equal("https://apps.example/f?x=1&appnameapp.vornata.test&useriduser-1&lang1", urls.appListUrl);
        Assert.Equal("https://fb.example/her", urls.communityUrl);
        Assert.Equal("fb://page/111", urls.facebookAppUrl);
        Assert.Equal(("https://ig.example/her", "https://tw.example/her"), (urls.instagramUrl, urls.twitterUrl));
        // The Female set does contain application addresses for both services, so null here is a
        // decision of the code and not a gap in the settings.
        Assert.Null(urls.instagramAppUrl);
        Assert.Null(urls.twitterAppUrl);
        Assert.Null(urls.vkUrl);
        Assert.Equal("https://store.example/details?id=app.vornata.test", urls.storeUrl);
    }

    [Fact]
    public void TheMaleAudienceInLanguageSixGetsTheVkPageAsCommunity()
    {
        using var t = Start(male: true, vk: true);
        var urls = Urls(LoggedIn(t, "Русский"));

        Assert.Equal("https://vk.example/him", urls.vkUrl);
        // In this case the community link follows the VK page, whereas for the female audience in
        // language 1 it is the Facebook page.
        Assert.Equal(urls.vkUrl, urls.communityUrl);
        Assert.Equal(("ig://him", "tw://him"), (urls.instagramAppUrl, urls.twitterAppUrl));
        Assert.Equal("https://apps.example/m?x=1&appnameapp.vornata.test&useriduser-1&lang6", urls.appListUrl);
    }

    [Fact]
    public void WithoutTheListTextThereIsNoAppListButTheOtherLinksStay()
    {
        using var t = Start(listText: false);
        var urls = Urls(LoggedIn(t));

        // Only this link needs a downloaded text; the others come from the settings.
        Assert.Null(urls.appListUrl);
        Assert.NotNull(urls.facebookUrl);
        Assert.NotNull(urls.storeUrl);
    }

    [Fact]
    public void AUserWithoutIdentifierGetsAnAppListWithoutTheUserPart()
    {
        using var t = Start();
        var urls = Urls(LoggedIn(t, login: false));

        // Without a login there is no user id, and the whole user part is dropped instead of being
        // sent empty.
        Assert.Equal("https://apps.example/f?x=1&appnameapp.vornata.test&lang1", urls.appListUrl);
    }
}
