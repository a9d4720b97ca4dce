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

[WireMap]
public class Api013001Params
{
    [WireKey("id")] public string id { get; } = "013001";
}

[WireArray]
public class Api013001Request
{
    [WireIndex(0)] public Api013001Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
}

[WireMap]
public class Api013001Response
{
    [WireKey("013001")] public AdRewardStatus? result { get; set; }
    [WireKey("050001")] public UserStatus? status { get; set; }
}

/// <summary>Outcome of one minigame play.</summary>
[WireMap]
public class AdRewardStatus
{
    [WireKey("point")] public int point { get; set; }
    /// <summary>Prize code; 1 to 5 each name a symbol.</summary>
    [WireKey("prize")] public int prize { get; set; }
    /// <summary>Ad bonus step: the multiplier offered for a rewarded video is this plus 1.</summary>
    [WireKey("ad")] public int ad { get; set; }
    [WireKey("adnetwork")] public string? adnetwork { get; set; }
    [WireKey("is_available")] public bool is_available { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC from which it may be played again, 0 for none.</summary>
    [WireKey("available_at")] public int available_at { get; set; }
}

[WireMap]
public class Api013002Params
{
    [WireKey("id")] public string id { get; } = "013002";
}

[WireArray]
public class Api013002Request
{
    [WireIndex(0)] public Api013002Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
}

[WireMap]
public class Api013002Response
{
    [WireKey("013002")] public Api013002PointParams? bonus { get; set; }
    [WireKey("050001")] public UserStatus? status { get; set; }
}

[WireMap]
public class Api013002PointParams
{
    [WireKey("point")] public int point { get; set; }
}
