using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The main menu as far as it can be served by the menu's dialog host alone: prizes, messages, questions,
/// the name input and the season choice as a list. It stands in while the menu screens are not part of
/// the build; balances and buttons it cannot show are only kept.
/// </summary>
public sealed class ModalMainMenu(MenuModalUI host) : IMainMenu
{
    public const int NameLength = 10;

    private PlayerStatus? userStatus;
    private SocialUrls? socialUrls;
    private List<SeasonEntry>? seasons;
    private Func<bool>? backKeyHandler;

    public Action<LocalUserSettings>? onSettingsChanged { get; set; }
    public Action<string?>? onLanguageChanged { get; set; }
    public Action<string?>? onNicknameEntered { get; set; }
    public Action? onRestartGame { get; set; }
    public Action? onOfferWall { get; set; }
    public Action? onMenuOpened { get; set; }
    public Action<bool>? OnMenuClosed { get; set; }
    public Action? onExit { get; set; }
    public float openAppWait { get; set; } = 1;
    public bool isApplicationPaused { get; set; }
    public string? playerName { get; set; }
    public List<string>? menuLanguages { get; set; }
    public List<PromoBannerInfo>? adBanners { get; set; }
    public LocalUserSettings? menuSettings { get; set; }

    public MenuModalUI Host => host;
    public PlayerStatus? UserStatus => userStatus;
    public IReadOnlyList<SeasonEntry>? Seasons => seasons;
    public string? CurrentEpisode { get; private set; }
    public Action? VideoBonusAction { get; private set; }
    public Action? MinigameAction { get; private set; }
    public List<ShopRow>? ShopItems { get; private set; }
    public bool RubyBalanceShown { get; private set; }
    public bool TicketBalanceShown { get; private set; }
    public bool MenuButtonsShown { get; private set; }
    public bool MenuShown { get; private set; } = true;

    private static string T(string key) => I18NText.GetText(new I18NText(key));

    public void SetUserStatus(PlayerStatus status, Action? onDone)
    {
        var rose = userStatus is not null && status.points > userStatus.points;
        userStatus = status;
        if (rose) host.ShowMessage(null, T("POINT_GET_COMPLETE"), onDone);
        else onDone?.Invoke();
    }

    public void SetSocialUrls(SocialUrls urls) => socialUrls = urls;

    public void ShowLoginBonus(int tickets, int rubies, Action? onDone)
    {
        if (tickets > 0) Log.Error("Login bonus: tickets bonus not implemented");
        if (rubies > 0) host.ShowLoginBonus(rubies, onDone);
        else onDone?.Invoke();
    }

    public void ShowEpisodeBonus(int tickets, int rubies, Action? onDone)
    {
        if (tickets > 0) Log.Error("Episode bonus: tickets bonus not implemented");
        if (rubies > 0) host.ShowEpisodeBonus(rubies, onDone);
        else onDone?.Invoke();
    }

    public void SetVideoBonusAction(Action? action) => VideoBonusAction = action;

    public void SetMinigames(int badge, Action? action) => MinigameAction = action;

    public void SetShopItems(List<ShopRow>? rows, Action<Action>? retry) => ShopItems = rows;

    public void SetSeasons(List<SeasonEntry>? list) => seasons = list;

    public void SetCurrentEpisode(string? episodeId) => CurrentEpisode = episodeId;

    /// <summary>The seasons as a list; one that must be answered comes back when left without a choice.</summary>
    public void ShowSeasonSelection(bool closable)
    {
        var list = seasons ?? [];
        var titles = list.Select(s => s.title ?? s.id ?? "").ToList();
        host.ShowList(null, titles, picked =>
        {
            var index = picked is null ? -1 : titles.IndexOf(picked);
            if (index >= 0) list[index].clickAction?.Invoke();
            else if (!closable) ShowSeasonSelection(false);
        });
    }

    public void ShowNameInput(bool allowClose) =>
        host.ShowNameInput(T("SETTING_NAME"), playerName, NameLength, allowClose, name => onNicknameEntered?.Invoke(name));

    public void ShowMessage(string? caption, string? text, Action? onOK) => host.ShowMessage(caption, text, onOK);

    public void ShowConfirm(string? caption, string? text, Action<bool> onAnswer) => host.ShowConfirm(caption, text, onAnswer);

    public void ShowReview(Action<int>? onReview) => onReview?.Invoke(0);

    // Picture adverts need the menu's banner cache; without it nothing is shown.
    public void ShowAd(int placement, Action<bool> onDone) => onDone(false);

    public bool CheckRequiredAssets(int rubies, int tickets, int points, string? messageKey)
    {
        var s = userStatus ?? new PlayerStatus();
        var message = messageKey is null ? null : T(messageKey);
        if (s.rubies < rubies)
        {
            host.ShowNotEnoughRuby(message, _ => { });
            return false;
        }
        if (s.tickets < tickets)
        {
            host.ShowNotEnoughTicket(message, _ => { });
            return false;
        }
        if (s.points < points)
        {
            host.ShowMessage(null, T("MS_NOT_ENOUGH_POINT"), null);
            return false;
        }
        return true;
    }

    public void ShowRubyBalance(bool visible) => RubyBalanceShown = visible;
    public void ShowTicketBalance(bool visible) => TicketBalanceShown = visible;
    public void SetMenuButtonsVisible(bool visible) => MenuButtonsShown = visible;
    public void SetMenuVisible(bool visible) => MenuShown = visible;
    public void SetBackKeyHandler(Func<bool>? handler) => backKeyHandler = handler;

    /// <summary>The back key: the story's handler first, then the top dialog.</summary>
    public bool HandleBackKey() => backKeyHandler?.Invoke() == true || host.CancelTopmost();

    public void OpenDramaList()
    {
        if (!string.IsNullOrEmpty(socialUrls?.appListUrl)) RuntimeContext.Current.App.OpenUrl(socialUrls.appListUrl);
    }

    public void HideMenu() { }

    public void CloseAll() => host.CloseAllModals();
}
