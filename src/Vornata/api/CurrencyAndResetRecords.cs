namespace Vornata.Api;

/// <summary>The ticket refill call "050011".</summary>
public static class TicketRefillMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>The video bonus call "050018".</summary>
public static class VideoBonusMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>The currency exchange call "060004".</summary>
public static class ExchangeMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>The progress reset call "050006".</summary>
public static class ResetProgressMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public class Api050011Params
{
    public string id { get; } = "050011";
}

public class Api050011Request
{
    public Api050011Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
}

public class Api050011Response
{
    /// <summary>True when the tickets were refilled.</summary>
    public bool refill { get; set; }
    public UserStatus? status { get; set; }
}

public class Api050018Params
{
    public string id { get; } = "050018";
}

public class Api050018Request
{
    public Api050018Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
}

public class Api050018Response
{
    /// <summary>True when the video bonus was granted.</summary>
    public bool has_bonus { get; set; }
    public UserStatus? status { get; set; }
}

public class ExchangeRequestParams
{
    public string id { get; } = "060004";
    public string? asset_id { get; set; }
    public string? asset_num { get; set; }
    public string? exchange_asset_group_id { get; set; }
    public string? exchange_asset_num { get; set; }
}

public class Api060004Request
{
    public ExchangeRequestParams? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();

    public void SetAssetId(int assetId) => (@params ??= new()).asset_id = DecimalText.Of(assetId);
    public void SetAssetNum(int assetNum) => (@params ??= new()).asset_num = DecimalText.Of(assetNum);

    public void SetExchangeAssetGroupId(AssetGroup group) =>
        (@params ??= new()).exchange_asset_group_id = DecimalText.Of((int)group);

    public void SetExchangeAssetNum(int assetNum) => (@params ??= new()).exchange_asset_num = DecimalText.Of(assetNum);
}

public class Api060004Response
{
    public UserStatus? status { get; set; }
}

public class Api050006Params
{
    public string id { get; } = "050006";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
    public string? save_slot { get; set; }
}

public class Api050006Payload
{
    public Api050006Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
    public void SetEpisodeId(int episodeId) => (@params ??= new()).episode_id = DecimalText.Of(episodeId);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}

public class Api050006EmptyResponse
{
}
