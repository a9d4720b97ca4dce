using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// Connects the application's data and services to the menu screens. It makes no server call: results are
/// handed in (status, links, banners, shop rows, seasons) and the user's changes leave through callbacks.
/// Main thread only; one instance for the run.
/// </summary>
public sealed class MainMenuController
{
    public Action<string?> onLanguageChanged = _ => NotImplemented();
    public Action<string?> onNicknameEntered = _ => NotImplemented();
    public Action<LocalUserSettings> onSettingsChanged = _ => NotImplemented();
    public Action onOfferWall = NotImplemented;
    public Action onRestartGame = NotImplemented;
    public float openAppWait = 1;
    public readonly AnalyticsService? analytics;
    public readonly MenuUI menu;
    private readonly LoadingUI loading;
    public bool isApplicationPaused;
    public string? playerName;
    public List<string>? menuLanguages;
    public List<PromoBannerInfo>? adBanners;
    public LocalUserSettings? menuSettings;

    private readonly StepRunner steps;
    private StepHandle? openAppTask;
    private bool hasSeveralSeasons;
    private PlayerStatus? userStatus;
    private LocalFileResourceProvider? adBannerCache;
    /// <summary>The run's background decoding, for the advert pictures; none decodes them in the caller's frame.</summary>
    public BackgroundDecoding? decoding;
    private SocialUrls? socialUrls;
    private Action<bool>? onMenuClosedHandler;
    private Action? minigameAction;
    private int minigameBadge;
    private Action<Action>? shopRetry;

    /// <summary>Opens an address with the system's handler; tests watch it here.</summary>
    internal Action<string> urlHandler = url => RuntimeContext.Current.App.OpenUrl(url);

    /// <summary>Draws a whole number from 1 to the given total, both included (0 for a total below 1); the bound is taken in 64 bits so int.MaxValue works.</summary>
    internal Func<int, int> drawNumber = total => total < 1 ? 0 : (int)Random.Shared.NextInt64(1, (long)total + 1);

    /// <param name="menu">The menu layer it drives.</param>
    /// <param name="steps">Runs the wait for an outside app to open.</param>
    /// <param name="loading">Shows the busy indicator while the menu waits on the server.</param>
    public MainMenuController(AnalyticsService? analytics, MenuUI menu, StepRunner steps, LoadingUI loading)
    {
        this.steps = steps;
        this.analytics = analytics;
        this.menu = menu;
        this.loading = loading;
        UpdateMainMenu();
    }

    private static void NotImplemented() => Log.Error("Not implemented");

    private MenuModalUI Modal => menu.Modal;

    internal PlayerStatus? UserStatus => userStatus;
    internal bool HasSeveralSeasons => hasSeveralSeasons;

    public Action<bool>? OnMenuClosed
    {
        set
        {
            onMenuClosedHandler = value;
            menu.onMenuClosed = value is null ? null : () => value(true);
        }
    }

    public Action? onMenuOpened
    {
        set => menu.onMenuOpened = value;
    }

    public Action? onExit
    {
        set => menu.onExit = value;
    }

    public int NowUnixSeconds() => menu._clock.NowUnixSeconds();

    public void OpenUrl(string? url)
    {
        if (!string.IsNullOrEmpty(url)) urlHandler(url);
    }

    private string Text(string key) => menu.Texts.GetText(new I18NText(key));

    private void Metrics(string key, params string[] values)
    {
        analytics?.AddMetricsRecord(key, values.ToList());
    }

    // Main menu buttons.

    private void UpdateMainMenu()
    {
        var links = socialUrls;
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Restart, () =>
            Modal.ShowConfirm(Text("BUTTON_RESTART_GAME"), Text("EPISODE_DATA_RESET"), ok =>
            {
                if (ok) onRestartGame();
            }), false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Seasons, hasSeveralSeasons ? () => menu.ShowSeasonSelection(true) : null, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Settings, hasSeveralSeasons
            ? () =>
            {
                SetupSettings();
                SetupProfile();
                menu.ShowGeneralSettings();
            }
            : () =>
            {
                SetupSettings();
                menu.ShowGameSettings();
            }, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Profile, hasSeveralSeasons ? null : () =>
        {
            SetupProfile();
            menu.ShowUserSettings();
        }, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => ShowShop(ShopUI.Tab.Rubies), false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Minigame, minigameAction, minigameBadge > 0);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.MoreStories, () =>
        {
            Metrics("click", "gl_url");
            OpenMoreStories();
        }, false);
        SetSocialBtn(MainMenuUI.ButtonID.Facebook, "fb", links?.facebookUrl, links?.facebookAppUrl);
        SetSocialBtn(MainMenuUI.ButtonID.VKGroup, "vk", links?.vkUrl, null);
        SetSocialBtn(MainMenuUI.ButtonID.Twitter, "twitter", links?.twitterUrl, links?.twitterAppUrl);
        SetSocialBtn(MainMenuUI.ButtonID.Instagram, "instagram", links?.instagramUrl, links?.instagramAppUrl);
    }

    private void SetSocialBtn(MainMenuUI.ButtonID btn, string metrics, string? url, string? appUrl)
    {
        if (string.IsNullOrEmpty(url))
        {
            menu.SetMainMenuButton(btn, null, false);
            return;
        }
        menu.SetMainMenuButton(btn, () =>
        {
            Metrics("click", metrics);
            OpenApp(appUrl, url);
        }, false);
    }

    private void SetupSettings()
    {
        if (menuSettings is not { } s) return;
        menu.SetSettingsSlider(GameSettingsUI.SliderID.MainVolume, s.masterVolume, v => Changed(() => s.masterVolume = v));
        menu.SetSettingsSlider(GameSettingsUI.SliderID.TextBackgroundAlpha, s.textBackgroundAlpha, v => Changed(() => s.textBackgroundAlpha = v));
        menu.SetSettingsSlider(GameSettingsUI.SliderID.AutoModeSpeed, s.autoSpeed, v => Changed(() => s.autoSpeed = v));
        menu.SetTextAnimationToggle(s.typingAnimation, on => Changed(() => s.typingAnimation = on));

        void Changed(Action store)
        {
            store();
            onSettingsChanged(s);
        }
    }

    private void SetupProfile()
    {
        if (userStatus?.userId is { } id) menu.SetUserId(id);
        menu.SetUserSettingsButton(UserSettingsUI.ButtonID.ChangeName, () => ShowNameInput(true));
        menu.SetUserSettingsButton(UserSettingsUI.ButtonID.Language, () =>
            Modal.ShowList(Text("CHOOSE_LANGUAGE"), menuLanguages ?? [], lang => onLanguageChanged(lang)));
    }

    // Operations of the start-up.

    public void SetUserStatus(PlayerStatus? status, Action? onDone)
    {
        var gain = status is not null && userStatus is not null ? status.points - userStatus.points : 0;
        userStatus = status;
        if (status is null) return;
        var now = NowUnixSeconds();
        menu.SetRubies(status.rubies);
        menu.SetTickets(status.tickets);
        menu.SetTicketRefillTime(status.freeTicketTime - now);
        menu.SetPoints(status.points);
        menu.SetVideoBonusTime(status.videoBonusTime - now);
        if (onDone is null) return;
        if (gain < 1)
        {
            onDone();
            return;
        }
        ShowMessage(null, MenuModalUI.FormatCount(Text("POINT_GET_COMPLETE"), gain), onDone);
    }

    public void ShowLoginBonus(int tickets, int rubies, Action? onDone)
    {
        if (tickets > 0) Log.Error("Login bonus: tickets bonus not implemented");
        if (rubies > 0) Modal.ShowLoginBonus(rubies, onDone);
        else onDone?.Invoke();
    }

    public void ShowEpisodeBonus(int tickets, int rubies, Action? onDone)
    {
        if (tickets > 0) Log.Error("Episode bonus: tickets bonus not implemented");
        if (rubies > 0) Modal.ShowEpisodeBonus(rubies, onDone);
        else onDone?.Invoke();
    }

    public void SetSocialUrls(SocialUrls? urls)
    {
        socialUrls = urls;
        UpdateMainMenu();
    }

    public void SetSeasons(IReadOnlyList<SeasonSelectionUI.SeasonInfo>? seasons)
    {
        menu.SetSeasons(seasons);
        var several = seasons is { Count: > 1 };
        if (several == hasSeveralSeasons) return;
        hasSeveralSeasons = several;
        UpdateMainMenu();
    }

    public void SetCurrentEpisode(string? episodeId) => menu.SetCurrentEpisode(episodeId);

    public void ShowSeasonSelection(bool closable) => menu.ShowSeasonSelection(closable);

    public void SetShopItems(IReadOnlyList<ShopUI.ProductRow>? items, Action<Action>? retry)
    {
        menu.SetShopItems(items, onOfferWall);
        shopRetry = retry;
    }

    public void SetVideoBonusAction(Action? action) => menu.SetVideoButtonAction(action);

    public void SetMinigames(int badge, Action onMinigames)
    {
        minigameBadge = badge;
        minigameAction = () =>
        {
            if (minigameBadge > 0)
            {
                minigameBadge = 0;
                UpdateMainMenu();
            }
            onMinigames();
        };
        UpdateMainMenu();
    }

    public void ShowMessage(string? caption, string? text, Action? onOK) => Modal.ShowMessage(caption, text, onOK);

    public void ShowConfirm(string? caption, string? text, Action<bool>? onResult) => Modal.ShowConfirm(caption, text, onResult);

    public void ShowNameInput(bool allowClose) =>
        Modal.ShowNameInput(Text("SETTING_NAME"), playerName, 10, allowClose, name => onNicknameEntered(name));

    /// <summary>Whether the user has the amounts; the first shortfall only is shown, leading to the shop.</summary>
    public bool CheckRequiredAssets(int rubies, int tickets, int points, string? messageKey)
    {
        var message = messageKey is null ? null : Text(messageKey);
        var status = userStatus ?? new PlayerStatus();
        if (status.rubies < rubies)
        {
            Modal.ShowNotEnoughRuby(message, ok =>
            {
                if (ok) ShowShop(ShopUI.Tab.Rubies);
            });
            return false;
        }
        if (status.tickets < tickets)
        {
            Modal.ShowNotEnoughTicket(message, ok =>
            {
                if (ok) ShowShop(ShopUI.Tab.Tickets);
            });
            return false;
        }
        if (status.points >= points) return true;
        ShowMessage(null, Text("MS_NOT_ENOUGH_POINT"), null);
        return false;
    }

    public void ShowShop(ShopUI.Tab tab)
    {
        if (shopRetry is not { } retry)
        {
            menu.ShowShop(tab);
            return;
        }
        retry(() =>
        {
            if (shopRetry is null) menu.ShowShop(tab);
            else ShowMessage(null, Text("NETWORK_DEFAULT_ERROR"), null);
        });
    }

    public void CloseAll()
    {
        Modal.CloseAllModals();
        HideMenuNotUser();
    }

    public void HideMenu() => HideMenuNotUser();

    public void HideMenuNotUser()
    {
        if (onMenuClosedHandler is not { } handler)
        {
            menu.Hide();
            return;
        }
        menu.onMenuClosed = () => handler(false);
        menu.Hide();
        menu.onMenuClosed = () => handler(true);
    }

    // Operations of the story screen.

    public void ShowRubyBalance(bool show) => menu.ShowRubyBalance(show);
    public void ShowTicketBalance(bool show) => menu.ShowTicketBalance(show);
    public void SetMenuVisible(bool visible) => menu.SetMenuVisible(visible);
    public void SetMenuButtonsVisible(bool visible) => menu.SetMenuButtonsVisible(visible);
    public void SetBackKeyHandler(Func<bool>? handler) => menu.backKeyHandler = handler;

    public void OpenMoreStories()
    {
        if (socialUrls is not null) OpenUrl(socialUrls.appListUrl);
    }

    // Adverts.

    internal static string PlacementName(BannerPlacement placement) => placement switch
    {
        BannerPlacement.Launch => "launch",
        BannerPlacement.Start => "start",
        BannerPlacement.Menu => "menu",
        BannerPlacement.Back => "back",
        BannerPlacement.Slot => "slot",
        _ => "",
    };

    public void ShowAd(BannerPlacement placement, Action<bool>? onResult)
    {
        // No advert while the story screen shows a balance.
        if (menu.rubyBalanceShown || menu.ticketBalanceShown || adBanners is null)
        {
            onResult?.Invoke(false);
            return;
        }
        bool Eligible(PromoBannerInfo b) => b.placements?.Contains(placement) == true;
        var total = 0L;
        foreach (var b in adBanners)
            if (Eligible(b)) total += b.weight;
        PromoBannerInfo? chosen = null;
        if (total > 0)
        {
            var drawn = drawNumber((int)Math.Min(total, int.MaxValue));
            var sum = 0L;
            foreach (var b in adBanners)
            {
                if (!Eligible(b)) continue;
                sum += b.weight;
                if (b.weight > 0 && sum >= drawn)
                {
                    chosen = b;
                    break;
                }
            }
        }
        if (chosen is null)
        {
            onResult?.Invoke(false);
            return;
        }
        adBannerCache ??= new LocalFileResourceProvider(Path.Combine(RuntimeContext.Current.Folders.CachePath, "adbanners")) { Decoding = decoding };
        loading.SetHudVisible(true);
        var banner = chosen;
        TextureLoader.Load(banner.image, picture =>
        {
            loading.SetHudVisible(false);
            if (picture is null)
            {
                onResult?.Invoke(false);
                return;
            }
            Modal.ShowAd(picture, taken =>
            {
                var name = PlacementName(placement);
                Metrics("ad", banner.packageName ?? "", "disp", name);
                if (taken)
                {
                    Metrics("ad", banner.packageName ?? "", "jump", name);
                    OpenUrl(banner.url);
                }
                onResult?.Invoke(taken);
            });
        }, adBannerCache);
    }

    // Review.

    public void ShowReview(Action<int>? onReview)
    {
        var settings = menuSettings ??= new LocalUserSettings();
        var now = NowUnixSeconds();
        var elapsed = (long)now - settings.lastAskedForReviewTime;
        settings.lastAskedForReviewTime = now;
        if (elapsed > 5443200) settings.userReviewedAsPerfect = false;
        onSettingsChanged(settings);
        if (elapsed < 604800 || settings.userReviewedAsPerfect)
        {
            onReview?.Invoke(0);
            return;
        }
        Modal.ShowReview(score =>
        {
            if (score > 0) analytics?.AddReviewRecord(score);
            if (score == 5)
            {
                settings.userReviewedAsPerfect = true;
                onSettingsChanged(settings);
                if (socialUrls is not null) OpenUrl(socialUrls.storeUrl);
                onReview?.Invoke(5);
            }
            else if (score >= 1)
            {
                ShowMessage(null, Text("REVIEW_THANK_YOU_MESSAGE"), () => onReview?.Invoke(score));
            }
            else
            {
                onReview?.Invoke(score);
            }
        });
    }

    // Links to other applications.

    public void OpenApp(string? appUrl, string? fallbackUrl)
    {
        if (string.IsNullOrEmpty(appUrl))
        {
            OpenUrl(fallbackUrl);
            return;
        }
        if (openAppTask is { IsRunning: true }) return;
        openAppTask = steps.Start(AsyncOpenApp(appUrl, fallbackUrl));
    }

    private IEnumerable<StepWait?> AsyncOpenApp(string appUrl, string? fallbackUrl)
    {
        urlHandler(appUrl);
        yield return StepWait.Seconds((int)(openAppWait * 1000) / 1000f);
        // The other application came to the front: no web page behind it.
        if (!isApplicationPaused) OpenUrl(fallbackUrl);
        openAppTask = null;
    }
}
