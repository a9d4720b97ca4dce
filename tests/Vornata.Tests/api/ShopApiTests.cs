/*
 * Exercises the shop calls of the API facade against a test server: buying local products,
 * exchanging one currency for another, and reading the shop lists. Each test opens its own session
 * over the same seeded offers, calls the facade through Ok or Fails, which hand back the result or
 * the error message, and then compares the reply, the recorded requests and the server's balances.
 * The expected sums start from 10 rubies, 3 tickets and 0 points. Local products need Load first,
 * while exchanges and shop lists are read without it.
 */
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class ShopApiTests
{
    /// <summary>Two premium choices of chapter c11 (episode 100): a cheap one and one beyond the starting rubies.</summary>
    private static PlaySession Session() => new(s =>
    {
        // The third product differs in its drama (7 instead of 42), so the server holds it but the
        // session's story must not offer it.
        s.State.LocalProducts =
        [
            new LocalProduct { product_id = 1, product_key = "k1", drama_id = 42, episode_id = 100, chapter_id = 1, ruby_price = 4, ticket_price = 1 },
            new LocalProduct { product_id = 2, product_key = "k2", drama_id = 42, episode_id = 100, chapter_id = 1, ruby_price = 50 },
            new LocalProduct { product_id = 3, product_key = "other", drama_id = 7, episode_id = 100, chapter_id = 1, ruby_price = 1 },
        ];
        // An offer is addressed by its position in this list, not by asset_id, so reordering the
        // entries changes what ids "0" and "1" mean in the tests below.
        s.World.ExchangeItems =
        [
            new ShopExchangeItem { asset_id = 11, asset_group_id = AssetGroup.Ticket, asset_num = 2, ex_asset_group_id = AssetGroup.Ruby, ex_asset_num = 6, title = "Two tickets" },
            new ShopExchangeItem { asset_id = 12, asset_group_id = AssetGroup.Ruby, asset_num = 1, ex_asset_group_id = AssetGroup.Point, ex_asset_num = 100 },
        ];
        // The second product has an asset group without a matching currency, which the list test
        // needs for its -1 case.
        s.World.ShopProducts =
        [
            new ShopProduct { shop_product_id = 5, asset_group = AssetGroup.Ruby, title = "Rubies", desc = "d", store_product_id = "rubies_10", price = "0,99 €", amount = 10, bonus_amount = 2, hot_deal = true },
            new ShopProduct { shop_product_id = 6, asset_group = AssetGroup.Other, store_product_id = "odd" },
        ];
    });

    /// <summary>
    /// Ok takes a single value, so the two callback arguments are packed into a tuple. The quantity
    /// is fixed at 1.
    /// </summary>
    private static (List<LocalProductInfo>? Products, PlayerStatus? Status) Buy(PlaySession s, string? id) =>
        s.Ok<(List<LocalProductInfo>?, PlayerStatus?)>((ok, fail) => s.Api.RequestLocalPurchase(id, 1, (p, st) => ok((p, st)), fail));

    [Fact]
    public void APurchaseNeedsEnoughRubiesOnTheServerAndIsChargedOnlyOnce()
    {
        using var s = Session();
        // Without a loaded story there is no drama or episode to list products for, and the call
        // fails instead of giving an empty list.
        Assert.Equal("Unable to get local products", s.Fails<List<LocalProductInfo>>(s.Api.GetLocalProducts));
        s.Load();
        var offered = s.Ok<List<LocalProductInfo>>(s.Api.GetLocalProducts);
        // The tuples hold id, ruby price, ticket price and owned count. k2 sets no ticket_price
        // and so shows 0; "other" is missing.
        Assert.Equal([("k1", 4, 1, 0), ("k2", 50, 0, 0)], offered.Select(p => (p.id, p.price, p.tickets, p.ownedCount)));

        // k2 costs 50 rubies and only 10 are there, so the refusal comes as a status from the
        // server.
        Assert.Equal("X_RESPONSE_STATUS: Error",
            s.Fails<bool>((ok, fail) => s.Api.RequestLocalPurchase("k2", 1, (_, _) => ok(true), fail)));
        Assert.Equal((10, 3), (s.ServerStatus.ruby, s.ServerStatus.ticket));

        var (products, status) = Buy(s, "k1");
        // k1 takes both of its prices at once: 10 - 4 = 6 rubies and 3 - 1 = 2 tickets.
        Assert.Equal((6, 2), (status!.rubies, status.tickets));
        Assert.Equal([1, 0], products!.Select(p => p.ownedCount));
        // Numbers travel as text, and drama and episode appear in both the purchase part and the
        // product list part of the request.
        var request = ApiCodec.Decode<LocalProductsRequest>(s.T.Srv.Requests.WithCode("080002").Last().Body)!;
        Assert.Equal(("k1", "1", "42", "100", "1", "42", "100"), (request.request080002!.product_key, request.request080002.product_num,
            request.request080002.drama_id, request.request080002.episode_id, request.request080002.chapter_id,
            request.request080001!.drama_id, request.request080001.episode_id));

        // Bought again (a resend, say): answered as owned, nothing charged.
        var (_, again) = Buy(s, "k1");
        Assert.Equal((6, 2), (again!.rubies, again.tickets));
        Assert.Equal((6, 2), (s.ServerStatus.ruby, s.ServerStatus.ticket));
        Assert.Equal(1, s.Ok<List<LocalProductInfo>>(s.Api.GetLocalProducts)[0].ownedCount);
    }

    [Fact]
    public void APurchaseOfAProductTheFacadeDoesNotHoldSendsNothing()
    {
        using var s = Session();
        s.Load();
        // Counted after Load, so that only requests caused by the two failing purchases could
        // change the number.
        var before = s.ApiRequests("080002");

        Assert.Equal("Local product not found", s.Fails<bool>((ok, fail) => s.Api.RequestLocalPurchase("other", 1, (_, _) => ok(true), fail)));
        Assert.Equal("Invalid local product", s.Fails<bool>((ok, fail) => s.Api.RequestLocalPurchase(null, 1, (_, _) => ok(true), fail)));
        Assert.Equal(before, s.ApiRequests("080002"));
    }

    [Fact]
    public void AnExchangeSendsTheOfferAtItsPositionAndTheServerChecksThePayingBalance()
    {
        using var s = Session();

        // Offer "0" gives 2 tickets for 6 rubies: 10 - 6 = 4 rubies, 3 + 2 = 5 tickets.
        var status = s.Ok<PlayerStatus?>((ok, fail) => s.Api.RequestExchange("0", ok, fail));
        Assert.Equal((4, 5), (status!.rubies, status.tickets));
        // The position is resolved on the client: the request names asset 11 with both amounts,
        // not "0".
        var sent = ApiCodec.Decode<Api060004Request>(s.T.Srv.Requests.WithCode("060004").Last().Body)!.@params!;
        Assert.Equal(("11", "2", "2", "6"), (sent.asset_id, sent.asset_num, sent.exchange_asset_group_id, sent.exchange_asset_num));

        // Six rubies more than are left: refused by the server, balances unchanged.
        Assert.Equal("X_RESPONSE_STATUS: Error", s.Fails<PlayerStatus?>((ok, fail) => s.Api.RequestExchange("0", ok, fail)));
        // Offer "1" costs 100 points and the balance is 0, so this refusal checks a different
        // paying currency.
        Assert.Equal("X_RESPONSE_STATUS: Error", s.Fails<PlayerStatus?>((ok, fail) => s.Api.RequestExchange("1", ok, fail)));
        Assert.Equal((4, 5, 0), (s.ServerStatus.ruby, s.ServerStatus.ticket, s.ServerStatus.point));
    }

    /// <summary>
    /// Two offers exist, so "2" is the first position past the end. A null id adds nothing to the
    /// message, which then has two spaces in a row.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("-1")]
    [InlineData("one")]
    [InlineData(null)]
    public void AnExchangeIdThatNamesNoOfferFailsWithoutARequest(string? id)
    {
        using var s = Session();
        Assert.Equal("Product with id " + id + " not Found", s.Fails<PlayerStatus?>((ok, fail) => s.Api.RequestExchange(id, ok, fail)));
        Assert.Equal(0, s.ApiRequests("060004"));
    }

    [Fact]
    public void TheShopListsComeFromTheLoginWithTheirCurrencies()
    {
        using var s = Session();

        var (products, exchanges) = s.Ok<(List<ShopProductInfo>?, List<ExchangeProductInfo>?)>((ok, fail) =>
            s.Api.GetShopProducts((p, e) => ok((p, e)), fail));

        var first = products![0];
        Assert.Equal(("rubies_10", CurrencyKind.Ruby, 10, 2, "Rubies", "d", "0,99 €", true),
            (first.storeProductId, first.currency, first.amount, first.bonus, first.title, first.description, first.priceText, first.hotDeal));
        // A group with no currency is passed on as -1 rather than dropped, so the product keeps
        // its place in the list.
        Assert.Equal((CurrencyKind)(-1), products[1].currency);
        // The ids are the list positions as text, the same ones RequestExchange accepts.
        Assert.Equal([("0", CurrencyKind.Ticket, 2, CurrencyKind.Ruby, 6), ("1", CurrencyKind.Ruby, 1, CurrencyKind.Point, 100)],
            exchanges!.Select(e => (e.id!, e.currency, e.amount, e.payCurrency, e.payAmount)));
    }
}
