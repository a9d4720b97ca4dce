/*
 * Builds the menu and loading layouts on one canvas, feeds a MainMenuController with test data in
 * the constructor, and lets each test open the main menu, tap its controls and check both
 * visibility and drawn pixels. The test runner makes a new instance for each test, so the window
 * scene, the menu and the recorded codes start fresh, and Dispose ends the scene. The crash
 * reporter stub writes into a list that the tests read, so they can compare the whole sequence of
 * screens reported. Pixel checks take a point from At and hand it to Near.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.WindowTests.Menus;

/// <summary>
/// The menu layer in the real window at 320 × 240 (laid out for 400 × 300), worked by clicks sent through the
/// X server. Screenshots of the main menu and the shop are left for a person to look at.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests : IDisposable
{
    private static readonly Color Background = new(0.2f, 0.45f, 0.3f);
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vornata-menus");

    /// <summary>
    /// Field initialisers run before the constructor body, so the window scene exists by the time
    /// the canvas is built.
    /// </summary>
    private readonly WindowScene _scene = WindowScene.Create();
    private readonly UiCanvas _canvas;
    private readonly MenuUI _menu;
    private readonly I18NTable _texts = new();
    private readonly MainMenuController _controller;
    private readonly List<string> _codes = new();

    public MenuWindowTests()
    {
        _texts.SetI18N(new Dictionary<string, string>
        {
            ["BUTTON_RESTART_GAME"] = "Restart", ["MENU_SEASONS"] = "Seasons", ["MENU_SHOP"] = "Shop",
            ["MENU_PROFILE"] = "Profile", ["MENU_SETTINGS"] = "Settings", ["MENU_MINIGAME"] = "Minigame",
            ["MENU_MORE_STORIES"] = "More stories", ["MENU_FACEBOOK"] = "Facebook", ["MENU_TWITTER"] = "Twitter",
            ["MENU_INSTAGRAM"] = "Instagram", ["MENU_VK"] = "VK", ["SHOP_TITLE"] = "Shop",
            ["SHOP_TAB_RUBIES"] = "Rubies", ["SHOP_TAB_TICKETS"] = "Tickets", ["SHOP_TAB_EXCHANGE"] = "Exchange",
            ["SHOP_RUBY_AMOUNT"] = "{0} rubies", ["SHOP_TICKET_AMOUNT"] = "{0} tickets",
            ["SETTING_GAME_TITLE"] = "Settings", ["SETTING_VOLUME"] = "Volume",
        });
        // The 320 × 240 window shows the 400 × 300 layout at a scale of 0.8 on both axes, so
        // layout units are not window pixels; the tests get control positions through At.
        _canvas = UiKit.Screen("Screen", referenceResolution: new Vector2(400, 300), background: Background);
        _menu = MenuLayout.Build(_canvas.Actor, new MenuClock(), new Vornata.Player.Kestrin.MinigameRegistry(), _texts,
            new CrashReportMetadata(new Codes(_codes)));
        // The busy indicator is not under test here: its layer stays put away.
        var loading = LoadingLayout.Build(_canvas.Actor, _texts);
        loading.Actor.SetActive(false);
        _controller = new MainMenuController(null, _menu, new StepRunner(), loading) { menuSettings = new Vornata.Player.Kestrin.LocalUserSettings() };
        _controller.onSettingsChanged = _ => { };
        // Just two links are given. The main menu test relies on this when it expects bare panel
        // below the Twitter button.
        _controller.SetSocialUrls(new SocialUrls { facebookUrl = "https://fb.example/", twitterUrl = "https://tw.example/" });
        _controller.SetMinigames(1, () => { });
        // The free ticket time is set from the controller's own clock plus 3600 seconds, so it
        // still lies ahead while a test runs.
        _controller.SetUserStatus(new PlayerStatus { rubies = 120, tickets = 3, points = 40, freeTicketTime = _controller.NowUnixSeconds() + 3600 }, null);
        // The shop test counts three children in the shop's content after opening it and looks for
        // a hot deal, so changing these rows can break those assertions.
        _controller.SetShopItems(
        [
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "0.99 USD", 10),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "4.99 USD", 60, hot: true),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "9.99 USD", 130),
            Row(ShopUI.Tab.Tickets, ShopUI.Currency.Ticket, "1.99 USD", 5),
        ], null);
        // Parks the pointer two pixels from the right and bottom edges, then runs frames so that
        // the layout has settled before a test renders or taps.
        _scene.X.MoveTo(318, 238);
        _scene.Frames(3);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private static ShopUI.ProductRow Row(ShopUI.Tab tab, ShopUI.Currency currency, string price, int amount, bool hot = false) =>
        new() { rowKind = tab, rowCurrency = currency, priceText = price, amount = amount, hot = hot, clickAction = () => { } };

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so codes reported long after construction still
    /// show up in _codes.
    /// </summary>
    private sealed class Codes(List<string> values) : ICrashReportService
    {
        public void SetUserMetadata(string key, string value)
        {
            // Values under other keys are dropped; otherwise they would upset the exact sequences
            // the tests compare.
            if (key == "ui") values.Add(value);
        }
    }

    /// <summary>The window point at a fraction of a control's rectangle (0, 0 its lower left), y from the bottom as input reads it.</summary>
    private static Vector2 At(Actor control, float fx = 0.5f, float fy = 0.5f) => TestInput.ScreenPoint(control, fx, fy);

    /// <summary>
    /// The fractions of the point are cut off and y is passed on as At gives it, counted from the
    /// bottom, with no flip here.
    /// </summary>
    private static void Near(PixelImage img, Vector2 p, Color expected) =>
        PixelAssert.Near(img, (int)p.X, (int)p.Y, expected, 6);

    /// <summary>
    /// The colour of something seen through the menu's dimming layer: each channel keeps 45 per
    /// cent, so the background (0.2, 0.45, 0.3) becomes about (0.09, 0.2, 0.135).
    /// </summary>
    private static Color Faded(Color c) => new(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f);

    /// <summary>
    /// Creates the folder first because the write fails without it; an image of the same name from
    /// an earlier run is overwritten.
    /// </summary>
    private static string Save(PixelImage img, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name);
        File.WriteAllBytes(path, PngEncoder.Encode(img));
        return path;
    }

    [Fact]
    public void TheMainMenuIsDrawnOverTheDimmedScreenAndAClickOnShopOpensTheShop()
    {
        _controller.menu.ShowMainMenu();
        var img = _scene.Render(2);
        Save(img, "main-menu.png");
        var panel = _menu._mainMenu.Actor;
        var shopButton = _menu._mainMenu._content.FindChild("BtnShop")!;
        Near(img, At(panel, 0.02f, 0.5f), UiKit.PanelColor);
        Near(img, At(shopButton, 0.05f, 0.5f), UiKit.ControlColor);
        // A fixed window point near the left edge, outside the panel, where the screen's
        // background shows through the dimming.
        Near(img, new Vector2(6, 150), Faded(Background));
        // Buttons without a link are not drawn: the panel shows below Twitter, where Instagram would be.
        Near(img, At(_menu._mainMenu._content.FindChild("BtnTwitter")!, 0.5f, -0.6f), UiKit.PanelColor);

        _scene.User.TapControl(shopButton);
        Assert.True(_menu._shop.IsVisible());
        Assert.False(_menu._mainMenu.IsVisible());
        // Opening the main menu reports "mm" and the tap reports "sh". The list is compared whole,
        // so a screen reported twice would fail here too.
        Assert.Equal(["mm", "sh"], _codes);

        var shop = _scene.Render(2);
        Save(shop, "shop.png");
        Near(shop, At(_menu._shop._rubyHotDeal.Actor, 0.1f, 0.5f), MenuLayout.RubyColor);
        Near(shop, At(_menu._shopHeader._rubyRect, 0.92f, 0.5f), MenuLayout.RubyColor);
        Assert.Equal(3, _menu._shop._content.Children.Count);
        var firstRow = _menu._shop._content.Children[0];
        // The painted ruby: a red facet left of its middle.
        Near(shop, At(firstRow.FindChild("Icon")!, 0.3f, 0.4f), new Color(0.88f, 0.12f, 0.3f));
    }

    [Fact]
    public void AClickOnSettingsOpensTheGameSettingsAndTheCloseButtonReturnsToTheMainMenu()
    {
        _controller.menu.ShowMainMenu();
        _scene.Frames();
        _scene.User.TapControl(_menu._mainMenu._content.FindChild("BtnSettings")!);
        Assert.True(_menu._gameSettings.Actor.ActiveSelf);
        // Away from the controls, so none is drawn in its hover tint.
        _scene.X.MoveTo(318, 238);
        _scene.Frames();
        var img = _scene.Render(2);
        Near(img, At(_menu._gameSettings.Actor, 0.02f, 0.5f), UiKit.PanelColor);
        // A fraction of 1 is the right end of the slide area, so this finds the white handle only
        // when the volume slider stands at its maximum.
        Near(img, At(_menu._gameSettings.Actor.FindDeep("SliderMainVolume")!.FindChild("Handle Slide Area")!, 1f, 0.5f), Color.White);

        _scene.User.TapControl(_menu._gameSettings.Actor.FindChild("BtnClose")!);
        Assert.True(_menu._mainMenu.IsVisible());
        // Closing the settings shows the main menu again and reports "mm" a second time.
        Assert.Equal(["mm", "gs", "mm"], _codes);
    }
}
