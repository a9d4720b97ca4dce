namespace Vornata.Api;

public class CurrencyAmount
{
    public int ticket { get; set; }
    public int ruby { get; set; }
}

/// <summary>What the user was granted for logging in.</summary>
public class LoginBonus
{
    public CurrencyAmount? bonus { get; set; }
}

public class PromoBannerList
{
    public List<PromoBanner>? dramas { get; set; }
}

/// <summary>A banner advertising another story application.</summary>
public class PromoBanner
{
    public string? url { get; set; }
    public string? image { get; set; }
    public string? package_name { get; set; }
    public int weight { get; set; }
    /// <summary>Places the banner may appear: "launch", "start", "menu", "back", "slot".</summary>
    public List<string>? at { get; set; }
}

public class DramaGroupList
{
    public List<DramaGroup>? drama_group { get; set; }
    public List<DramaInfo>? dmd_list { get; set; }
}

public class DramaGroup
{
    public string? name { get; set; }
    public int type { get; set; }
    public List<Dictionary<string, int>>? banner_list { get; set; }
}

/// <summary>A notice for the start of the application.</summary>
public class StartupNotice
{
    public string? title { get; set; }
    public string? message { get; set; }
    public string? action_text { get; set; }
    public string? deeplink { get; set; }
    public Dictionary<string, string>? referrer { get; set; }
}

public class MinigameStatus
{
    /// <summary>Name under which the minigame is registered in the application.</summary>
    public string? game { get; set; }
    public bool badge { get; set; }
    public bool is_available { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC from which it can be played again.</summary>
    public int available_at { get; set; }
}

/// <summary>Points offered for a rewarded video watched from the menus.</summary>
public class AdBonusOffer
{
    public int bonus { get; set; }
    public string? deeplink { get; set; }
}

/// <summary>Registered with the codec but carried by no login exchange; always an empty array.</summary>
public class StartupEmptyRecord
{
}
