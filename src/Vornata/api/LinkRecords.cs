using Vornata.Api;
namespace Vornata.Player;

/// <summary>Where a promotion banner may be shown.</summary>
public enum BannerPlacement
{
    Launch = 0,
    Start = 1,
    Menu = 2,
    Back = 3,
    Slot = 4,
    Unknown = 5,
}

/// <summary>A banner advertising another story application.</summary>
public sealed class PromoBannerInfo
{
    public string? url;
    public string? image;
    public string? packageName;
    public int weight;
    public List<BannerPlacement>? placements;
}

/// <summary>The links of the menus: application list, social pages and the store page.</summary>
public sealed class SocialUrls
{
    public string? appListUrl;
    public string? communityUrl;
    public string? facebookUrl;
    public string? facebookAppUrl;
    public string? instagramUrl;
    public string? instagramAppUrl;
    public string? twitterUrl;
    public string? twitterAppUrl;
    public string? vkUrl;
    public string? storeUrl;
}
