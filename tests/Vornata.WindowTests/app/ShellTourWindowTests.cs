/*
 * Drives the shell's scenes in a real window and checks what is drawn, both by geometry and by
 * pixels. Each test calls Start, directly or through StartAtTheMainMenu, to size the window, load
 * the scenes and fill the controllers with sample data, then opens screens and calls Shot. Shot
 * runs a few frames, renders, writes a PNG and hands over to Check, which asks Visible for what
 * can be seen and adds problems to _faults instead of throwing. A test that asserts on _faults at
 * its end therefore reports the problems of all its screens together. The window outlives the
 * tests, so Dispose puts its size back.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Raylib_cs;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using Vornata.WindowTests.Support;
using Color = Vornata.Runtime.Render.Color;

namespace Vornata.WindowTests.App;

/// <summary>
/// The application's own scenes in the real window at two sizes with the demo story's English texts: every
/// screen of the shell is opened in turn and photographed, and none may show a raw text key or controls
/// lying over one another.
/// </summary>
[Collection("Window")]
public sealed partial class ShellTourWindowTests : IDisposable
{
    public static readonly string ShotFolder = AppWindow.ScreenshotFolder("shell");

    /// <summary>
    /// Stays null until Start has got the window size it asked for, which is why Dispose uses a
    /// null check.
    /// </summary>
    private WindowScene? _scene;
    private MainMenuController _menu = null!;
    private GameUIView _story = null!;
    private LoadingUI _loading = null!;
    private MinigameRegistry _minigames = null!;
    private I18NTable _texts = null!;
    private GameUIPresenter _presenter = null!;
    /// <summary>
    /// Grows over all the shots of one test. xUnit builds a new instance for each test case, so
    /// nothing carries over from one size or language to the next.
    /// </summary>
    private readonly List<string> _faults = new();
    /// <summary>
    /// Filled by Visible and emptied by Check before each call, so its entries belong to the screen
    /// being checked.
    /// </summary>
    private readonly List<string> _intruders = new();
    /// <summary>
    /// The canvas whose camera last wiped the picture with a solid colour, as long as no
    /// full-screen image has been drawn since. Visible resets it on each run and uses it to spot
    /// controls of another camera lying on that screen.
    /// </summary>
    private UiCanvas? _screenCanvas;

    /// <summary>
    /// Matches a whole text of capitals and digits that starts with a letter and has at least one
    /// underscore between parts: NETWORK_DEFAULT_ERROR matches, while "OK", "Season 1" and "4.99
    /// USD" do not. A one-word key without an underscore would pass unnoticed.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// Runs after failed tests too. The scene goes first, then the window returns to the fixture's
    /// size, and the poll lets the resize be processed before the next test uses the window.
    /// </summary>
    public void Dispose()
    {
        _scene?.Dispose();
        Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
        Raylib.PollInputEvents();
    }

    private void Start(int width, int height, string language)
    {
        Raylib.SetWindowSize(width, height);
        // A resize may take effect only after some event polling, so this waits for it, at most 10
        // times 20 ms. If the size is still wrong, the assertion below stops the test before any
        // scene is built, since every box and picture depends on it.
        for (var i = 0; i < 10 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(20);
        }
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _scene = WindowScene.Create();
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppWindow.RepositoryRoot(), "demo", "texts", language + ".json")))!;
        var ctx = _scene.Context;
        var app = AppComposition.Register(ctx);
        _texts = app.Texts;
        // The texts go in before any scene is loaded, so a text looked up during loading already
        // finds its translation.
        _texts.SetI18N(texts);
        _minigames = app.Minigames;
        ctx.Scenes.ActiveScene = ctx.Scenes.LoadAdditive(AppComposition.StartScene);
        ctx.Scenes.LoadAdditive(AppComposition.StoryScene);
        ctx.Scenes.LoadAdditive(AppComposition.InterfaceScene);
        // The scenes get two frames before their screens are read from app.Story and
        // app.Interface, which are taken here as non-null.
        Frames(2);

        _story = app.Story!.Screen;
        _loading = app.Interface!.Loading;
        _presenter = new GameUIPresenter(_story);
        // The presenter gets its stub host before any test adds a question, so prices and
        // purchases have something to answer them.
        _presenter.SetHost(new Questions());
        _menu = new MainMenuController(null, app.Interface!.Menu, app.Steps, _loading) { menuSettings = new LocalUserSettings(), onSettingsChanged = _ => { } };
        _menu.SetMinigames(1, () => { });
        _menu.SetSocialUrls(new SocialUrls { facebookUrl = "https://fb.example/", appListUrl = "https://stories.example/" });
        // The free ticket time is set from the menu's own clock, so it lies an hour ahead on
        // whatever day the test runs.
        _menu.SetUserStatus(new PlayerStatus { userId = "u-1042", rubies = 120, tickets = 3, points = 40, freeTicketTime = _menu.NowUnixSeconds() + 3600 }, null);
        // Three ruby rows, two ticket rows and two exchange rows, so each shop tab that is
        // photographed has content to check.
        _menu.SetShopItems(
        [
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "0.99 USD", 10),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "4.99 USD", 60, hot: true),
            Row(ShopUI.Tab.Rubies, ShopUI.Currency.Ruby, "9.99 USD", 130),
            Row(ShopUI.Tab.Tickets, ShopUI.Currency.Ticket, "1.99 USD", 5, hot: true),
            Row(ShopUI.Tab.Tickets, ShopUI.Currency.Ticket, "3.99 USD", 12),
            Row(ShopUI.Tab.Exchange, ShopUI.Currency.Ruby, "100 pts", 5),
            Row(ShopUI.Tab.Exchange, ShopUI.Currency.Ticket, "50 pts", 1),
        ], _ => { });
        _menu.menu.SetSeasons(
        [
            new SeasonSelectionUI.SeasonInfo { id = "s1", title = "The Lantern Harbour", clickAction = () => { } },
            new SeasonSelectionUI.SeasonInfo { id = "s2", title = "Winter Tides", clickAction = () => { } },
        ]);
        // Must be the id of one of the seasons set just above.
        _menu.menu.SetCurrentEpisode("s1");
        _menu.menu.SetUserId("u-1042");
        Frames(2);
    }

    /// <summary>A banner-shaped picture with a diagonal band, as an advert would bring.</summary>
    private static Texture Advert()
    {
        // Four bytes a pixel, row by row, all opaque. The band follows x = 2y and is 79 pixels
        // wide where the edge does not cut it: in row 80 it covers x 121 to 199, in row 0 only x 0
        // to 39.
        const int w = 320, h = 160;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var band = Math.Abs(x - 2 * y) < 40;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = band ? ((byte)250, (byte)200, (byte)80, (byte)255) : ((byte)40, (byte)90, (byte)160, (byte)255);
            }
        var tex = Texture.Create(TextureFormat.RGBA32, w, h);
        tex.UploadRaw(px);
        return tex;
    }

    /// <summary>
    /// The click action does nothing, so a row can be drawn and hit-tested without starting a
    /// purchase.
    /// </summary>
    private static ShopUI.ProductRow Row(ShopUI.Tab tab, ShopUI.Currency currency, string price, int amount, bool hot = false) =>
        new() { rowKind = tab, rowCurrency = currency, priceText = price, amount = amount, hot = hot, clickAction = () => { } };

    /// <summary>
    /// Answers the story without a shop or a server: a choice without a purchase id is free, any
    /// other costs 3, and a purchase completes at once within the call.
    /// </summary>
    private sealed class Questions : StoryQuestionHost
    {
        public int GetChoicePrice(string? purchaseId) => purchaseId is null ? 0 : 3;
        public void PurchaseChoice(string? purchaseId, Action onComplete) => onComplete();
        public string? GetBacklogText() => null;
        public void SetTextBoxShown(bool shown) { }
        public void SetChoicesShown(bool shown) { }
        public void OnBacklogVisible(bool visible) { }
    }

    /// <summary>
    /// Advances the scene by fixed steps of 1/30 s, however long the run really takes. The default
    /// of three frames is a tenth of a second of scene time.
    /// </summary>
    private void Frames(int n = 3)
    {
        for (var i = 0; i < n; i++) _scene!.Host.RunFrame(1f / 30f);
    }

    /// <summary>
    /// The frames come first so that what the caller has just opened is laid out and drawn. The
    /// picture is saved before Check runs, and no frame passes between the two, so file and
    /// findings describe the same state.
    /// </summary>
    private PixelImage Shot(string name)
    {
        Frames();
        var img = _scene!.Render();
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllBytes(Path.Combine(ShotFolder, name + ".png"), PngEncoder.Encode(img));
        Check(name);
        return img;
    }

    /// <summary>One thing drawn on a canvas, with its box on the screen.</summary>
    private sealed record Drawn(Actor Actor, UiGraphic? Graphic, UiControl? Control, UiBox Box, UiCanvas Canvas, bool Covers, bool Modal);

    /// <summary>What is visible now, in draw order: cameras by depth, each canvas's tree in order.</summary>
    private List<Drawn> Visible()
    {
        // Later entries are drawn over earlier ones: lower camera depth first, then, at equal
        // depth, the larger Z first.
        var canvases = UiEvents.For(_scene!.Context).Canvases
            .Where(c => c.IsActiveAndEnabled && c.Camera is { IsActiveAndEnabled: true } && c.Actor.ActiveInHierarchy)
            .OrderBy(c => c.Camera!.Depth).ThenBy(c => -c.Transform.Position.Z).ToList();
        var screen = new UiBox(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var all = new List<Drawn>();
        _screenCanvas = null;
        foreach (var canvas in canvases)
        {
            // A camera that clears to a solid colour wipes whatever earlier cameras drew, so the
            // list starts again and this canvas becomes the screen that others may not put
            // controls on.
            if (canvas.Camera!.ClearFlags == CameraClearFlags.SolidColor)
            {
                all.Clear();
                _screenCanvas = canvas;
            }
            foreach (var g in canvas.GraphicsInDrawOrder())
            {
                // Nearly transparent graphics and empty labels leave nothing to see, so they can
                // cause no fault.
                if (g.Color.A < 0.05f || g is UiLabel { Text.Length: 0 }) continue;
                var box = ScreenBox(canvas, g.Rect);
                // Only the part left by the clip counts. A row scrolled half out of a list keeps
                // its visible half, and one scrolled out entirely falls under the one-pixel limit
                // below and is dropped.
                if (g.ClipBox() is { } clip) box = box.Intersect(ScreenBox(canvas, clip));
                if (box.Width < 1 || box.Height < 1) continue;
                var covers = g is UiImage && g.Color.A > 0.5f && box.Width >= screen.Width - 2 && box.Height >= screen.Height - 2;
                // What lies under a full-screen picture (a screen, or a dialog's dimming) cannot be seen or pressed.
                if (covers)
                {
                    // Forgetting the screen canvas matters as much as clearing the list: the
                    // buttons of a dialog come after its dimming picture, and would otherwise be
                    // noted as intruders on the screen below. The covering picture itself is still
                    // added, marked as Covers.
                    all.Clear();
                    _screenCanvas = null;
                }
                else if (_screenCanvas is not null && !ReferenceEquals(_screenCanvas.Camera, canvas.Camera) && g.Actor.GetBehavior<UiControl>() is not null)
                    _intruders.Add(PathOf(g.Actor) + " over the screen of " + _screenCanvas.Actor.Name);
                var modal = g.Actor.GetBehavior<ModalUI>() is not null;
                all.Add(new Drawn(g.Actor, g, g.Actor.GetBehavior<UiControl>(), box, canvas, covers, modal));
            }
        }
        return all;
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so they span the box. Min and Abs keep width and
    /// height positive whichever corner comes out lower or further left.
    /// </summary>
    private static UiBox ScreenBox(UiCanvas canvas, UiRect rect)
    {
        var c = rect.GetWorldCorners();
        var a = canvas.WorldToScreen(c[0]);
        var b = canvas.WorldToScreen(c[2]);
        return new UiBox(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The same for a box already in world units, as ClipBox gives it, taken at Z 0.
    /// </summary>
    private static UiBox ScreenBox(UiCanvas canvas, UiBox world)
    {
        var a = canvas.WorldToScreen(new Vector3(world.X, world.Y, 0));
        var b = canvas.WorldToScreen(new Vector3(world.XMax, world.YMax, 0));
        return new UiBox(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Walks up to the root and reverses, giving root/child/leaf, so a fault names one place even
    /// where actor names repeat.
    /// </summary>
    private static string PathOf(Actor a)
    {
        var names = new List<string>();
        for (var x = a; x is not null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Starts at the parent, so an actor is not its own ancestor.
    /// </summary>
    private static bool IsAncestor(Actor a, Actor of)
    {
        for (var x = of.Parent; x is not null; x = x.Parent)
            if (ReferenceEquals(x, a)) return true;
        return false;
    }

    /// <summary>
    /// Starts at the actor itself, so a control owns itself, and a caption or icon belongs to the
    /// nearest control above it. Null means that no control is involved.
    /// </summary>
    private static UiControl? OwningControl(Actor a)
    {
        for (var x = a; x is not null; x = x.Parent)
            if (x.GetBehavior<UiControl>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// Both extents must be positive: two boxes apart in both directions would otherwise multiply
    /// two negatives into an area. Boxes spanning X 0 to 10 and 8 to 20 that share 5 in height give
    /// 2 × 5 = 10; boxes that only touch give 0.
    /// </summary>
    private static float Overlap(UiBox a, UiBox b)
    {
        var w = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X);
        var h = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>
    /// Allows one pixel on each side for rounding.
    /// </summary>
    private static bool Inside(UiBox inner, UiBox outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    /// <summary>Notes every raw key on screen and every pair of controls that overlap.</summary>
    private void Check(string screen)
    {
        // Visible only appends to this list, so the previous screen's entries must go first.
        _intruders.Clear();
        var drawn = Visible();
        _faults.AddRange(_intruders.Select(i => screen + ": " + i));
        foreach (var d in drawn)
            if (d.Graphic is UiLabel l && KeyPattern().IsMatch(l.Text.Trim()))
                _faults.Add($"{screen}: {PathOf(d.Actor)} shows the key {l.Text}");

        // Panels and controls: an opaque picture of some size, or anything one can press.
        var solid = drawn.Where(d => !d.Covers && (d.Control is not null || (d.Graphic is UiImage && d.Graphic.Color.A > 0.5f && d.Box.Width * d.Box.Height > 400)))
            .ToList();
        // Compares each pair once. Full-screen pictures are left out because everything lies on
        // them, and so are small pictures without a control: 20 × 20 is exactly 400 and does not
        // count, 21 × 20 does.
        for (var i = 0; i < solid.Count; i++)
            for (var j = i + 1; j < solid.Count; j++)
            {
                var (a, b) = (solid[i], solid[j]);
                // A child is expected to lie on its parent, a button on its panel for instance.
                if (IsAncestor(a.Actor, b.Actor) || IsAncestor(b.Actor, a.Actor)) continue;
                // Parts of one control (a slider's track and handle) belong together.
                if (OwningControl(a.Actor) is { } owner && ReferenceEquals(owner, OwningControl(b.Actor))) continue;
                var area = Overlap(a.Box, b.Box);
                // Edges that meet can share a sliver through rounding, so less than 4 square
                // pixels is ignored.
                if (area < 4) continue;
                // On one canvas, a control on a panel lies wholly inside it; across canvases nothing may meet.
                // Panels of one canvas may overlap by design (a name tab on its text box).
                var sameCanvas = ReferenceEquals(a.Canvas, b.Canvas);
                if (sameCanvas && a.Control is null && b.Control is null) continue;
                // At most one of the two may be a control here. A button wholly within a panel
                // passes, one that straddles the panel's edge is reported, and so are two
                // unrelated controls even when one lies inside the other.
                if (sameCanvas && (Inside(a.Box, b.Box) || Inside(b.Box, a.Box)) && (a.Control is null || b.Control is null)) continue;
                _faults.Add($"{screen}: {PathOf(a.Actor)} and {PathOf(b.Actor)} overlap ({area:0} px²)");
            }

        // A press on any part of a control, its caption and icons too, reaches that control.
        var events = UiEvents.For(_scene!.Context);
        var screenBox = new UiBox(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var d in drawn)
        {
            // Graphics without a control, and those whose control is switched off, are not
            // expected to take a press.
            if (OwningControl(d.Actor) is not { IsActiveAndEnabled: true } owner) continue;
            // Marks drawn beside a control (a card's selection bar) are not part of it.
            if (!Inside(d.Box, ScreenBox(d.Canvas, owner.Actor.GetBehavior<UiRect>()!))) continue;
            // The middle of the clipped box, so the press lands where the graphic can really be
            // seen.
            var mid = new Vector2(d.Box.X + d.Box.Width / 2, d.Box.Y + d.Box.Height / 2);
            var hits = events.RaycastAll(new UiPointerEvent { Position = mid });
            // The first hit is taken as the one that receives the press. It is resolved to its
            // control, so hitting a button's caption counts as hitting the button; a hit outside
            // any control gives null, which never equals the owner.
            var taker = hits.Count > 0 ? OwningControl(hits[0].Actor) : null;
            // An open list's screen-wide catcher takes every press outside the list to close it.
            if (!ReferenceEquals(taker, owner) && (hits.Count == 0 || !Inside(screenBox, ScreenBox(hits[0].Graphic.Canvas!, hits[0].Graphic.Rect))))
                _faults.Add($"{screen}: a press on {PathOf(d.Actor)} reaches {(hits.Count > 0 ? PathOf(hits[0].Actor) : "nothing")}, not {PathOf(owner.Actor)}");
        }

        // Every caption fits its box: no line wider than its label, no lines taller than it.
        foreach (var d in drawn)
        {
            // A label directly under a text field is exempt from the size checks.
            if (d.Graphic is not UiLabel label || label.Actor.Parent?.GetBehavior<UiTextField>() is not null) continue;
            var layout = label.Layout;
            // Compares in the label's own units, not window pixels, with half a unit of slack.
            if (layout.Width > label.Rect.Width + 0.5f)
                _faults.Add($"{screen}: {PathOf(d.Actor)} is wider than its box ({layout.Width:0} > {label.Rect.Width:0})");
            // Height is judged only from two lines up; a single line may be taller than its label.
            if (layout.Lines.Count > 1 && layout.Height > label.Rect.Height + 0.5f)
                _faults.Add($"{screen}: {PathOf(d.Actor)} runs out of its box ({layout.Height:0} > {label.Rect.Height:0})");
        }
    }

    /// <summary>
    /// Brings loading screen, menu and story back to nothing open, so that each screen is judged
    /// alone. The frames at the end let the closing take effect before the caller opens something
    /// else.
    /// </summary>
    private void HideAll()
    {
        _loading.ShowLoadingScreen(false);
        _menu.menu.Modal.CloseAllModals();
        _menu.menu.Hide();
        _story.Modal?.CloseAllModals();
        _story.CloseBacklog();
        _presenter.SetTextBoxVisible(false);
        _presenter.ClearQuestions();
        Frames();
    }

    /// <summary>
    /// The smaller size is half the larger in both directions, which tests the layout's scaling;
    /// Japanese runs at the larger size only.
    /// </summary>
    public static TheoryData<int, int, string> Sizes => new() { { 1280, 720, "en" }, { 640, 360, "en" }, { 1280, 720, "ja" } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenShowsTranslatedTextsAndNoOverlappingControls(int width, int height, string language)
    {
        Start(width, height, language);
        // Gives 1280, 640 or ja-1280, so the three runs write different files and their faults can
        // be told apart.
        var tag = language == "en" ? width.ToString() : language + "-" + width;

        // The first frame of the loading screen, then a download at four fifths.
        Shot("loading-start-" + tag);
        _loading.SetDataSize(8, 10);
        _loading.SetProgress(0.8f);
        Shot("loading-" + tag);

        HideAll();
        _menu.menu.ShowMainMenu();
        Shot("main-menu-" + tag);
        _menu.menu.ShowSeasonSelection(true);
        Shot("seasons-" + tag);
        // More seasons than fit side by side go into a scrolling list.
        _menu.menu.SetSeasons(Enumerable.Range(1, 5).Select(i => new SeasonSelectionUI.SeasonInfo { id = "s" + i, title = "Season " + i, clickAction = () => { } }).ToList());
        _menu.menu.ShowSeasonSelection(true);
        Shot("seasons-many-" + tag);
        _menu.menu.ShowGameSettings();
        Shot("game-settings-" + tag);
        _menu.menu.ShowGeneralSettings();
        Shot("general-settings-" + tag);
        _menu.menu.ShowUserSettings();
        Shot("user-settings-" + tag);
        foreach (var tab in new[] { ShopUI.Tab.Rubies, ShopUI.Tab.Tickets, ShopUI.Tab.Exchange })
        {
            _menu.menu.ShowShop(tab);
            Shot("shop-" + tab.ToString().ToLowerInvariant() + "-" + tag);
        }

        var dialogs = _menu.menu.Modal;
        // Each dialog opens over a fresh main menu. HideAll closes the one before, so dialogs do
        // not pile up and hide each other's faults.
        void Dialog(string name, Action open)
        {
            HideAll();
            _menu.menu.ShowMainMenu();
            open();
            Shot("dialog-" + name + "-" + tag);
        }
        Dialog("message", () => dialogs.ShowMessage(_texts.GetText(new I18NText("MAINTENANCE_TITLE")), _texts.GetText(new I18NText("NETWORK_DEFAULT_ERROR")), null));
        Dialog("confirm", () => dialogs.ShowConfirm(_texts.GetText(new I18NText("BUTTON_RESTART_GAME")), _texts.GetText(new I18NText("EPISODE_DATA_RESET")), null));
        Dialog("list", () => dialogs.ShowList(_texts.GetText(new I18NText("CHOOSE_LANGUAGE")), ["English", "日本語"], null));
        // Works on the list dialog that the call above left open, so it has to come before the
        // next Dialog call, which would close it.
        dialogs._list._dropDown.Show();
        Shot("dialog-list-open-" + tag);
        Dialog("name", () => dialogs.ShowNameInput(_texts.GetText(new I18NText("SETTING_NAME")), "Mia", 10, true, null));
        Dialog("login-bonus", () => dialogs.ShowLoginBonus(5, null));
        Dialog("not-enough-ruby", () => dialogs.ShowNotEnoughRuby(null, null));
        Dialog("not-enough-ticket", () => dialogs.ShowNotEnoughTicket(null, null));
        Dialog("review", () => dialogs.ShowReview(null));
        Dialog("advert", () => dialogs.ShowAd(Advert(), _ => { }));

        // The first start asks for the language on the loading screen, before any menu.
        HideAll();
        _loading.ShowLoadingScreen(true);
        _loading.ShowListModal(_texts.GetText(new I18NText("CHOOSE_LANGUAGE")), ["English", "日本語"], null);
        Shot("loading-language-" + tag);
        // HideAll closes the dialogs of the menu and of the story but makes no such call for the
        // loading screen's, so this one is closed here.
        _loading._modal.CloseAllModals();

        // The story screen with the menu button and the video bonus over it, as while playing.
        HideAll();
        _menu.menu.SetMenuButtonsVisible(true);
        _menu.menu.SetVideoButtonAction(() => { });
        _menu.menu.SetVideoBonusTime(0);
        _presenter.SetTextBoxVisible(true);
        _presenter.ShowText("Mira", "The lanterns of the harbour went out one by one, and the sea grew quiet.");
        // Ends the typing at once, so the shot checks the whole sentence and not its first
        // letters.
        _presenter.SkipTyping();
        Shot("story-" + tag);
        _presenter.AddQuestion("Follow the light", null, () => { });
        // The purchase id makes this the paid choice, 3 by the stub host, beside the free one
        // above.
        _presenter.AddQuestion("Open the sealed letter", "letter", () => { });
        Shot("story-choices-" + tag);
        _presenter.ClearQuestions();
        _story.ShowBacklog(string.Join("\n", Enumerable.Range(1, 30).Select(i => $"Mira: line {i} of the evening at the harbour.")));
        _menu.menu.SetMenuButtonsVisible(false);
        Shot("backlog-" + tag);
        _story.CloseBacklog();
        _menu.menu.SetMenuButtonsVisible(true);
        _presenter.ShowYesNoModal("Mira", "Will you open the letter now?", () => { }, () => { });
        Shot("story-question-" + tag);
        // The story dialogs do not go through HideAll between shots, so each is closed by hand
        // before the next opens.
        _story.Modal!.CloseAllModals();
        _presenter.ShowPopup("A note", "The harbour master left a note under the door.", () => { });
        Shot("story-popup-" + tag);
        _story.Modal!.CloseAllModals();
        _presenter.ShowChapterEnd(true, null, null, null);
        Shot("chapter-end-" + tag);
        _story.Modal!.CloseAllModals();
        _presenter.ShowGameEnd(null, null, () => { }, null);
        Shot("game-end-" + tag);

        HideAll();
        _minigames.StartGame(Jackpot.Name, null, null, null);
        // Together with the three frames in Shot, the game has run 23 frames, about 0.77 s, when
        // its picture is taken.
        Frames(20);
        Shot("jackpot-" + tag);

        Assert.True(_faults.Count == 0, string.Join("\n", _faults.Distinct()));
    }

    /// <summary>The main menu at 640 × 360, nothing else open.</summary>
    private void StartAtTheMainMenu()
    {
        Start(640, 360, "en");
        // Start leaves the loading screen showing, so it has to be hidden before the menu is
        // opened.
        HideAll();
        _menu.menu.ShowMainMenu();
    }

    [Fact]
    public void InTheNameFieldOnlyCtrlASelectsAllAndTypingReplacesIt()
    {
        StartAtTheMainMenu();
        _menu.menu.Modal.ShowNameInput(_texts.GetText(new I18NText("SETTING_NAME")), "Mia", 10, true, null);
        Frames();
        var field = _menu.menu.Modal._input._inputField;
        using var x = new XInjector();
        // The helper gets Frames so that it can advance the scene between its input steps; the tap
        // must leave the field focused, or the keys below would go nowhere.
        var user = TestInput.Window(x, Frames, TapTiming.Settled, () => _scene!.Context);
        user.TapControl(field.Actor);
        Assert.True(field.IsFocused);

        // X11 key symbols for left Control, left Alt and the small letter a.
        const ulong control = 0xFFE3, alt = 0xFFE9, letterA = 0x61;
        // The modifier goes down a frame before the letter and up after it, so every frame that
        // sees the A key also sees the modifier held.
        void Chord(ulong modifier)
        {
            x.Key(modifier, true); Frames(1);
            x.Key(letterA, true); Frames(2);
            x.Key(letterA, false); Frames(1);
            x.Key(modifier, false); Frames(2);
        }
        // Alt+A brings the A key without a letter, as Ctrl+A does, yet selects nothing.
        Chord(alt);
        Assert.False(field.HasSelection);
        Assert.Equal("Mia", field.Text);

        Chord(control);
        // The end is exclusive: 0 to 3 covers all three letters of "Mia".
        Assert.Equal((0, 3), (field.SelectionStart, field.SelectionEnd));
        Shot("name-selected-640");

        user.Type("Jo");
        // Had the selection been lost, the typed letters would have joined "Mia" instead of
        // replacing it.
        Assert.Equal("Jo", field.Text);
        // The A key on its own types its letter.
        x.Key(letterA, true); Frames(1);
        x.Key(letterA, false); Frames(2);
        // The letter lands behind "Jo", which also shows that no modifier is still held and that
        // typing left no selection behind.
        Assert.Equal("Joa", field.Text);
        Assert.False(field.HasSelection);
        x.MoveTo(1, 1);
        Assert.True(_faults.Count == 0, string.Join("\n", _faults.Distinct()));
    }

    [Fact]
    public void AButtonShowsItsPressedAndDisabledStatesClearly()
    {
        StartAtTheMainMenu();
        var shop = _menu.menu._mainMenu._content.FindChild("BtnShop")!;
        // Left of the caption, inside the rounded face.
        var at = TestInput.ScreenPoint(shop, 0.1f);
        // The point counts Y up from the bottom while picture rows count down from the top, so in
        // a picture 360 high Y 100 reads row 259. The result is the plain sum of the three
        // channels, 0 to 765.
        int Brightness(PixelImage img)
        {
            var (r, g, b, _) = img.GetPixelBytes((int)at.X, img.Height - 1 - (int)at.Y);
            return r + g + b;
        }
        using var x = new XInjector();
        // The pointer waits in a corner, so the normal face is measured without hover.
        x.MoveTo(1, 1); Frames(2);
        var normal = Brightness(Shot("button-normal-640"));
        x.MoveTo(at.X, at.Y); Frames(2);
        // The button stays down through the shot and is released only afterwards; otherwise the
        // picture would show the normal face again.
        x.Button(true); Frames(2);
        var pressed = Brightness(Shot("button-pressed-640"));
        // Release and move away first, so the disabled face is measured without press or hover.
        x.Button(false); x.MoveTo(1, 1); Frames(2);
        shop.GetBehavior<UiButton>()!.Interactable = false;
        var disabled = Brightness(Shot("button-disabled-640"));
        // Each state differs from the normal face by a fifth of its brightness or more.
        Assert.True(pressed < normal * 0.8, $"pressed {pressed} against normal {normal}");
        // Both states must be darker, not merely different: with a normal sum of 600 the limit is
        // 480, so 479 passes while 480, or any brighter face, fails.
        Assert.True(disabled < normal * 0.8, $"disabled {disabled} against normal {normal}");
    }
}
