namespace Vornata.Api;

/// <summary>A product sold for in-game currency, a paid choice inside a chapter; travels as an array of 9 positions.</summary>
public class LocalProduct
{
    public int product_id { get; set; }
    /// <summary>The purchase id that the story's paid choice names; sent back as "product_key".</summary>
    public string? product_key { get; set; }
    /// <summary>Position 2: the server's, not read by the client.</summary>
    public int extra { get; set; }
    public int drama_id { get; set; }
    public int episode_id { get; set; }
    public int chapter_id { get; set; }
    public int ruby_price { get; set; }
    public int ticket_price { get; set; }
    /// <summary>1 or more: the choice is already bought.</summary>
    public int owned_count { get; set; }
}
