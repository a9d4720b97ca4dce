/*
 * Picks the banners and builds the outgoing links from what is already in memory: the login's
 * banners, user id and audience, the chosen language, the loaded interface texts and the
 * configured settings. Neither method asks the server, so onFinished runs before the call returns
 * and onFailure is not used. What has not been loaded yet shows up as a null list or a null link.
 */
using System.Globalization;
using System.Net;
using Vornata.Api;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>
    /// Compared with the id in the server's language list, not with a title.
    /// </summary>
    private const int VkLanguageId = 6;

    /// <summary>The login's banners for other applications, with their placements; none without a banner list.</summary>
    public void GetAdBanners(Action<List<PromoBannerInfo>?> onFinished, Action<string>? onFailure)
    {
        if (banners is null)
        {
            onFinished(null);
            return;
        }
        // The running application's own banner is dropped. Placements stay null when the server
        // names none, but become an empty list when it names only unknown ones.
        var list = banners
            .Where(b => b is not null && b.package_name != packageName)
            .Select(b => new PromoBannerInfo
            {
                url = b.url,
                image = b.image,
                packageName = b.package_name,
                weight = b.weight,
                placements = b.at?.Select(Placement).Where(p => p != BannerPlacement.Unknown).ToList(),
            })
            .ToList();
        onFinished(list);
    }

    private static BannerPlacement Placement(string? text) => text switch
    {
        "launch" => BannerPlacement.Launch,
        "start" => BannerPlacement.Start,
        "menu" => BannerPlacement.Menu,
        "back" => BannerPlacement.Back,
        "slot" => BannerPlacement.Slot,
        _ => BannerPlacement.Unknown,
    };

    /// <summary>The application list, social and store links for the story's audience and the current language.</summary>
    public void GetSocialUrls(Action<SocialUrls> onFinished, Action<string>? onFailure)
    {
        var male = dramaSex == DramaSex.Male;
        var pages = male ? settings.MalePages : settings.FemalePages;
        // Null when no language is chosen or the list lacks its title; the community link is then
        // the Facebook one and "lang" is left out.
        int? languageId = language is null ? null : languages?.FirstOrDefault(l => l.title == language)?.id;
        var vk = languageId == VkLanguageId ? Configured(pages.VkUrl) : null;
        var facebook = Configured(pages.FacebookUrl);

        string? appList = null;
        if (i18n?.data is { } texts && texts.TryGetValue(male ? "APP_LIST_MALE_URL" : "APP_LIST_FEMALE_URL", out var baseUrl))
        {
            // The receiving page reads each name with its value run on, without "=".
            static string Param(string name, string? value) => value is null ? "" : "&" + name + WebUtility.UrlEncode(value);
            // A null value drops its whole parameter. Package "a.b", user "17" and language 6
            // append "&appnamea.b&userid17&lang6".
            appList = baseUrl + Param("appname", packageName) + Param("userid", userId)
                + Param("lang", languageId?.ToString(CultureInfo.InvariantCulture));
        }

        // The Facebook app link needs both scheme and page id. A store address that already has a
        // query gets "&id=", otherwise "?id=".
        onFinished(new SocialUrls
        {
            appListUrl = appList,
            communityUrl = languageId == VkLanguageId ? vk : facebook,
            facebookUrl = facebook,
            facebookAppUrl = Configured(settings.FacebookAppScheme) is { } scheme && Configured(pages.FacebookPageId) is { } id
                ? scheme + id
                : null,
            instagramUrl = Configured(pages.InstagramUrl),
            instagramAppUrl = male ? Configured(pages.InstagramAppUrl) : null,
            twitterUrl = Configured(pages.TwitterUrl),
            twitterAppUrl = male ? Configured(pages.TwitterAppUrl) : null,
            vkUrl = vk,
            storeUrl = Configured(settings.StoreDetailsUrl) is { } store
                ? store + (store.Contains('?') ? "&" : "?") + "id=" + WebUtility.UrlEncode(packageName ?? "")
                : null,
        });
    }

    // An address the deployment does not configure is no link at all.
    private static string? Configured(string value) => string.IsNullOrEmpty(value) ? null : value;
}
