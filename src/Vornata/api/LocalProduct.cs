namespace Vornata.Api;

/// <summary>A product sold for in-game currency, a paid choice inside a chapter; travels as an array of 9 positions.</summary>
[WireArray]
public class LocalProduct
{
    [WireIndex(0)] public int product_id { get; set; }
    /// <summary>The purchase id that the story's paid choice names; sent back as "product_key".</summary>
    [WireIndex(1)] public string? product_key { get; set; }
    /// <summary>Position 2: the server's, not read by the client.</summary>
    [WireIndex(2)] public int extra { get; set; }
    [WireIndex(3)] public int drama_id { get; set; }
    [WireIndex(4)] public int episode_id { get; set; }
    [WireIndex(5)] public int chapter_id { get; set; }
    [WireIndex(6)] public int ruby_price { get; set; }
    [WireIndex(7)] public int ticket_price { get; set; }
    /// <summary>1 or more: the choice is already bought.</summary>
    [WireIndex(8)] public int owned_count { get; set; }
}
