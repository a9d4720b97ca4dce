/*
 * Holds the requests and replies of four calls: ticket refill, video bonus, currency exchange and
 * progress reset. A request is an array whose element 0 names the call and carries its arguments.
 * In the first three, element 1 is the common part, which makes the server add the user status
 * that the reply exposes under "050001"; the reset has neither. Setters turn numbers into
 * culture-independent text, and they can be called in any order before sending.
 */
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

[WireMap]
public class Api050011Params
{
    [WireKey("id")] public string id { get; } = "050011";
}

/// <summary>
/// Both elements are filled on construction, so a new instance is ready to send as [{"id":
/// "050011"}, {"id": "050001"}], leaving out unset members. Setting common to null drops the
/// question for the user status.
/// </summary>
[WireArray]
public class Api050011Request
{
    [WireIndex(0)] public Api050011Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
}

[WireMap]
public class Api050011Response
{
    /// <summary>True when the tickets were refilled.</summary>
    [WireKey("050011")] public bool refill { get; set; }
    /// <summary>
    /// The balance after the call comes from here; the flag above only tells whether tickets were
    /// refilled and carries no amount.
    /// </summary>
    [WireKey("050001")] public UserStatus? status { get; set; }
}

[WireMap]
public class Api050018Params
{
    [WireKey("id")] public string id { get; } = "050018";
}

[WireArray]
public class Api050018Request
{
    /// <summary>
    /// The call takes no arguments, so the id inside this element is all that tells it from the
    /// refill request.
    /// </summary>
    [WireIndex(0)] public Api050018Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
}

[WireMap]
public class Api050018Response
{
    /// <summary>True when the video bonus was granted.</summary>
    [WireKey("050018")] public bool has_bonus { get; set; }
    [WireKey("050001")] public UserStatus? status { get; set; }
}

[WireMap]
public class ExchangeRequestParams
{
    [WireKey("id")] public string id { get; } = "060004";
    /// <summary>
    /// The numeric arguments are held as text; null means the setter was not called, which a number
    /// defaulting to 0 could not show.
    /// </summary>
    [WireKey("asset_id")] public string? asset_id { get; set; }
    [WireKey("asset_num")] public string? asset_num { get; set; }
    [WireKey("exchange_asset_group_id")] public string? exchange_asset_group_id { get; set; }
    [WireKey("exchange_asset_num")] public string? exchange_asset_num { get; set; }
}

[WireArray]
public class Api060004Request
{
    [WireIndex(0)] public ExchangeRequestParams? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();

    /// <summary>
    /// The ??= rebuilds the parameters if they were set to null, and the new record brings its id
    /// along. A second call overwrites the first value. No range is checked: 12 becomes "12" and -1
    /// becomes "-1".
    /// </summary>
    public void SetAssetId(int assetId) => (@params ??= new()).asset_id = DecimalText.Of(assetId);
    public void SetAssetNum(int assetNum) => (@params ??= new()).asset_num = DecimalText.Of(assetNum);

    /// <summary>
    /// The cast sends the group's number and not its name, so the numeric values of AssetGroup are
    /// part of the protocol and must not be renumbered.
    /// </summary>
    public void SetExchangeAssetGroupId(AssetGroup group) =>
        (@params ??= new()).exchange_asset_group_id = DecimalText.Of((int)group);

    public void SetExchangeAssetNum(int assetNum) => (@params ??= new()).exchange_asset_num = DecimalText.Of(assetNum);
}

[WireMap]
public class Api060004Response
{
    [WireKey("050001")] public UserStatus? status { get; set; }
}

[WireMap]
public class Api050006Params
{
    [WireKey("id")] public string id { get; } = "050006";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
    [WireKey("save_slot")] public string? save_slot { get; set; }
}

/// <summary>
/// Sent without a common element, so no user status is asked for, and the reply type has no place
/// for one.
/// </summary>
[WireArray]
public class Api050006Payload
{
    [WireIndex(0)] public Api050006Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
    public void SetEpisodeId(int episodeId) => (@params ??= new()).episode_id = DecimalText.Of(episodeId);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}

/// <summary>
/// Has no members: a reset hands back no data, so its outcome has to be taken from the call's
/// status.
/// </summary>
[WireMap]
public class Api050006EmptyResponse
{
}
