/*
 * Drives the menu through its operations, simulated taps and back presses, then checks which
 * actors are shown, which screen codes were written and which callbacks ran. The test framework
 * builds a new instance for each test, so a test starts from its own MenuStage, and Dispose takes
 * that stage down afterwards. Two kinds of visibility matter here: ActiveSelf is an actor's own
 * flag, while Shown on the stage can be false although that flag is true. Callbacks append to a
 * local log or raise a counter, so the order and number of calls are checked along with the
 * result.
 */
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Menus;

/// <summary>The menu root: one screen at a time, the screen codes, the balance boxes and the back key.</summary>
public sealed class MenuUITests : IDisposable
{
    private readonly MenuStage _m = new();
    private MenuUI Menu => _m.Menu;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Filters the root's direct children by their own active flag and keeps child order, so a
    /// screen left open by mistake turns up as an extra name and an empty array means that no
    /// screen is open.
    /// </summary>
    private string[] ShownScreens() => Menu._menuRoot.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>
    /// A minigame that does nothing but keep the exit callback, so the test decides when the game
    /// ends.
    /// </summary>
    private sealed class Game : IMinigame
    {
        /// <summary>
        /// Stays null until StartGame runs, so the test must start the game before it invokes this.
        /// </summary>
        public Action? Exit;
        public string GetName() => "game";
        public void StartGame(Action<Action<int, string?>>? requestResult, Action? onRoundEnd, Action? onExit) => Exit = onExit;
        /// <summary>
        /// Implemented explicitly because the class already has a member called Exit, the field
        /// above.
        /// </summary>
        void IMinigame.Exit() { }
        public void SetAvailable(bool value) { }
        public void SetPoints(int value) { }
    }

    [Fact]
    public void TheHomeAndVideoButtonsGiveWayToAMinigameAndComeBackAfterIt()
    {
        var game = new Game();
        // Registration comes before the start because StartGame is given a name, and "game" is
        // what GetName returns.
        _m.Minigames.Register(game);
        Menu.SetMenuButtonsVisible(true);
        Menu.SetVideoButtonAction(() => { });
        // A frame runs between a change and its check here, so the buttons may follow the
        // minigame's state in their frame update.
        _m.Frame();
        Assert.True(_m.Shown(Menu._buttons) && _m.Shown(Menu._videoBtn.Actor));

        _m.Minigames.StartGame("game", null, null, null);
        _m.Frame();
        Assert.False(_m.Shown(Menu._buttons) || _m.Shown(Menu._videoBtn.Actor));
        // Their own requests stand; only the minigame holds them back.
        Assert.True(Menu._buttons.ActiveSelf && Menu._videoBtn.Actor.ActiveSelf);

        // StartGame was given null for its callbacks, yet the game received one it can call;
        // through it the menu side learns that the game is over and the buttons return.
        game.Exit!();
        _m.Frame();
        Assert.True(_m.Shown(Menu._buttons) && _m.Shown(Menu._videoBtn.Actor));
    }

    [Fact]
    public void EachScreenOperationShowsOnlyItsScreenAndWritesItsCode()
    {
        Menu.ShowMainMenu();
        Assert.Equal(["Main Menu"], ShownScreens());
        Menu.ShowShop(ShopUI.Tab.Tickets);
        Assert.Equal(["Shop"], ShownScreens());
        Menu.ShowSeasonSelection(true);
        Assert.Equal(["Season Selection"], ShownScreens());
        // Three screens open in a row with no Hide between them; only the last may remain, so an
        // opening screen must close the one before it.
        Menu.ShowGameSettings();
        Menu.ShowGeneralSettings();
        Menu.ShowUserSettings();
        Assert.Equal(["User Settings"], ShownScreens());
        Assert.True(_m.Shown(Menu._fade));
        Menu.Hide();
        Assert.Empty(ShownScreens());
        Assert.False(_m.Shown(Menu._fade));
        // Seven operations give seven entries in call order. Hide writes the empty string, so a
        // closed menu is recorded too and not left at the last screen's code.
        Assert.Equal(["mm", "sh", "ss", "gs", "gns", "us", ""], _m.Codes.Values);
    }

    [Fact]
    public void BackClosesTheDialogThenReturnsToTheMainMenuThenClosesThenAsksTheStoryThenConfirmsExit()
    {
        var log = new List<string>();
        Menu.onMenuClosed = () => log.Add("closed");
        Menu.onExit = () => log.Add("exit");
        // Returning false tells the menu that the story did not use the key, so it goes on to the
        // exit question.
        Menu.backKeyHandler = () => { log.Add("story asked"); return false; };
        Menu.ShowMainMenu();
        Menu.ShowGameSettings();
        _m.Modal.ShowMessage(null, "note", () => log.Add("ok"));

        // The dialog lies over the settings and takes the first press: its callback runs and the
        // screen beneath stays open.
        _m.PressBack();
        Assert.Equal(["ok"], log);
        Assert.True(_m.Shown(Menu._gameSettings.Actor));

        // The settings were opened from the main menu, so this press goes back there and "closed"
        // is not logged yet.
        _m.PressBack();
        Assert.True(Menu._mainMenu.IsVisible());

        // One press does one step: the menu closes, and the story is not asked until the next
        // press.
        _m.PressBack();
        Assert.False(Menu.IsMenuOpen());
        Assert.Equal(["ok", "closed"], log);

        _m.PressBack();
        Assert.Equal(["ok", "closed", "story asked"], log);
        // The press only raises the question. "exit" is missing from the log until BtnOK is
        // tapped, so leaving always takes a confirmation here.
        Assert.Same(_m.Modal._confirm, _m.TopDialog());
        Assert.Equal("TXT_CONFIRM_EXIT", _m.Modal._confirm._message.Text);
        _m.Tap(_m.Modal._confirm.Actor, "BtnOK");
        Assert.Equal(["ok", "closed", "story asked", "exit"], log);
    }

    [Fact]
    public void TheStoryHandlerTakingTheKeyPreventsTheExitQuestion()
    {
        // An exit action is set so that the missing dialog can be put down to the handler
        // returning true and not to the lack of anything to run.
        Menu.onExit = () => { };
        Menu.backKeyHandler = () => true;
        _m.PressBack();
        Assert.False(_m.Modal.HasModals());
    }

    [Fact]
    public void ASeasonScreenThatCannotBeClosedIsNoOpenMenuAndBackAsksForExit()
    {
        Menu.onExit = () => { };
        // False opens the list without a close or back button. Such a screen does not count as an
        // open menu, which is why the back key passes over it and leads to the exit question while
        // the list stays visible.
        Menu.ShowSeasonSelection(false);
        Assert.False(Menu.IsMenuOpen());
        Assert.False(_m.Shown(Menu._seasonSelection._closeBtn));
        Assert.False(_m.Shown(Menu._seasonSelection._backBtn));
        _m.PressBack();
        Assert.True(_m.Shown(Menu._seasonSelection.Actor));
        Assert.Same(_m.Modal._confirm, _m.TopDialog());
    }

    [Fact]
    public void SeasonsFromTheMainMenuShowBackAndReturnThere()
    {
        Menu.ShowMainMenu();
        Menu.ShowSeasonSelection(true);
        Assert.True(_m.Shown(Menu._seasonSelection._backBtn));
        // The back button leads to the main menu, whereas the close button tapped further down
        // shuts the whole menu even though the list was again opened from the main menu.
        _m.User.TapControl(Menu._seasonSelection._backBtn);
        Assert.True(Menu._mainMenu.IsVisible());
        Menu.ShowSeasonSelection(true);
        _m.User.TapControl(Menu._seasonSelection._closeBtn);
        Assert.False(Menu.IsMenuOpen());
        Assert.Empty(ShownScreens());
    }

    [Fact]
    public void ShowShopOnAnOpenShopOnlySwitchesTheTabAndKeepsTheWayBack()
    {
        Menu.ShowMainMenu();
        Menu.ShowShop(ShopUI.Tab.Rubies);
        Assert.True(Menu.returnToMainMenu);
        var opened = 0;
        // The counter is attached once the shop is already open, so only the second ShowShop could
        // raise it.
        Menu.onMenuOpened = () => opened++;
        Menu.ShowShop(ShopUI.Tab.Exchange);
        Assert.Equal(0, opened);
        Assert.Equal(ShopUI.Tab.Exchange, Menu._shop.CurrentTab);
        // Switching the tab must not clear this flag, because the shop's close button relies on it
        // to return to the main menu.
        Assert.True(Menu.returnToMainMenu);
        _m.Tap(Menu._shop.Actor, "BtnClose");
        Assert.True(Menu._mainMenu.IsVisible());
    }

    [Fact]
    public void TheHeaderBoxesFollowTheStoryScreensRequestsAndTheShop()
    {
        Menu.ShowRubyBalance(true);
        Assert.True(_m.Shown(Menu._shopHeader._rubyRect));
        Menu.ShowRubyBalance(false);
        Assert.False(Menu._shopHeader._rubyRect.ActiveSelf);
        Assert.False(_m.Shown(Menu._shopHeader.Actor));

        // With the shop open the header stays although the story's request is withdrawn: the
        // request and the shop are separate reasons to show it, and either is enough.
        Menu.ShowShop(ShopUI.Tab.Rubies);
        Menu.ShowRubyBalance(false);
        Assert.True(_m.Shown(Menu._shopHeader.Actor));
    }

    [Fact]
    public void TheHeaderBoxesOpenTheShopOnTheirTab()
    {
        // The box has to be requested first, since a hidden one could not be tapped.
        Menu.ShowTicketBalance(true);
        _m.User.TapControl(Menu._shopHeader._ticketRect);
        Assert.True(Menu._shop.IsVisible());
        Assert.Equal(ShopUI.Tab.Tickets, Menu._shop.CurrentTab);
        // The toggle is checked besides CurrentTab because the two are separate state and must
        // agree when the shop is opened from outside.
        Assert.True(Menu._shop._ticketsTab.IsOn);
    }

    [Fact]
    public void HidingAClosedMenuReportsNothingButStillHidesTheScreensAndAClosedScreenCountsAsClosed()
    {
        var closed = 0;
        Menu.onMenuClosed = () => closed++;
        Menu.ShowSeasonSelection(false);
        // A season list without a close button is not an open menu, so hiding it removes the
        // screen but does not call onMenuClosed.
        Menu.Hide();
        Assert.Equal(0, closed);
        Assert.Empty(ShownScreens());
        Menu.ShowGameSettings();
        // This closes the menu and counts once; the Hide after it finds nothing open and adds
        // nothing. The season list opened next gives the second count, and its repeated Hide again
        // none, hence 2.
        Menu.OnCloseAllBtn();
        Menu.Hide();
        Menu.ShowSeasonSelection(true);
        Menu.Hide();
        Menu.Hide();
        Assert.Equal(2, closed);
        Assert.False(Menu.IsMenuOpen());
    }

    [Fact]
    public void TheHomeButtonOpensTheMainMenuAndItsCloseButtonClosesIt()
    {
        var closed = 0;
        Menu.onMenuClosed = () => closed++;
        _m.Tap(Menu._buttons, "BtnHome");
        Assert.True(Menu._mainMenu.IsVisible());
        Assert.Equal("mm", _m.Codes.Last);
        _m.Tap(Menu._mainMenu.Actor, "BtnClose");
        Assert.False(Menu.IsMenuOpen() || Menu._mainMenu.IsVisible() || Menu._fade.ActiveSelf);
        Assert.Equal((1, ""), (closed, _m.Codes.Last));
    }

    [Fact]
    public void MainMenuButtonsTakeOneActionAndTheirBadgeAndAMissingOneIsReported()
    {
        var log = new List<string>();
        Menu.ShowMainMenu();
        Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => log.Add("first"), true);
        // The second action replaces the first and is not added to it, so one tap logs "second"
        // alone.
        Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => log.Add("second"), true);
        var shop = Menu._mainMenu._content.FindChild("BtnShop")!;
        Assert.True(shop.FindChild("Badge")!.ActiveSelf);
        _m.User.TapControl(shop);
        Assert.Equal(["second"], log);

        // A null action hides the button. The badge keeps its active flag although false is
        // passed, so this path does not touch it.
        Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, null, false);
        Assert.False(shop.ActiveSelf);
        Assert.True(shop.FindChild("Badge")!.ActiveSelf);

        // A button without a badge must still take its action and be shown.
        shop.FindChild("Badge")!.Destroy();
        Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => log.Add("third"), true);
        Assert.True(shop.ActiveSelf);

        // With the button itself gone the call must not throw; it leaves a message in the log.
        shop.Destroy();
        Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => { }, false);
        Assert.True(_m.Log.Contains("Button BtnShop not found"));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(3)]
    [InlineData(1)]
    public void TheMainMenuPanelHugsItsShownButtons(int count)
    {
        Menu.ShowMainMenu();
        // Relies on the button ids being numbered from zero: with a count of 3, ids 0, 1 and 2 get
        // an action and the others get null, which hides them.
        foreach (var id in Enum.GetValues<MainMenuUI.ButtonID>())
            Menu.SetMainMenuButton(id, (int)id < count ? () => { } : null, false);
        var panel = Menu._mainMenu.Actor.GetBehavior<UiRect>()!;
        var shown = Menu._mainMenu._content.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehavior<UiRect>()!).ToList();
        Assert.Equal(count, shown.Count);
        // Positions are taken as centres, so half the height is added for the upper edge and
        // subtracted for the lower one.
        var top = shown.Max(r => r.AnchoredPosition.Y + r.Height / 2);
        var bottom = shown.Min(r => r.AnchoredPosition.Y - r.Height / 2);
        // The content sits centred in the panel, so both bands are the panel's half height less the grid's.
        Assert.Equal(MainMenuUI.Margin, panel.Height / 2 - top, 2);
        // The lower edge is negative, so it is added: a panel 200 high with its lowest button edge
        // at -80 leaves a band of 20.
        Assert.Equal(MainMenuUI.Margin, panel.Height / 2 + bottom, 2);
    }

    [Fact]
    public void MainMenuCaptionsWithAnUnderscoreAreTranslated()
    {
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["MENU_SHOP"] = "Shop", ["MENU_SETTINGS"] = "Settings" });
        Menu.ShowMainMenu();
        Assert.Equal("Shop", Menu._mainMenu._content.Find("BtnShop/Text")!.GetBehavior<Vornata.Runtime.UI.UiLabel>()!.Text);
        // The menu stays open and is not shown again, so the caption has to follow the new texts
        // by itself.
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["MENU_SHOP"] = "Laden" });
        Assert.Equal("Laden", Menu._mainMenu._content.Find("BtnShop/Text")!.GetBehavior<Vornata.Runtime.UI.UiLabel>()!.Text);
    }

    [Fact]
    public void NoBreakSpacesReplaceEverySpace()
    {
        // The replacement is one for one: the double space becomes two no-break spaces and is not
        // collapsed.
        Assert.Equal("a\u00A0b\u00A0\u00A0c", TextUtil.ToNoBreakSpaces("a b  c"));
    }
}
