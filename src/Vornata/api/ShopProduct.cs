namespace Vornata.Api;

/// <summary>One product of the shop; travels as an array of 9 positions.</summary>
[WireArray]
public class ShopProduct
{
    [WireIndex(0)] public int shop_product_id { get; set; }
    /// <summary>The currency the product gives.</summary>
    [WireIndex(1)] public AssetGroup asset_group { get; set; }
    [WireIndex(2)] public string? title { get; set; }
    [WireIndex(3)] public string? desc { get; set; }
    /// <summary>Identifier under which the platform's store sells the product.</summary>
    [WireIndex(4)] public string? store_product_id { get; set; }
    /// <summary>Price text as the server gives it.</summary>
    [WireIndex(5)] public string? price { get; set; }
    [WireIndex(6)] public int amount { get; set; }
    /// <summary>Given on top of <see cref="amount"/>.</summary>
    [WireIndex(7)] public int bonus_amount { get; set; }
    /// <summary>The featured offer of its section.</summary>
    [WireIndex(8)] public bool hot_deal { get; set; }
}
