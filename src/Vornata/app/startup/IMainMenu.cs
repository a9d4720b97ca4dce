using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// What the start-up and the in-story menus need of the main menu: balances, dialogs, the season list,
/// the shop rows and the callbacks through which the user's changes leave it.
/// </summary>
public interface IMainMenu
{
    Action<LocalUserSettings>? onSettingsChanged { get; set; }
    Action<string?>? onLanguageChanged { get; set; }
    Action<string?>? onNicknameEntered { get; set; }
    Action? onRestartGame { get; set; }
    Action? onOfferWall { get; set; }
    Action? onMenuOpened { set; }
    Action<bool>? OnMenuClosed { set; }
    Action? onExit { set; }
    float openAppWait { get; set; }
    bool isApplicationPaused { get; set; }
    string? playerName { get; set; }
    List<string>? menuLanguages { get; set; }
    List<PromoBannerInfo>? adBanners { get; set; }
    LocalUserSettings? menuSettings { get; set; }

    void SetUserStatus(PlayerStatus status, Action? onDone);
    void SetSocialUrls(SocialUrls urls);
    void ShowLoginBonus(int tickets, int rubies, Action? onDone);
    void ShowEpisodeBonus(int tickets, int rubies, Action? onDone);
    void SetVideoBonusAction(Action? action);
    void SetMinigames(int badge, Action? action);
    void SetShopItems(List<ShopRow>? rows, Action<Action>? retry);
    void SetSeasons(List<SeasonEntry>? seasons);
    void SetCurrentEpisode(string? episodeId);
    void ShowSeasonSelection(bool closable);
    void ShowNameInput(bool allowClose);
    void ShowMessage(string? caption, string? text, Action? onOK);
    void ShowConfirm(string? caption, string? text, Action<bool> onAnswer);
    void ShowReview(Action<int>? onReview);
    /// <summary>Advert of a placement (0 first chapter start … 4 minigame left); the callback runs whatever it showed.</summary>
    void ShowAd(int placement, Action<bool> onDone);
    bool CheckRequiredAssets(int rubies, int tickets, int points, string? messageKey);
    void ShowRubyBalance(bool visible);
    void ShowTicketBalance(bool visible);
    void SetMenuButtonsVisible(bool visible);
    void SetMenuVisible(bool visible);
    void SetBackKeyHandler(Func<bool>? handler);
    void OpenDramaList();
    void HideMenu();
    void CloseAll();
}

/// <summary>One season of the season selection.</summary>
public sealed class SeasonEntry
{
    public string? id;
    public string? title;
    public Texture? thumbnail;
    public Action? clickAction;
}

/// <summary>One row of the shop.</summary>
public sealed class ShopRow
{
    public int rowKind;
    public CurrencyKind rowCurrency;
    public string? priceText;
    public int amount;
    public Action? clickAction;
}
