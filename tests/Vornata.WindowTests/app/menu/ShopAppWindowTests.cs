/*
 * Runs the whole program against a local story server that offers two exchanges, walks from the
 * story through the menu to the shop, and buys the first offer. The offers and texts must be on
 * the server before it publishes and the app starts. After each tap that changes the screen, the
 * test runs the app until the expected control is active.
 */
using Vornata.Api;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.UI;
using Vornata.WindowTests.Support;
using static Vornata.WindowTests.Support.StoryServer;

namespace Vornata.WindowTests.App;

/// <summary>The shop of the assembled program: the server's exchange offers, bought with a tap.</summary>
[Collection("Window")]
public sealed class ShopAppWindowTests : IDisposable
{
    private readonly StoryServer _server = OneLine("A quiet line");

    public void Dispose() => _server.Dispose();

    [Fact]
    public void TheExchangeTabListsTheServersOffersAndATapExchangesOneAndUpdatesTheBalances()
    {
        // A new reader has 10 rubies and 3 tickets.
        _server.World.ExchangeItems.Add(new ShopExchangeItem { asset_id = 11, asset_group_id = AssetGroup.Ticket, asset_num = 5, ex_asset_group_id = AssetGroup.Ruby, ex_asset_num = 4 });
        _server.World.ExchangeItems.Add(new ShopExchangeItem { asset_id = 12, asset_group_id = AssetGroup.Ruby, asset_num = 2, ex_asset_group_id = AssetGroup.Point, ex_asset_num = 30 });
        _server.Texts["EXCHANGE_COMPLETE"] = "Exchanged.";
        _server.Publish();
        using var app = new AppWindow(_server);
        app.Start();
        app.WaitForText("A quiet line");
        app.User.TapControl("BtnHome");
        app.RunUntil(() => app.IsActive("BtnShop"), "the menu");
        app.User.TapControl("BtnShop");
        app.RunUntil(() => app.IsActive("TabExchange"), "the shop");
        var shop = app.Find<ShopUI>();
        // Reads the price text of the rows that are switched on; children of the content that are
        // inactive are skipped, so the result is what the open tab lists.
        string[] Rows() => shop._content.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehavior<ShopItemUI>()!._price.Text).ToArray();

        // The rubies and tickets tabs list nothing of the exchanges. A click on a tab's caption switches to it.
        app.User.TapControl("TabTickets/Label");
        Assert.Equal(ShopUI.Tab.Tickets, shop.CurrentTab);
        app.User.TapControl("TabRubies/Label");
        Assert.Equal(ShopUI.Tab.Rubies, shop.CurrentTab);
        Assert.Empty(Rows());
        app.User.TapControl("TabExchange/Label");
        app.Frames(2);
        Assert.Equal(ShopUI.Tab.Exchange, shop.CurrentTab);
        Assert.Equal(["4\u00a0ruby", "30\u00a0pt"], Rows()); // kept on one line
        AppWindow.Keep(app.Shot(), "shop-exchange");

        string Balance(string box) => app.FindActor(box).GetBehaviorInChildren<UiLabel>()!.Text;
        Assert.Equal(("10", "3"), (Balance("RubyBox"), Balance("TicketBox")));
        // The first active row is the ticket offer: it costs 4 rubies and gives 5 tickets, so 10
        // rubies and 3 tickets become 6 and 8.
        app.User.TapControl(shop._content.Children.First(c => c.ActiveSelf));
        // The wait watches the tickets alone, and the rubies are checked straight after it, so
        // both balances have to change together.
        app.RunUntil(() => Balance("TicketBox") == "8", "the new balances");
        Assert.Equal("6", Balance("RubyBox"));
        AppWindow.Keep(app.Shot(), "shop-exchanged");
    }
}
