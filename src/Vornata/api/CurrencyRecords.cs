namespace Vornata.Player;

/// <summary>The application's currencies; a server asset group outside them maps to -1.</summary>
public enum CurrencyKind
{
    Ruby = 0,
    Ticket = 1,
    Point = 2,
}

/// <summary>One product of the shop.</summary>
public sealed class ShopProductInfo
{
    public string? storeProductId;
    public CurrencyKind currency;
    public int amount;
    public int bonus;
    public string? title;
    public string? description;
    public string? priceText;
    public bool hotDeal;
}

/// <summary>One exchange offer; its id is its position in the login's exchange list.</summary>
public sealed class ExchangeProductInfo
{
    public string? id;
    public CurrencyKind currency;
    public int amount;
    public CurrencyKind payCurrency;
    public int payAmount;
    public string? title;
    public string? description;
}

/// <summary>A product sold for in-game currency (a premium choice), as callers see it.</summary>
public sealed class LocalProductInfo
{
    /// <summary>The product key, which the story's paid choice names.</summary>
    public string? id;
    /// <summary>Rubies.</summary>
    public int price;
    /// <summary>Tickets needed besides the rubies.</summary>
    public int tickets;
    public int ownedCount;
}

/// <summary>The facade's own copy of a local product, with the place it is sold at.</summary>
public sealed class LocalProductEntry
{
    public string? id;
    public int price;
    public int tickets;
    public int ownedCount;
    public int dramaId;
    public int episodeId;
    public int chapterId;
}

/// <summary>The outcome of one minigame play.</summary>
public sealed class MinigameResult
{
    public int points;
    /// <summary>Name of the symbol the reels stop on; none for an unknown prize.</summary>
    public string? symbol;
    /// <summary>Ad bonus step: a rewarded video after the play multiplies the reward by this plus 1.</summary>
    public int ad;
    public string? adNetwork;
    public bool isAvailable;
    /// <summary>Seconds since 1970-01-01 UTC from which the minigame can be played again; 0 for none.</summary>
    public int availableAt;
}
