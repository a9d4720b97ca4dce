using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The shop: three tabs whose rows are built from templates for the rows its caller supplies, a hot-deal tile
/// on the rubies and tickets tabs and the earn-points entry on the exchange tab. It decides no price and no
/// action; every row brings its own.
/// </summary>
public sealed class ShopUI : Behavior
{
    public enum Tab
    {
        Rubies = 0,
        Tickets = 1,
        Exchange = 2,
    }

    public enum Currency
    {
        Ruby = 0,
        Ticket = 1,
    }

    public sealed class ProductRow
    {
        public Tab rowKind;
        public Currency rowCurrency;
        public string priceText = "";
        public int amount;
        public bool hot;
        public Action? clickAction;
    }

    public required UiLabel _title;
    public required I18NTable _texts;
    public required Actor _content;
    public required UiToggle _rubiesTab;
    public required UiToggle _ticketsTab;
    public required UiToggle _exchangeTab;
    public required ShopItemUI _rubyItem;
    public required ShopItemUI _ticketItem;
    public required ShopItemUI _rubyExchangeItem;
    public required ShopItemUI _ticketExchangeItem;
    public required ShopHotDealUI _rubyHotDeal;
    public required ShopHotDealUI _ticketHotDeal;
    public required ShopEarnPointsUI _earnPoints;
    internal ShopHeaderUI? _shopHeader;
    internal List<Sprite> _rubyIcons = new();
    internal List<Sprite> _ticketIcons = new();

    private List<(UiLabel label, I18NText key)>? localizedLabels;
    private IReadOnlyList<ProductRow>? rows;
    private Tab currentTab = Tab.Rubies;
    private Actor? prototypeRoot;

    internal Tab CurrentTab => currentTab;

    public Action? EarnPointsAction
    {
        set => _earnPoints.clickAction = value;
    }

    public void SetItems(IReadOnlyList<ProductRow>? items)
    {
        rows = items;
        UpdateProducts(currentTab);
    }

    public void SetPoints(int points) => _earnPoints.SetPoints(points);

    public void SelectTab(Tab tab)
    {
        if (prototypeRoot is null)
        {
            currentTab = tab;
            return;
        }
        // Turning a toggle on rebuilds the list through its handler; one already on rebuilds nothing.
        Toggle(tab).IsOn = true;
        currentTab = tab;
        UpdateHeader(tab);
    }

    public void SetVisible(bool value)
    {
        Actor.SetActive(value);
        if (!value || localizedLabels is null) return;
        foreach (var (label, key) in localizedLabels) label.Text = _texts.GetText(key);
    }

    public bool IsVisible() => Actor.ActiveSelf;

    public void OnTabRubies() => UpdateProducts(Tab.Rubies);
    public void OnTabTickets() => UpdateProducts(Tab.Tickets);
    public void OnTabExchange() => UpdateProducts(Tab.Exchange);

    private UiToggle Toggle(Tab tab) => tab switch
    {
        Tab.Tickets => _ticketsTab,
        Tab.Exchange => _exchangeTab,
        _ => _rubiesTab,
    };

    private void UpdateProducts(Tab tab)
    {
        CreatePrototypeRoot();
        UpdateHeader(tab);
        currentTab = tab;
        foreach (var child in _content.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
        if (rows is null) return;

        ProductRow? hotRow = null;
        int r = 0, t = 0;
        foreach (var row in rows)
        {
            if (row.rowKind != tab) continue;
            if (hotRow is null || row.hot) hotRow = row;
            var ruby = row.rowCurrency == Currency.Ruby;
            var template = tab == Tab.Exchange
                ? (ruby ? _rubyExchangeItem : _ticketExchangeItem)
                : (ruby ? _rubyItem : _ticketItem);
            var item = Actor.Copy(template.Actor, _content).GetBehavior<ShopItemUI>()!;
            item.Price = row.priceText;
            item.Amount = row.amount;
            item.clickAction = row.clickAction;
            var icons = ruby ? _rubyIcons : _ticketIcons;
            ref var counter = ref ruby ? ref r : ref t;
            if (icons.Count > 0 && item._icon is not null) item._icon.Sprite = icons[Math.Min(counter, icons.Count - 1)];
            counter++;
        }

        _rubyHotDeal.Actor.SetActive(false);
        _ticketHotDeal.Actor.SetActive(false);
        if (tab == Tab.Exchange)
        {
            _earnPoints.Actor.SetActive(true);
            return;
        }
        _earnPoints.Actor.SetActive(false);
        if (hotRow is null) return;
        var tile = hotRow.rowCurrency == Currency.Ticket ? _ticketHotDeal : _rubyHotDeal;
        tile.Actor.SetActive(true);
        tile.Price = hotRow.priceText;
        tile.Amount = hotRow.amount;
        tile.clickAction = hotRow.clickAction;
    }

    private void UpdateHeader(Tab tab)
    {
        if (_shopHeader is null) return;
        _shopHeader.RubyBoxVisible = tab != Tab.Tickets;
        _shopHeader.TicketBoxVisible = tab != Tab.Rubies;
    }

    private void CreatePrototypeRoot()
    {
        if (prototypeRoot is not null) return;
        prototypeRoot = MenuPrototypes.CreateRoot(Actor);
        foreach (var template in new[] { _rubyItem, _ticketItem, _rubyExchangeItem, _ticketExchangeItem })
            MenuPrototypes.Keep(template.Actor, prototypeRoot);
    }

    protected override void OnCreated()
    {
        CreatePrototypeRoot();
        var remembered = currentTab;
        _exchangeTab.IsOn = true;
        _ticketsTab.IsOn = true;
        _rubiesTab.IsOn = true;
        if (remembered != currentTab) SelectTab(remembered);
        _texts.Register(_title);
    }

    protected override void OnEnabled()
    {
        if (localizedLabels is not null) return;
        localizedLabels = new List<(UiLabel, I18NText)>();
        CollectLocalization(Actor);
    }

    private void CollectLocalization(Actor element)
    {
        if (element.GetBehavior<UiLabel>() is { } label && _texts.HasKey(label.Text))
            localizedLabels!.Add((label, new I18NText(label.Text)));
        foreach (var child in element.Children) CollectLocalization(child);
    }
}
