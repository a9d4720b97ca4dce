/*
 * Fills the shop with product rows and checks what each tab lists, which hot-deal tile is visible
 * and what taps run. SetItems hands over the rows of all tabs at once; ShowShop or a tap on a tab
 * then picks those to build, so Rows reflects the current tab alone. The tiles, the earn-points
 * entry and the balance boxes in the header also depend on the tab. Click actions log to a shared
 * list.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;

namespace Vornata.Tests.App.Menus;

/// <summary>The shop: rows per tab from templates, the hot-deal tile, icons, the header boxes and the earn-points entry.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly MenuStage _m = new();
    private readonly List<string> _log = new();

    public void Dispose() => _m.Dispose();

    private ShopUI Shop => _m.Menu._shop;

    /// <summary>
    /// The price doubles as the log entry, so it must differ between rows whose taps are to be told
    /// apart.
    /// </summary>
    private ShopUI.ProductRow Row(ShopUI.Tab tab, ShopUI.Currency currency, string price, int amount, bool hot = false) => new()
    {
        rowKind = tab, rowCurrency = currency, priceText = price, amount = amount, hot = hot,
        clickAction = () => _log.Add(price),
    };

    /// <summary>
    /// Reads the built items from the content in display order; the cast-free lookup gives null for
    /// a child that is no shop item.
    /// </summary>
    private ShopItemUI[] Rows() => Shop._content.Children.Select(c => c.GetBehavior<ShopItemUI>()!).ToArray();

    [Fact]
    public void EachTabListsItsRowsAndTheHotTileShowsTheLastHotRow()
    {
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SHOP_RUBY_AMOUNT"] = "{0} rubies" });
        // Two ruby rows are hot, 10 for "1 USD" and 40 for "3 USD". The later one wins, so the
        // tile shows "3 USD" and "40 rubies".
        Shop.SetItems(
        [
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "1 USD", 10, hot: true),
            Row(ShopUI.Tab.Tickets, ShopUI.Currency.Ticket, "2 USD", 5),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "3 USD", 40, hot: true),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "5 USD", 90),
        ]);
        _m.Menu.ShowShop(ShopUI.Tab.Rubies);
        var rows = Rows();
        // List rows carry their price with no-break spaces, while the tile further down keeps the
        // plain space.
        Assert.Equal(["1\u00A0USD", "3\u00A0USD", "5\u00A0USD"], rows.Select(r => r._price.Text));
        Assert.Equal("40 rubies", rows[1]._info.Text);
        Assert.True(_m.Shown(Shop._rubyHotDeal.Actor));
        Assert.False(_m.Shown(Shop._ticketHotDeal.Actor));
        Assert.Equal("3 USD", Shop._rubyHotDeal._price.Text);
        Assert.Equal("40 rubies", Shop._rubyHotDeal._title.Text);
        Assert.False(_m.Shown(Shop._earnPoints.Actor));

        _m.User.TapControl(rows[2].Actor);
        // The tile runs the action of the row it shows, hence "3 USD" in the log.
        _m.User.TapControl(Shop._rubyHotDeal.Actor);
        Assert.Equal(["5 USD", "3 USD"], _log);

        _m.Tap(Shop._ticketsTab.Actor, "Background");
        Assert.Equal(ShopUI.Tab.Tickets, Shop.CurrentTab);
        Assert.Single(Rows());
        Assert.True(_m.Shown(Shop._ticketHotDeal.Actor));
        // No ticket row is marked hot, yet the tile is shown, filled from the tab's single row.
        Assert.Equal("2 USD", Shop._ticketHotDeal._price.Text);
        Assert.False(_m.Shown(Shop._rubyHotDeal.Actor));
    }

    [Fact]
    public void TheExchangeTabShowsTheEarnPointsEntryAndBothBalanceBoxes()
    {
        Shop.SetItems([Row(ShopUI.Tab.Exchange, ShopUI.Currency.Ticket, "50 pt", 1), Row(ShopUI.Tab.Exchange, ShopUI.Currency.Ruby, "80 pt", 2)]);
        Shop.SetPoints(120);
        Shop.EarnPointsAction = () => _log.Add("earn");
        _m.Menu.ShowShop(ShopUI.Tab.Exchange);
        Assert.True(_m.Shown(Shop._earnPoints.Actor));
        Assert.Equal("120", Shop._earnPoints._points.Text);
        Assert.False(_m.Shown(Shop._rubyHotDeal.Actor) || _m.Shown(Shop._ticketHotDeal.Actor));
        Assert.True(_m.Shown(_m.Menu._shopHeader._rubyRect) && _m.Shown(_m.Menu._shopHeader._ticketRect));
        var rows = Rows();
        // Within the exchange tab the row's currency decides which template is used, and the
        // actor's name shows which one it was.
        Assert.Equal("Ticket Exchange Item", rows[0].Actor.Name);
        Assert.Equal("Ruby Exchange Item", rows[1].Actor.Name);
        _m.User.TapControl(Shop._earnPoints.Actor);
        Assert.Equal(["earn"], _log);

        // Leaving the exchange tab withdraws the ruby box, since the ticket tab needs its own
        // balance only.
        _m.Menu.ShowShop(ShopUI.Tab.Tickets);
        Assert.False(_m.Menu._shopHeader._rubyRect.ActiveSelf);
        Assert.True(_m.Menu._shopHeader._ticketRect.ActiveSelf);
    }

    [Fact]
    public void RowsBeyondTheIconListRepeatItsLastPicture()
    {
        var icons = new[] { Sprite.Create(MenuStage.Picture(4, 4)), Sprite.Create(MenuStage.Picture(4, 4)) };
        Shop._rubyIcons = icons.ToList();
        Shop.SetItems([.. Enumerable.Range(1, 3).Select(i => Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, i + "", i))]);
        _m.Menu.ShowShop(ShopUI.Tab.Rubies);
        // There are two pictures for three rows: the rows take index 0, index 1 and then index 1
        // again, so a long list never reads past the end.
        Assert.Equal([icons[0], icons[1], icons[1]], Rows().Select(r => r._icon.Sprite));
    }

    [Fact]
    public void ATabWithoutRowsIsEmptyAndNoListClearsTheRowsButKeepsTheTiles()
    {
        Shop.SetItems([Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "1", 1)]);
        _m.Menu.ShowShop(ShopUI.Tab.Rubies);
        // Null and an empty list differ: null removes the rows but leaves the tile as it was
        // filled, while the empty list below hides the tile too.
        Shop.SetItems(null);
        Assert.Empty(Rows());
        Assert.True(_m.Shown(Shop._rubyHotDeal.Actor));
        Shop.SetItems([]);
        Assert.False(_m.Shown(Shop._rubyHotDeal.Actor));
    }

    [Fact]
    public void ATabChosenBeforeTheFirstStartIsSelectedByItAndSelectingTheSameTabRebuildsNothing()
    {
        Shop.SetItems([Row(ShopUI.Tab.Tickets, ShopUI.Currency.Ticket, "1", 1)]);
        // The tab is asked for before the shop has ever been open, so the first start must select
        // it and not fall back to another.
        _m.Menu.ShowShop(ShopUI.Tab.Tickets);
        Assert.True(Shop._ticketsTab.IsOn);
        Assert.Single(Rows());
        var row = Rows()[0];
        Shop.SelectTab(ShopUI.Tab.Tickets);
        // Compares the object itself: a rebuild would put a new item with the same content in its
        // place.
        Assert.Same(row, Rows()[0]);
    }

    [Fact]
    public void LabelsCollectedAtTheFirstOpenFollowALanguageChangeOnReopening()
    {
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SHOP_TAB_RUBIES"] = "Rubies" });
        _m.Menu.ShowShop(ShopUI.Tab.Rubies);
        var tab = Shop._rubiesTab.Actor.FindChild("Label")!.GetBehavior<Vornata.Runtime.UI.UiLabel>()!;
        _m.Menu.Hide();
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SHOP_TAB_RUBIES"] = "Rubine" });
        // While the shop is hidden its label keeps the old text; the new one arrives when the shop
        // opens again.
        Assert.Equal("Rubies", tab.Text);
        _m.Menu.ShowShop(ShopUI.Tab.Rubies);
        Assert.Equal("Rubine", tab.Text);
    }

    /// <summary>
    /// The entry is hidden on the ruby tab and shown on the exchange tab, so the two cases cover a
    /// first open without it and with it.
    /// </summary>
    [Theory]
    [InlineData(ShopUI.Tab.Rubies)]
    [InlineData(ShopUI.Tab.Exchange)]
    public void TheEarnPointsCaptionFollowsALanguageChangeThereAndBack(ShopUI.Tab first)
    {
        var caption = Shop._earnPoints._buttonText;
        // Opened first before the texts arrive, the shop collects no label to keep translated.
        _m.S.Texts.SetI18N(new Dictionary<string, string>());
        Shop.SetItems([Row(ShopUI.Tab.Exchange, ShopUI.Currency.Ticket, "50 pt", 1)]);
        _m.Menu.ShowShop(first);
        _m.Frame();
        // The first text comes back at the end, so a caption that changes only once would fail the
        // last round.
        foreach (var text in new[] { "Earn points", "ポイントを獲得", "Earn points" })
        {
            _m.Menu.Hide();
            _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SHOP_EARN_POINTS"] = text });
            _m.Menu.ShowShop(ShopUI.Tab.Exchange);
            _m.Frame();
            // The caption may hold no-break spaces, so these are turned back before the
            // comparison.
            Assert.Equal(text, caption.Text.Replace('\u00A0', ' '));
        }
    }
}
