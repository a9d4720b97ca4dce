namespace Vornata.Api;

[WireMap]
public class CurrencyAmount
{
    [WireKey("ticket")] public int ticket { get; set; }
    [WireKey("ruby")] public int ruby { get; set; }
}

/// <summary>What the user was granted for logging in.</summary>
[WireMap]
public class LoginBonus
{
    [WireKey("bonus")] public CurrencyAmount? bonus { get; set; }
}

[WireMap]
public class PromoBannerList
{
    [WireKey("dramas")] public List<PromoBanner>? dramas { get; set; }
}

/// <summary>A banner advertising another story application.</summary>
[WireMap]
public class PromoBanner
{
    [WireKey("url")] public string? url { get; set; }
    [WireKey("image")] public string? image { get; set; }
    [WireKey("package_name")] public string? package_name { get; set; }
    [WireKey("weight")] public int weight { get; set; }
    /// <summary>Places the banner may appear: "launch", "start", "menu", "back", "slot".</summary>
    [WireKey("at")] public List<string>? at { get; set; }
}

[WireMap]
public class DramaGroupList
{
    [WireKey("drama_group")] public List<DramaGroup>? drama_group { get; set; }
    [WireKey("dmd_list")] public List<DramaInfo>? dmd_list { get; set; }
}

[WireMap]
public class DramaGroup
{
    [WireKey("name")] public string? name { get; set; }
    [WireKey("type")] public int type { get; set; }
    [WireKey("banner_list")] public List<Dictionary<string, int>>? banner_list { get; set; }
}

/// <summary>A notice for the start of the application.</summary>
[WireMap]
public class StartupNotice
{
    [WireKey("title")] public string? title { get; set; }
    [WireKey("message")] public string? message { get; set; }
    [WireKey("action_text")] public string? action_text { get; set; }
    [WireKey("deeplink")] public string? deeplink { get; set; }
    [WireKey("referrer")] public Dictionary<string, string>? referrer { get; set; }
}

[WireMap]
public class MinigameStatus
{
    /// <summary>Name under which the minigame is registered in the application.</summary>
    [WireKey("game")] public string? game { get; set; }
    [WireKey("badge")] public bool badge { get; set; }
    [WireKey("is_available")] public bool is_available { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC from which it can be played again.</summary>
    [WireKey("available_at")] public int available_at { get; set; }
}

/// <summary>Points offered for a rewarded video watched from the menus.</summary>
[WireMap]
public class AdBonusOffer
{
    [WireKey("bonus")] public int bonus { get; set; }
    [WireKey("deeplink")] public string? deeplink { get; set; }
}

/// <summary>Registered with the codec but carried by no login exchange; always an empty array.</summary>
[WireArray]
public class StartupEmptyRecord
{
}
