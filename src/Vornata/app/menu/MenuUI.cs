using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// The root of the menu layer: shows one menu screen at a time over a dimming background, keeps the header's
/// balance boxes, takes the back key, and reports the opening and closing of the menu.
/// </summary>
public sealed class MenuUI : Behavior
{
    public required Actor _menuRoot;
    public required I18NTable _texts;
    public required MainMenuUI _mainMenu;
    public required ShopUI _shop;
    public required GameSettingsUI _gameSettings;
    public required UserSettingsUI _userSettings;
    public required GeneralSettingsUI _generalSettings;
    public required SeasonSelectionUI _seasonSelection;
    public required MenuModalUI _modal;
    public required MenuClock _clock;
    public required MinigameRegistry _minigames;
    public required CrashReportMetadata _crash;
    public required Actor _fade;
    public required Actor _buttons;
    public required ShopHeaderUI _shopHeader;
    public required VideoAdsBtnUI _videoBtn;
    /// <summary>Holds the home and video buttons; hidden while a minigame or the backlog fills the screen.</summary>
    internal Actor? _overlay;
    /// <summary>The story screen under the menu, once both scenes are up: its log and the menu never show together.</summary>
    public GameUIView? StoryScreen { get; set; }

    public Action? onMenuOpened;
    public Action? onMenuClosed;
    public Action? onExit;
    public Func<bool>? backKeyHandler;

    internal bool returnToMainMenu;
    internal bool rubyBalanceShown;
    internal bool ticketBalanceShown;

    public MenuModalUI Modal => _modal;
    /// <summary>The run's interface texts, which the menu's screens show.</summary>
    public I18NTable Texts => _texts;

    public void ShowMainMenu()
    {
        _crash.SetUi("mm");
        SetMenuOpen(true);
        _mainMenu.SetVisible(true);
        returnToMainMenu = false;
    }

    public void ShowShop(int tab) => ShowShop((ShopUI.Tab)tab);

    public void ShowShop(ShopUI.Tab tab)
    {
        _crash.SetUi("sh");
        if (_shop.IsVisible())
        {
            _shop.SelectTab(tab);
            return;
        }
        var fromMain = _mainMenu.IsVisible();
        SetMenuOpen(true);
        _shopHeader.SetVisible(true);
        _shop.SetVisible(true);
        _shop.SelectTab(tab);
        returnToMainMenu = fromMain;
    }

    public void ShowSeasonSelection(bool closable)
    {
        _crash.SetUi("ss");
        var fromMain = _mainMenu.IsVisible();
        SetMenuOpen(true);
        _seasonSelection.SetVisible(true);
        returnToMainMenu = fromMain;
        _seasonSelection.BackVisible = fromMain;
        _seasonSelection.Closable = closable;
    }

    public void ShowGameSettings() => ShowSettings("gs", _gameSettings.Actor);

    public void ShowGeneralSettings() => ShowSettings("gns", _generalSettings.Actor);

    public void ShowUserSettings() => ShowSettings("us", _userSettings.Actor);

    private void ShowSettings(string code, Actor screen)
    {
        _crash.SetUi(code);
        SetMenuOpen(true);
        screen.SetActive(true);
        returnToMainMenu = true;
    }

    public void Hide() => SetMenuOpen(false);

    public void SetMenuOpen(bool open)
    {
        if (!open)
        {
            _crash.SetUi("");
            if (IsMenuOpen()) onMenuClosed?.Invoke();
        }
        else
        {
            onMenuOpened?.Invoke();
        }
        foreach (var child in _menuRoot.Children.ToArray()) child.SetActive(false);
        // Screens are judged by their own flags, which a deactivated child does not clear.
        if (!open) returnToMainMenu = false;
        _seasonSelection.SetVisible(false);
        _fade.SetActive(open);
        _shopHeader.RubyBoxVisible = rubyBalanceShown;
        _shopHeader.TicketBoxVisible = ticketBalanceShown;
    }

    public bool IsMenuOpen() =>
        returnToMainMenu || _shop.IsVisible() || _mainMenu.IsVisible() || (_seasonSelection.Visible && _seasonSelection.Closable);

    public void SetMenuVisible(bool visible) => Actor.SetActive(visible);

    public void SetMenuButtonsVisible(bool visible) => _buttons.SetActive(visible);

    public void ShowRubyBalance(bool show)
    {
        rubyBalanceShown = show;
        UpdateHeaderVisible();
        _shopHeader.RubyBoxVisible = show;
    }

    public void ShowTicketBalance(bool show)
    {
        ticketBalanceShown = show;
        UpdateHeaderVisible();
        _shopHeader.TicketBoxVisible = show;
    }

    private void UpdateHeaderVisible() =>
        _shopHeader.SetVisible(_shop.IsVisible() || rubyBalanceShown || ticketBalanceShown);

    public void SetMainMenuButton(MainMenuUI.ButtonID id, Action? action, bool badge) => _mainMenu.SetButton(id, action, badge);

    public void SetUserSettingsButton(UserSettingsUI.ButtonID id, Action? action)
    {
        _userSettings.SetButton(id, action);
        _generalSettings.SetButton(id, action);
    }

    public void SetUserId(string? id)
    {
        _userSettings.SetUserId(id);
        _generalSettings.SetUserId(id);
    }

    public void SetSettingsSlider(GameSettingsUI.SliderID id, float value, Action<float> handler)
    {
        _gameSettings.SetSlider(id, value, handler);
        _generalSettings.SetSlider(id, value, handler);
    }

    public void SetTextAnimationToggle(bool state, Action<bool> handler)
    {
        _gameSettings.SetTextAnimation(state, handler);
        _generalSettings.SetTextAnimation(state, handler);
    }

    public void SetShopItems(IReadOnlyList<ShopUI.ProductRow>? items, Action? earnPoints)
    {
        _shop.SetItems(items);
        _shop.EarnPointsAction = earnPoints;
    }

    public void SetVideoButtonAction(Action? action)
    {
        _videoBtn.Visible = true;
        _videoBtn.clickAction = action;
    }

    public void SetRubies(int value) => _shopHeader.SetRubies(value);
    public void SetTickets(int value) => _shopHeader.SetTickets(value);
    public void SetTicketRefillTime(int secondsLeft) => _shopHeader.SetTicketRefillTime(secondsLeft);
    public void SetPoints(int value) => _shop.SetPoints(value);
    public void SetVideoBonusTime(int secondsLeft) => _videoBtn.Timer = secondsLeft;
    public void SetSeasons(IReadOnlyList<SeasonSelectionUI.SeasonInfo>? seasons) => _seasonSelection.SetSeasons(seasons);
    public void SetCurrentEpisode(string? id) => _seasonSelection.SetCurrentEpisode(id);

    public void OnHomeBtn() => ShowMainMenu();

    public void OnCloseBtn()
    {
        if (returnToMainMenu) ShowMainMenu();
        else if (IsMenuOpen()) Hide();
    }

    public void OnCloseAllBtn()
    {
        if (IsMenuOpen()) Hide();
    }

    public void OnShopRuby() => ShowShop(ShopUI.Tab.Rubies);

    public void OnShopTicket() => ShowShop(ShopUI.Tab.Tickets);

    protected override void OnFrame()
    {
        // Nothing of the menu floats over a minigame or over the story's log.
        _overlay?.SetActive(!_minigames.IsPlaying() && StoryScreen?.Backlog is not { Actor.ActiveInHierarchy: true });
        // Nor does the story's log button show over a menu screen.
        StoryScreen?.SetCoveredByMenu(_fade.ActiveSelf);
        if (!UiEvents.Current.BackKeyDown) return;
        if (_modal.HasModals())
        {
            _modal.CloseTopmost();
            return;
        }
        if (returnToMainMenu)
        {
            ShowMainMenu();
            return;
        }
        if (IsMenuOpen())
        {
            Hide();
            return;
        }
        if (backKeyHandler?.Invoke() == true) return;
        if (onExit is not null)
            _modal.ShowConfirm(null, _texts.GetText(new I18NText("TXT_CONFIRM_EXIT")), ok =>
            {
                if (ok) onExit?.Invoke();
            });
    }
}
