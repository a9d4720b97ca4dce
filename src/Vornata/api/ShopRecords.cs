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
public class Api060001Params2
{
    public string id { get; } = "060001";
}

/// <summary>Asks for the shop's currency exchanges.</summary>
public class Api060002Params
{
    public string id { get; } = "060002";
}

public class Api060001Payload
{
    public Api060001Params2? request060001 { get; set; } = new();
    public Api060002Params? request060002 { get; set; } = new();
}

public class Api060001Response
{
    public List<ShopProduct>? products { get; set; }
    public List<ShopExchangeItem>? exchanges { get; set; }
}

/// <summary>One exchange of one currency for another.</summary>
public class ShopExchangeItem
{
    /// <summary>Sent back as "asset_id" of the exchange call.</summary>
    public int asset_id { get; set; }
    /// <summary>The currency the user receives.</summary>
    public AssetGroup asset_group_id { get; set; }
    public int asset_num { get; set; }
    /// <summary>The currency the user pays.</summary>
    public AssetGroup ex_asset_group_id { get; set; }
    public int ex_asset_num { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
}

/// <summary>Purchase of a product with in-game currency.</summary>
public class LocalProductsProductKeyParams
{
    public string id { get; } = "080002";
    public string? product_key { get; set; }
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
    public string? chapter_id { get; set; }
    public string? product_num { get; set; }
}

/// <summary>Asks for the products sold for in-game currency.</summary>
public class LocalProductsParams
{
    public string id { get; } = "080001";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
}

public class LocalProductsResponse
{
    public UserStatus? status { get; set; }
    public List<LocalProduct>? products { get; set; }
}
