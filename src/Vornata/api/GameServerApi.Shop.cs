/*
 * Serves the shop screens from records the facade already holds, and sends purchases paid with
 * in-game currency. The shop products and exchange offers are read from fields and copied into
 * screen records on each call. The list of local products has two forms: ConvertLocalProducts
 * turns wire records into entries that keep their story position, and ToInfos strips that position
 * for the screens. A purchase looks its product up in the held list, so that list must be loaded
 * first, and the reply then replaces it.
 */
using Vornata.Api;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>
    /// Null until a list arrives; replaced as a whole, not edited in place.
    /// </summary>
    private List<LocalProductEntry>? localProducts;

    /// <summary>The shop's products and exchange offers of the last login, as new records; never fails.</summary>
    public void GetShopProducts(Action<List<ShopProductInfo>?, List<ExchangeProductInfo>?> onFinished, Action<string>? onFailure)
    {
        // A null list stays null, while a null element still yields a record with zero amounts, so
        // the count matches the source.
        var products = shopProducts?.Select(p => new ShopProductInfo
        {
            storeProductId = p?.store_product_id,
            currency = ToCurrency(p?.asset_group ?? 0),
            amount = p?.amount ?? 0,
            bonus = p?.bonus_amount ?? 0,
            title = p?.title,
            description = p?.desc,
            priceText = p?.price,
            hotDeal = p?.hot_deal ?? false,
        }).ToList();
        // The id is the offer's position in the list: the first gets "0", the second "1". It
        // therefore identifies an offer only as long as the list keeps its order.
        var exchanges = exchangeItems?.Select((e, i) => new ExchangeProductInfo
        {
            id = i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            currency = ToCurrency(e?.asset_group_id ?? 0),
            amount = e?.asset_num ?? 0,
            payCurrency = ToCurrency(e?.ex_asset_group_id ?? 0),
            payAmount = e?.ex_asset_num ?? 0,
            title = e?.title,
            description = e?.desc,
        }).ToList();
        onFinished(products, exchanges);
    }

    /// <summary>The products sold for in-game currency, as the last progress load or purchase delivered them.</summary>
    public void GetLocalProducts(Action<List<LocalProductInfo>> onFinished, Action<string> onFailure)
    {
        // Only a missing list fails; an empty one is delivered as an empty list.
        if (ToInfos(localProducts) is { } list) onFinished(list);
        else onFailure("Unable to get local products");
    }

    /// <summary>Buys a product with in-game currency; the server checks the balances and keeps the ownership.</summary>
    public void RequestLocalPurchase(string? productId, int count, Action<List<LocalProductInfo>?, PlayerStatus?> onFinished,
        Action<string> onFailure)
    {
        // ConvertLocalProducts keeps products whose key is null, so without this check a null id
        // could match one of them.
        if (productId is null)
        {
            onFailure("Invalid local product");
            return;
        }
        // A list not yet loaded gives null here too, and ends in the same "not found" failure.
        var entry = localProducts?.FirstOrDefault(p => p.id == productId);
        if (entry is null)
        {
            onFailure("Local product not found");
            return;
        }
        // The story position comes from the held entry, so the caller needs to know only the
        // product id.
        client.RequestLocalPurchase(entry.id, count, entry.dramaId, entry.episodeId, entry.chapterId, reply =>
        {
            // Stored before onFinished runs, so a screen that calls GetLocalProducts from its
            // callback already sees the new owned counts.
            localProducts = ConvertLocalProducts(reply.products);
            onFinished(ToInfos(localProducts), ConvertUserStatus(reply.status));
        }, onFailure);
    }

    /// <summary>
    /// Null elements are dropped here because ToInfos and the purchase lookup read each entry
    /// without a null check.
    /// </summary>
    internal static List<LocalProductEntry>? ConvertLocalProducts(List<LocalProduct>? products) =>
        products?.Where(p => p is not null).Select(p => new LocalProductEntry
        {
            id = p.product_key,
            price = p.ruby_price,
            tickets = p.ticket_price,
            ownedCount = p.owned_count,
            dramaId = p.drama_id,
            episodeId = p.episode_id,
            chapterId = p.chapter_id,
        }).ToList();

    private static List<LocalProductInfo>? ToInfos(List<LocalProductEntry>? entries) =>
        entries?.Select(e => new LocalProductInfo { id = e.id, price = e.price, tickets = e.tickets, ownedCount = e.ownedCount }).ToList();
}
