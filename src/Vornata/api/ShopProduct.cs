namespace Vornata.Api;

/// <summary>One product of the shop; travels as an array of 9 positions.</summary>
public class ShopProduct
{
    public int shop_product_id { get; set; }
    /// <summary>The currency the product gives.</summary>
    public AssetGroup asset_group { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    /// <summary>Identifier under which the platform's store sells the product.</summary>
    public string? store_product_id { get; set; }
    /// <summary>Price text as the server gives it.</summary>
    public string? price { get; set; }
    public int amount { get; set; }
    /// <summary>Given on top of <see cref="amount"/>.</summary>
    public int bonus_amount { get; set; }
    /// <summary>The featured offer of its section.</summary>
    public bool hot_deal { get; set; }
}
