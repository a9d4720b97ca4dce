using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// Builds the menu layer in code as a layout would author it: the dimming background, the screens under the
/// menu root, the header with the balances, the home button bar, the video-advert button and the menu's
/// dialog layer on top. Captions are text keys. Screens are built hidden; the layer itself is active.
/// </summary>
public static class MenuLayout
{
    public static readonly Vector2 ScreenSize = new(340, 230);
    public static readonly Color FadeColor = new(0, 0, 0, 0.55f);
    public static readonly Color RubyColor = new(0.86f, 0.16f, 0.3f);
    public static readonly Color TicketColor = new(0.96f, 0.72f, 0.16f);
    public static readonly Color BadgeColor = new(0.95f, 0.2f, 0.15f);
    public static readonly Color SeasonItemColor = new(0.22f, 0.24f, 0.32f);
    public static readonly Color VideoColor = new(0.13f, 0.6f, 0.42f);

    public static MenuUI Build(Actor parent, MenuClock clock, Kestrin.MinigameRegistry minigames, I18NTable texts,
        CrashReportMetadata crash, string name = "Menu")
    {
        var layer = UiKit.Element(name, parent);
        layer.SetActive(false);
        layer.GetBehavior<UiRect>()!.Stretch();
        // The screens' buttons call the menu, which is made from the screens once they stand.
        var pending = new ModalLayout.Pending<MenuUI>();

        var fade = UiKit.Panel(layer, "Fade", FadeColor).Actor;
        fade.GetBehavior<UiRect>()!.Stretch();
        fade.SetActive(false);

        var root = UiKit.Element("Screens", layer);
        root.GetBehavior<UiRect>()!.Stretch();
        var mainMenu = BuildMainMenu(root, pending, texts);
        var shop = BuildShop(root, pending, texts);
        var gameSettings = BuildGameSettings(root, "Game Settings", pending, texts);
        var userSettings = BuildUserSettings(root, "User Settings", pending, texts, false, (parts, _) => new UserSettingsUI
        {
            _title = parts.Title, _userID = parts.UserId, _content = parts.Content, _popup = parts.Popup, _texts = texts,
        });
        var generalSettings = BuildUserSettings(root, "General Settings", pending, texts, true, (parts, inner) => new GeneralSettingsUI
        {
            _title = parts.Title, _userID = parts.UserId, _content = parts.Content, _popup = parts.Popup, _gameSettings = inner!, _texts = texts,
        });
        var seasons = BuildSeasons(root, pending, texts);

        var header = BuildHeader(layer, pending, clock);
        shop._shopHeader = header;
        // The home and video buttons float over whatever screen is up, clear of the text box and the menu's panels.
        var overlay = UiKit.Element("Overlay", layer);
        overlay.GetBehavior<UiRect>()!.Stretch();
        var buttons = BuildButtonBar(overlay, pending);
        var videoBtn = BuildVideoButton(overlay, clock, texts);
        var modal = ModalLayout.BuildMenuHost(layer, texts);

        var menu = layer.AddBehavior(pending.Made = new MenuUI
        {
            _fade = fade, _menuRoot = root, _mainMenu = mainMenu, _shop = shop, _gameSettings = gameSettings,
            _userSettings = userSettings, _generalSettings = generalSettings, _seasonSelection = seasons, _shopHeader = header,
            _overlay = overlay, _buttons = buttons, _videoBtn = videoBtn, _modal = modal, _clock = clock, _minigames = minigames, _texts = texts,
            _crash = crash,
        });
        layer.SetActive(true);
        return menu;
    }

    private static void Place(UiRect r, float x, float y, float w, float h, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        r.Set(a, a, new Vector2(0.5f), new Vector2(x - w / 2, y - h / 2), new Vector2(x + w / 2, y + h / 2));
    }

    private static Actor Screen(Actor root, string name, Vector2? size = null)
    {
        var screen = UiKit.Element(name, root, size ?? ScreenSize);
        screen.SetActive(false);
        screen.AddBehavior<UiImage>().Round(UiKit.PanelRadius, UiKit.PanelRimColor).Color = UiKit.PanelColor;
        return screen;
    }

    private static UiLabel Title(Actor screen, string key)
    {
        var title = UiKit.Label(screen, "Title", key, 16, TextAnchor.MiddleCenter, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(40, -32), new Vector2(-40, -6));
        return title;
    }

    private static UiButton CloseButton(Actor screen, string name, Action onClick, bool right = true)
    {
        var b = Icons.Button(screen, name, right ? Icons.Close : Icons.Back, onClick, new Vector2(26, 26), 14);
        var a = right ? Vector2.One : new Vector2(0, 1);
        Place(b.Rect, right ? -20 : 20, -20, 26, 26, a);
        return b;
    }

    private static MainMenuUI BuildMainMenu(Actor root, ModalLayout.Pending<MenuUI> menu, I18NTable texts)
    {
        var screen = Screen(root, "Main Menu");
        // On the panel's corner, clear of the button grid whatever height the panel takes.
        var close = Icons.Button(screen, "BtnClose", Icons.Close, () => menu.Made.OnCloseBtn(), new Vector2(26, 26), 14);
        Place(close.Rect, 0, 0, 26, 26, Vector2.One);
        var content = UiKit.Element("Content", screen);
        content.GetBehavior<UiRect>()!.Stretch(10, 10, 10, 10);
        (string Id, string Key)[] buttons =
        [
            ("Restart", "BUTTON_RESTART_GAME"), ("Seasons", "MENU_SEASONS"), ("Shop", "MENU_SHOP"),
            ("Profile", "MENU_PROFILE"), ("Settings", "MENU_SETTINGS"), ("Minigame", "MENU_MINIGAME"),
            ("MoreStories", "MENU_MORE_STORIES"), ("Facebook", "MENU_FACEBOOK"), ("Twitter", "MENU_TWITTER"),
            ("Instagram", "MENU_INSTAGRAM"), ("VKGroup", "MENU_VK"),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = UiKit.Button(content, "Btn" + buttons[i].Id, buttons[i].Key, size: new Vector2(150, 30));
            var col = i % 2;
            var row = i / 2;
            Place(b.Rect, col == 0 ? -80 : 80, 90 - row * 36, 150, 30);
            var badge = UiKit.Panel(b.Actor, "Badge", BadgeColor, new Vector2(10, 10));
            badge.Sprite = UiShapes.Disc;
            badge.RaycastTarget = false;
            Place(badge.Rect, -6, -6, 10, 10, Vector2.One);
            badge.Actor.SetActive(false);
        }
        return screen.AddBehavior(new MainMenuUI { _content = content, _texts = texts });
    }

    private static Actor Row(Actor content, string name, string labelKey, int index)
    {
        var row = UiKit.Element(name, content, new Vector2(300, 32));
        Place(row.GetBehavior<UiRect>()!, 0, 36 - index * 38, 300, 32);
        var label = UiKit.Label(row, "Label", labelKey, 13, TextAnchor.MiddleLeft, Color.White, new Vector2(130, 30));
        Place(label.Rect, -82, 0, 130, 30);
        return row;
    }

    private static GameSettingsUI BuildGameSettings(Actor root, string name, ModalLayout.Pending<MenuUI> menu, I18NTable texts, bool embedded = false)
    {
        var screen = embedded ? UiKit.Element(name, root, new Vector2(320, 160)) : Screen(root, name);
        if (embedded) screen.SetActive(false);
        var view = new ModalLayout.Pending<GameSettingsUI>();
        var title = Title(screen, "SETTING_GAME_TITLE");
        if (embedded) title.Actor.SetActive(false);
        var content = UiKit.Element("Content", screen);
        content.GetBehavior<UiRect>()!.Stretch(10, 10, 10, 36);
        (GameSettingsUI.SliderID Id, string Key)[] sliders =
        [
            (GameSettingsUI.SliderID.MainVolume, "SETTING_VOLUME"),
            (GameSettingsUI.SliderID.TextBackgroundAlpha, "SETTING_TEXT_BACKGROUND"),
            (GameSettingsUI.SliderID.AutoModeSpeed, "SETTING_AUTO_SPEED"),
        ];
        for (var i = 0; i < sliders.Length; i++)
        {
            var row = Row(content, "Row" + sliders[i].Id, sliders[i].Key, i);
            var slider = UiKit.Slider(row, "Slider" + sliders[i].Id, size: new Vector2(150, 20));
            Place(slider.Rect, 70, 0, 150, 20);
        }
        var toggleRow = Row(content, "RowTextAnimation", "SETTING_TEXT_ANIMATION", 3);
        var toggle = UiKit.Toggle(toggleRow, "ToggleTextAnimation", "", size: new Vector2(150, 26));
        Place(toggle.Rect, 70, 0, 150, 26);
        toggle.OnValueChanged.AddListener(on => view.Made.OnAnimationToggle(on));
        if (!embedded) CloseButton(screen, "BtnClose", () => menu.Made.OnCloseBtn());
        var settings = screen.AddBehavior(view.Made = new GameSettingsUI { _title = title, _content = content, _textAnimation = toggle, _texts = texts });
        if (embedded) screen.SetActive(true);
        return settings;
    }

    /// <summary>What the profile and the general settings screen both have.</summary>
    private readonly record struct UserSettingsParts(UiLabel Title, UiLabel UserId, Actor Content, Actor Popup);

    private static T BuildUserSettings<T>(Actor root, string name, ModalLayout.Pending<MenuUI> menu, I18NTable texts, bool general,
        Func<UserSettingsParts, GameSettingsUI?, T> make) where T : UserSettingsUI
    {
        // The profile holds only the ID and two buttons; the general screen adds the reading settings below them.
        var screen = Screen(root, name, general ? new Vector2(340, 290) : new Vector2(340, 150));
        var view = new ModalLayout.Pending<T>();
        var title = Title(screen, general ? "SETTING_GENERAL_TITLE" : "SETTING_USER_TITLE");
        var id = UiKit.Button(screen, "UserID", "", () => view.Made.OnProfile(), new Vector2(220, 24));
        Place(id.Rect, 0, -50, 220, 24, new Vector2(0.5f, 1));
        var userId = id.Actor.FindChild("Text")!.GetBehavior<UiLabel>()!;
        var content = UiKit.Element("Content", screen, new Vector2(320, 40));
        Place(content.GetBehavior<UiRect>()!, 0, -88, 320, 40, new Vector2(0.5f, 1));
        var change = UiKit.Button(content, "BtnChangeName", "SETTING_CHANGE_NAME", size: new Vector2(150, 30));
        Place(change.Rect, -80, 0, 150, 30);
        var language = UiKit.Button(content, "BtnLanguage", "SETTING_LANGUAGE", size: new Vector2(150, 30));
        Place(language.Rect, 80, 0, 150, 30);
        // Each row's "Label" is translated; here the rows are the buttons themselves.
        foreach (var b in new[] { change, language }) b.Actor.FindChild("Text")!.Name = "Label";
        var popup = UiKit.Panel(screen, "Popup", new Color(0, 0, 0, 0.8f), new Vector2(200, 28)).Round(UiKit.ControlRadius);
        Place(popup.Rect, 0, 20, 200, 28, new Vector2(0.5f, 0));
        UiKit.Label(popup.Actor, "Text", "USER_ID_COPIED", 13, TextAnchor.MiddleCenter, Color.White).Rect.Stretch();
        popup.Actor.SetActive(false);
        GameSettingsUI? inner = null;
        if (general)
        {
            inner = BuildGameSettings(screen, "Game Settings", menu, texts, embedded: true);
            Place(inner.Actor.GetBehavior<UiRect>()!, 0, -30, 320, 160);
        }
        CloseButton(screen, "BtnClose", () => menu.Made.OnCloseBtn());
        return screen.AddBehavior(view.Made = make(new UserSettingsParts(title, userId, content, popup.Actor), inner));
    }

    private static SeasonSelectionUI BuildSeasons(Actor root, ModalLayout.Pending<MenuUI> menu, I18NTable texts)
    {
        var screen = Screen(root, "Season Selection");
        var title = Title(screen, "SEASON_SELECT_TITLE");
        var content = UiKit.Element("Content", screen);
        content.GetBehavior<UiRect>()!.Stretch(10, 10, 10, 40);
        var row = content.AddBehavior<UiRowLayout>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var scroll = UiKit.ScrollArea(screen, "Scroll");
        scroll.Actor.GetBehavior<UiRect>()!.Stretch(10, 10, 10, 40);
        // Recessed into the panel, so the cards' light titles read on it; the cards keep their shape, one under another.
        scroll.Actor.GetBehavior<UiImage>()!.Round(UiKit.ControlRadius).Color = new Color(0.11f, 0.12f, 0.17f);
        var cards = scroll.Content!.Actor.GetBehavior<UiColumnLayout>()!;
        cards.ChildForceExpandWidth = false;
        cards.ChildControlWidth = false;
        cards.ChildAlignment = TextAnchor.UpperCenter;
        cards.Spacing = 8;
        cards.Padding = new UiPadding(0, 0, 8, 8);
        scroll.Actor.SetActive(false);

        var item = UiKit.Element("Season Item", screen, new Vector2(100, 150));
        var button = item.AddBehavior<UiImage>();
        button.Color = SeasonItemColor;
        button.Round(UiKit.ControlRadius + 2, UiKit.PanelRimColor);
        item.AddBehavior<UiButton>();
        var hints = item.AddBehavior<UiLayoutHints>();
        hints.PreferredWidth = 100;
        hints.PreferredHeight = 150;
        var image = UiKit.Element("Image", item);
        image.GetBehavior<UiRect>()!.Stretch(4, 34, 4, 4);
        var picture = image.AddBehavior<UiImage>();
        picture.RaycastTarget = false;
        // Without a picture the card shows the season's title in large type on a coloured face.
        var cardTitle = UiKit.Label(image, "Card Title", "", 15, TextAnchor.MiddleCenter, Color.White);
        cardTitle.FontStyle = FontStyle.Bold;
        cardTitle.Rect.Stretch(8, 8, 8, 8);
        cardTitle.Actor.SetActive(false);
        var titleRect = UiKit.Element("TitleRect", item);
        titleRect.GetBehavior<UiRect>()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(4, 4), new Vector2(-4, 30));
        var itemTitle = UiKit.Label(titleRect, "Title", "", 12, color: Color.White);
        itemTitle.Rect.Stretch();
        var selection = UiKit.Panel(item, "Selection", UiKit.AccentColor).Round(2);
        selection.Rect.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(10, -7), new Vector2(-10, -3));
        selection.RaycastTarget = false;
        selection.Actor.SetActive(false);
        var entry = item.AddBehavior(new SeasonItemUI
        {
            _image = picture, _cardTitle = cardTitle, _titleRect = titleRect, _title = itemTitle, _selectionRect = selection.Actor,
        });
        item.GetBehavior<UiButton>()!.OnClick.AddListener(entry.OnClick);

        var backBtn = CloseButton(screen, "BtnBack", () => menu.Made.OnCloseBtn(), right: false).Actor;
        var closeBtn = CloseButton(screen, "BtnClose", () => menu.Made.OnCloseAllBtn()).Actor;
        return screen.AddBehavior(new SeasonSelectionUI
        {
            _title = title, _content = content, _scroll = scroll, _item = entry, _backBtn = backBtn, _closeBtn = closeBtn, _texts = texts,
        });
    }

    private static ShopUI BuildShop(Actor root, ModalLayout.Pending<MenuUI> menu, I18NTable texts)
    {
        var screen = Screen(root, "Shop", new Vector2(360, 240));
        var shop = new ModalLayout.Pending<ShopUI>();
        var title = Title(screen, "SHOP_TITLE");
        var group = UiKit.Element("Tabs", screen, new Vector2(330, 26));
        Place(group.GetBehavior<UiRect>()!, 0, -50, 330, 26, new Vector2(0.5f, 1));
        var toggles = group.AddBehavior<UiToggleGroup>();
        UiToggle Tab(string n, string key, float x, Action handler)
        {
            var t = UiKit.Toggle(group, n, key, false, toggles, new Vector2(105, 26));
            Place(t.Rect, x, 0, 105, 26);
            // A tab is a pill the width of its row: its box fills it and the mark lights it up when chosen.
            var box = (UiImage)t.TargetGraphic!;
            box.Color = UiKit.TrackColor;
            box.Round(UiKit.ControlRadius);
            box.Rect.Stretch();
            ((UiImage)t.Mark!).Round(UiKit.ControlRadius).Rect.Stretch();
            var caption = t.Actor.FindChild("Label")!.GetBehavior<UiLabel>()!;
            caption.Alignment = TextAnchor.MiddleCenter;
            caption.FontStyle = FontStyle.Bold;
            caption.Rect.Stretch(4, 0, 4, 0);
            t.OnValueChanged.AddListener(_ => handler());
            return t;
        }
        var rubiesTab = Tab("TabRubies", "SHOP_TAB_RUBIES", -112, () => shop.Made.OnTabRubies());
        var ticketsTab = Tab("TabTickets", "SHOP_TAB_TICKETS", 0, () => shop.Made.OnTabTickets());
        var exchangeTab = Tab("TabExchange", "SHOP_TAB_EXCHANGE", 112, () => shop.Made.OnTabExchange());

        var content = UiKit.Element("Content", screen, new Vector2(200, 160));
        content.GetBehavior<UiRect>()!.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(10, 10), new Vector2(210, -70));
        var column = content.AddBehavior<UiColumnLayout>();
        column.Spacing = 4;
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;

        var rubyItem = BuildRow(screen, "Ruby Item", RubyColor, "SHOP_RUBY_AMOUNT", texts);
        var ticketItem = BuildRow(screen, "Ticket Item", TicketColor, "SHOP_TICKET_AMOUNT", texts);
        var rubyExchangeItem = BuildRow(screen, "Ruby Exchange Item", RubyColor, "SHOP_RUBY_AMOUNT", texts);
        var ticketExchangeItem = BuildRow(screen, "Ticket Exchange Item", TicketColor, "SHOP_TICKET_AMOUNT", texts);
        var rubyHotDeal = BuildHotDeal(screen, "Ruby Hot Deal", RubyColor, "SHOP_RUBY_AMOUNT", texts);
        var ticketHotDeal = BuildHotDeal(screen, "Ticket Hot Deal", TicketColor, "SHOP_TICKET_AMOUNT", texts);

        var earn = UiKit.Button(screen, "Earn Points", "SHOP_EARN_POINTS", size: new Vector2(130, 60));
        earn.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-140, 20), new Vector2(-10, 80));
        var earnText = earn.Actor.FindChild("Text")!.GetBehavior<UiLabel>()!;
        earnText.Rect.Stretch(0, 0, 0, 30);
        var points = UiKit.Label(earn.Actor, "Points", "0", 16, TextAnchor.MiddleLeft);
        points.FontStyle = FontStyle.Bold;
        points.Rect.Stretch(58, 30, 6, 0);
        Icons.Add(earn.Actor, "Icon", Icons.Coin, Color.White, 20, new Vector2(42, -15), new Vector2(0, 1));
        var earnView = earn.Actor.AddBehavior(new ShopEarnPointsUI { _buttonText = earnText, _points = points, _texts = texts });
        earn.OnClick.AddListener(earnView.OnClick);
        earn.Actor.SetActive(false);

        CloseButton(screen, "BtnClose", () => menu.Made.OnCloseBtn());
        return screen.AddBehavior(shop.Made = new ShopUI
        {
            _title = title, _content = content, _rubiesTab = rubiesTab, _ticketsTab = ticketsTab, _exchangeTab = exchangeTab,
            _rubyItem = rubyItem, _ticketItem = ticketItem, _rubyExchangeItem = rubyExchangeItem, _ticketExchangeItem = ticketExchangeItem,
            _rubyHotDeal = rubyHotDeal, _ticketHotDeal = ticketHotDeal, _earnPoints = earnView, _texts = texts,
        });
    }

    private static ShopItemUI BuildRow(Actor screen, string name, Color iconColor, string amountKey, I18NTable texts)
    {
        var b = UiKit.Button(screen, name, "", size: new Vector2(200, 34));
        b.Actor.AddBehavior<UiLayoutHints>().PreferredHeight = 34;
        b.Actor.FindChild("Text")!.Destroy();
        var icon = Icons.Add(b.Actor, "Icon", iconColor == RubyColor ? Icons.Ruby : Icons.Ticket, Color.White, 24, new Vector2(18, 0), new Vector2(0, 0.5f));
        var info = UiKit.Label(b.Actor, "Info", "", 13, TextAnchor.MiddleLeft);
        info.Rect.Stretch(36, 0, 84, 0);
        var price = UiKit.Label(b.Actor, "Price", "", 13, TextAnchor.MiddleRight);
        price.FontStyle = FontStyle.Bold;
        price.Rect.Stretch(120, 0, 10, 0);
        // A row is one line: long amounts and prices shrink rather than wrap.
        foreach (var l in new[] { info, price })
        {
            l.Wrap = false;
            l.BestFit = true;
            l.BestFitMinSize = 9;
            l.BestFitMaxSize = 13;
        }
        var row = b.Actor.AddBehavior(new ShopItemUI { _currency = amountKey, _icon = icon, _info = info, _price = price, _texts = texts });
        b.OnClick.AddListener(row.OnClick);
        return row;
    }

    private static ShopHotDealUI BuildHotDeal(Actor screen, string name, Color color, string amountKey, I18NTable texts)
    {
        var b = UiKit.Button(screen, name, "", size: new Vector2(130, 80));
        b.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-140, 60), new Vector2(-10, 150));
        b.Actor.GetBehavior<UiImage>()!.Round(UiKit.PanelRadius, new Color(1, 1, 1, 0.6f)).Color = color;
        Icons.AddOnDisc(b.Actor, "Icon", color == RubyColor ? Icons.Ruby : Icons.Ticket, 30, new Vector2(0, -20), new Vector2(0.5f, 1));
        b.Actor.FindChild("Text")!.Destroy();
        var title = UiKit.Label(b.Actor, "Title", "", 15, TextAnchor.MiddleCenter, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Rect.Stretch(4, 26, 4, 34);
        var price = UiKit.Label(b.Actor, "Price", "", 14, TextAnchor.MiddleCenter, Color.White);
        price.Rect.Stretch(4, 4, 4, 56);
        var tile = b.Actor.AddBehavior(new ShopHotDealUI { _currency = amountKey, _title = title, _price = price, _texts = texts });
        b.OnClick.AddListener(tile.OnClick);
        b.Actor.SetActive(false);
        return tile;
    }

    private static ShopHeaderUI BuildHeader(Actor layer, ModalLayout.Pending<MenuUI> menu, MenuClock clock)
    {
        var header = UiKit.Element("Header", layer, new Vector2(260, 28));
        header.SetActive(false);
        Place(header.GetBehavior<UiRect>()!, 0, -16, 260, 28, new Vector2(0.5f, 1));
        UiLabel Box(string n, Color color, float x, Action onClick, out Actor box)
        {
            var b = UiKit.Button(header, n, "", onClick, new Vector2(120, 26));
            Place(b.Rect, x, 0, 120, 26);
            b.Actor.GetBehavior<UiImage>()!.Round(13, new Color(1, 1, 1, 0.5f)).Color = color;
            var label = b.Actor.FindChild("Text")!.GetBehavior<UiLabel>()!;
            label.Color = Color.White;
            label.FontStyle = FontStyle.Bold;
            label.Text = "0";
            Icons.AddOnDisc(b.Actor, "Icon", color == RubyColor ? Icons.Ruby : Icons.Ticket, 22, new Vector2(15, 0), new Vector2(0, 0.5f));
            box = b.Actor;
            return label;
        }
        var ruby = Box("RubyBox", RubyColor, -65, () => menu.Made.OnShopRuby(), out var rubyRect);
        var ticket = Box("TicketBox", TicketColor, 65, () => menu.Made.OnShopTicket(), out var ticketRect);
        ticket.Rect.Stretch(26, 0, 60, 0);
        var counter = Countdown(ticketRect, "Counter", 12, clock);
        counter.Rect().Stretch(60, 0, 0, 0);
        return header.AddBehavior(new ShopHeaderUI { _ruby = ruby, _rubyRect = rubyRect, _ticket = ticket, _ticketRect = ticketRect, _counter = counter });
    }

    /// <summary>A countdown on its own element with its label "Text" below it, hidden until a time is set.</summary>
    private static CountdownLabelUI Countdown(Actor parent, string name, int fontSize, MenuClock clock)
    {
        var element = UiKit.Element(name, parent);
        element.SetActive(false);
        var text = UiKit.Label(element, "Text", "", fontSize, TextAnchor.MiddleCenter, Color.White);
        text.Rect.Stretch();
        text.Actor.SetActive(false);
        var counter = element.AddBehavior(new CountdownLabelUI { _text = text, _clock = clock });
        element.SetActive(true);
        return counter;
    }

    private static UiRect Rect(this CountdownLabelUI counter) => counter.Actor.GetBehavior<UiRect>()!;

    private static Actor BuildButtonBar(Actor layer, ModalLayout.Pending<MenuUI> menu)
    {
        var bar = UiKit.Element("Buttons", layer, new Vector2(36, 36));
        // Top right, beside the story screen's log button: the top left stays free for taps on the story.
        Place(bar.GetBehavior<UiRect>()!, -101, -24, 36, 36, Vector2.One);
        Icons.Button(bar, "BtnHome", Icons.Menu, () => menu.Made.OnHomeBtn(), new Vector2(36, 36), 20, 18).Rect.Stretch();
        return bar;
    }

    private static VideoAdsBtnUI BuildVideoButton(Actor layer, MenuClock clock, I18NTable texts)
    {
        var b = UiKit.Button(layer, "VideoBtn", "", size: new Vector2(100, 36));
        b.Actor.SetActive(false);
        Place(b.Rect, -60, -66, 100, 36, Vector2.One);
        b.Actor.GetBehavior<UiImage>()!.Color = VideoColor;
        b.Actor.FindChild("Text")!.Destroy();
        var on = UiKit.Label(b.Actor, "On", "VIDEO_BONUS_AVAILABLE", 12, color: Color.White);
        on.FontStyle = FontStyle.Bold;
        // One line, shrunk to fit: a short caption broken in two reads badly in any language.
        on.Wrap = false;
        on.BestFit = true;
        on.BestFitMinSize = 8;
        on.BestFitMaxSize = 13;
        on.Rect.Stretch(26, 0, 6, 0);
        Icons.Add(b.Actor, "Play", Icons.Play, Color.White, 16, new Vector2(16, 0), new Vector2(0, 0.5f));
        var off = UiKit.Element("Off", b.Actor);
        off.GetBehavior<UiRect>()!.Stretch();
        var counter = Countdown(off, "Counter", 13, clock);
        counter.Rect().Stretch(26, 0, 4, 0);
        on.Actor.SetActive(false);
        off.SetActive(false);
        var view = b.Actor.AddBehavior(new VideoAdsBtnUI { _on = on.Actor, _off = off, _counter = counter, _texts = texts });
        b.OnClick.AddListener(view.OnPressed);
        return view;
    }
}
