/*
 * Pairs header lists with request and reply records for a further group of calls, each identified
 * by a fixed six-digit code. A payload wraps its parameter record, and those that also hold a
 * RequestCommon ask for the user status, which their replies expose as status. Setters fill the
 * parameters, creating the record again if it was set to null, and write numbers as invariant
 * text. The types hold data only; sending and decoding happen elsewhere.
 */
namespace Vornata.Api;

// Endpoints the client offers but nothing in the application calls.

public static class Api010003Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class ChapterReportMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class Api012001Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class Api012002Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class Api012003Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class Api012004Messages
{
    /// <summary>
    /// Empty and not null, so code that walks the list needs no special case; this call names no
    /// headers of its own.
    /// </summary>
    public static readonly IReadOnlyList<string> HeaderList = [];
}

public static class Api020005Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public static class Api060003Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public class Api010003PackageNameParams
{
    /// <summary>
    /// Text and not a number, because the leading zero belongs to the code: as an integer it would
    /// become 10003.
    /// </summary>
    public string id { get; } = "010003";
    public string? package_name { get; set; }
}

public class Api010003Payload
{
    public Api010003PackageNameParams? @params { get; set; } = new();

    /// <summary>
    /// Null is accepted and clears an earlier name, unlike SetKeyword, which refuses it.
    /// </summary>
    public void SetPackageName(string? packageName) => (@params ??= new()).package_name = packageName;
}

public class Api010003Response
{
    public Api010003UrlParams? result { get; set; }
}

public class Api010003UrlParams
{
    public string? url { get; set; }
}

public class Api011003EmptyResponse
{
}

public class Api012001Params
{
    public string id { get; } = "012001";
}

/// <summary>
/// There is no setter because the call takes no arguments; the id that a new Api012001Params brings
/// is the whole content.
/// </summary>
public class Api012001Payload
{
    public Api012001Params? @params { get; set; } = new();
}

public class Api012001EmptyResponse
{
}

public class IdCallParams
{
    /// <summary>
    /// The type name does not show the code: this is call "012002", whose header list is in
    /// Api012002Messages.
    /// </summary>
    public string id { get; } = "012002";
}

public class IdCallRequest
{
    public IdCallParams? @params { get; set; } = new();
    /// <summary>
    /// Goes with status in IdCallResponse: this part asks for the user status, so without it there
    /// is no reason to expect one in the reply.
    /// </summary>
    public RequestCommon? common { get; set; } = new();
}

public class IdCallResponse
{
    public UserStatus? status { get; set; }
}

public class Api012003AssetIdParams
{
    public string id { get; } = "012003";
    public string? asset_id { get; set; }
    public string? asset_num { get; set; }
}

public class Api012003Request
{
    public Api012003AssetIdParams? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();

    /// <summary>
    /// Goes through DecimalText so that the user's culture cannot alter the text, for example the
    /// minus sign. The value is not checked, so 0 is sent as "0".
    /// </summary>
    public void SetAssetId(int assetId) => (@params ??= new()).asset_id = DecimalText.Of(assetId);
    public void SetAssetNum(int assetNum) => (@params ??= new()).asset_num = DecimalText.Of(assetNum);
}

public class Api012003Response
{
    public UserStatus? status { get; set; }
}

public class Api012004Params
{
    public string id { get; } = "012004";
}

public class Api012004Payload
{
    public Api012004Params? @params { get; set; } = new();
}

public class Api012004Response
{
    /// <summary>
    /// Null until a list is assigned, so callers must tell "no list" from an empty one before
    /// walking it.
    /// </summary>
    public List<string>? values { get; set; }
}

public class Api020005KeywordParams
{
    public string id { get; } = "020005";
    public string? keyword { get; set; }
}

public class Api020005Payload
{
    public Api020005KeywordParams? @params { get; set; } = new();

    public void SetKeyword(string keyword)
    {
        // Checked before the parameters are touched, so a refused null leaves an earlier keyword
        // in place. An empty string passes.
        ArgumentNullException.ThrowIfNull(keyword);
        (@params ??= new()).keyword = keyword;
    }
}

/// <summary>Reply of "020005"; its entries have no wire form yet, so a decoded one never has them.</summary>
public class Api020005EmptyRecord
{
    public List<AppListEntry>? entries { get; set; }
}

public class AppListEntry
{
    public int drama_id { get; set; }
    public string? title { get; set; }
    public string? comment { get; set; }
    public int new_flg { get; set; }
    public string? package_name { get; set; }
}

public class Api060003ShopProductIdParams
{
    public string id { get; } = "060003";
    public string? shop_product_id { get; set; }
}

public class Api060003Request
{
    public Api060003ShopProductIdParams? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();

    /// <summary>
    /// Takes the numeric product id, so 42 is stored as "42"; the store's own text ids, as in
    /// ShopProductInfo.storeProductId, do not fit here.
    /// </summary>
    public void SetShopProductId(int shopProductId) =>
        (@params ??= new()).shop_product_id = DecimalText.Of(shopProductId);
}

public class Api060003Response
{
    public UserStatus? status { get; set; }
}
