namespace Vornata.Api;

/// <summary>Header list of the shop-list call "060001"/"060002".</summary>
public static class ShopProductMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Header list of the purchase with in-game currency "080002"/"080001".</summary>
public static class LocalPurchaseMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Asks for the shop's product list.</summary>
[WireMap]
public class Api060001Params2
{
    [WireKey("id")] public string id { get; } = "060001";
}

/// <summary>Asks for the shop's currency exchanges.</summary>
[WireMap]
public class Api060002Params
{
    [WireKey("id")] public string id { get; } = "060002";
}

[WireArray]
public class Api060001Payload
{
    [WireIndex(0)] public Api060001Params2? request060001 { get; set; } = new();
    [WireIndex(1)] public Api060002Params? request060002 { get; set; } = new();
}

[WireMap]
public class Api060001Response
{
    [WireKey("060001")] public List<ShopProduct>? products { get; set; }
    [WireKey("060002")] public List<ShopExchangeItem>? exchanges { get; set; }
}

/// <summary>One exchange of one currency for another.</summary>
[WireMap]
public class ShopExchangeItem
{
    /// <summary>Sent back as "asset_id" of the exchange call.</summary>
    [WireKey("asset_id")] public int asset_id { get; set; }
    /// <summary>The currency the user receives.</summary>
    [WireKey("asset_group_id")] public AssetGroup asset_group_id { get; set; }
    [WireKey("asset_num")] public int asset_num { get; set; }
    /// <summary>The currency the user pays.</summary>
    [WireKey("ex_asset_group_id")] public AssetGroup ex_asset_group_id { get; set; }
    [WireKey("ex_asset_num")] public int ex_asset_num { get; set; }
    [WireKey("title")] public string? title { get; set; }
    [WireKey("desc")] public string? desc { get; set; }
}

/// <summary>Purchase of a product with in-game currency.</summary>
[WireMap]
public class LocalProductsProductKeyParams
{
    [WireKey("id")] public string id { get; } = "080002";
    [WireKey("product_key")] public string? product_key { get; set; }
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
    [WireKey("chapter_id")] public string? chapter_id { get; set; }
    [WireKey("product_num")] public string? product_num { get; set; }
}

/// <summary>Asks for the products sold for in-game currency.</summary>
[WireMap]
public class LocalProductsParams
{
    [WireKey("id")] public string id { get; } = "080001";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
}

[WireMap]
public class LocalProductsResponse
{
    [WireKey("050001")] public UserStatus? status { get; set; }
    [WireKey("080001")] public List<LocalProduct>? products { get; set; }
}
