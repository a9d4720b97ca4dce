namespace Vornata.Api;

/// <summary>The minigame play call "013001".</summary>
public static class MinigameStartMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>The minigame advertisement bonus call "013002".</summary>
public static class MinigameAdBonusMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public class Api013001Params
{
    public string id { get; } = "013001";
}

public class Api013001Request
{
    public Api013001Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
}

public class Api013001Response
{
    public AdRewardStatus? result { get; set; }
    public UserStatus? status { get; set; }
}

/// <summary>Outcome of one minigame play.</summary>
public class AdRewardStatus
{
    public int point { get; set; }
    /// <summary>Prize code; 1 to 5 each name a symbol.</summary>
    public int prize { get; set; }
    /// <summary>Ad bonus step: the multiplier offered for a rewarded video is this plus 1.</summary>
    public int ad { get; set; }
    public string? adnetwork { get; set; }
    public bool is_available { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC from which it may be played again, 0 for none.</summary>
    public int available_at { get; set; }
}

public class Api013002Params
{
    public string id { get; } = "013002";
}

public class Api013002Request
{
    public Api013002Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
}

public class Api013002Response
{
    public Api013002PointParams? bonus { get; set; }
    public UserStatus? status { get; set; }
}

public class Api013002PointParams
{
    public int point { get; set; }
}
