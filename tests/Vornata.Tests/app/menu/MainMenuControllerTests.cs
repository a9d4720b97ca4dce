/*
 * Runs MainMenuController against the menu, modal and loading layers of a MenuStage. A test feeds
 * the controller data such as seasons, a player status, shop items or links, then taps buttons by
 * name and checks the dialogs, the opened addresses and the callbacks. Callbacks write to one
 * shared log, so their order is checked as well as their number. Texts are compared as bare keys
 * wherever no translation has been loaded. Time passes only when a test moves the stage's clock.
 */
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Menus;

/// <summary>The main menu controller driving the real menu layer: buttons, balances, checks, shop, links and the review.</summary>
public sealed class MainMenuControllerTests : IDisposable
{
    private readonly MenuStage _m = new();
    private readonly MainMenuController _c;
    private readonly List<string> _log = new();

    /// <summary>
    /// Fresh settings keep volume, toggle and review state from carrying over between tests.
    /// onSettingsChanged is replaced because its default would log an error.
    /// </summary>
    public MainMenuControllerTests()
    {
        _c = _m.Controller();
        _c.menuSettings = new LocalUserSettings();
        _c.onSettingsChanged = s => _log.Add("settings");
    }

    public void Dispose() => _m.Dispose();

    private Actor MainButton(string id) => _m.Menu._mainMenu._content.FindChild("Btn" + id)!;

    private static SeasonSelectionUI.SeasonInfo[] Seasons(int n) =>
        Enumerable.Range(1, n).Select(i => new SeasonSelectionUI.SeasonInfo { id = "s" + i, title = "Season " + i }).ToArray();

    [Fact]
    public void OneSeasonOpensGameAndUserSettingsSeveralSeasonsOpenTheGeneralSettings()
    {
        // No seasons have been set yet, and the menu treats that like a single season: Profile is
        // offered in place of Seasons.
        _m.Menu.ShowMainMenu();
        Assert.False(MainButton("Seasons").ActiveSelf);
        Assert.True(MainButton("Profile").ActiveSelf);
        _m.TapMain("Settings");
        Assert.True(_m.Shown(_m.Menu._gameSettings.Actor));
        Assert.Equal("gs", _m.Codes.Last);

        _c.SetSeasons(Seasons(2));
        // The main menu is shown again after each SetSeasons, before its buttons are checked for
        // the new number of seasons.
        _m.Menu.ShowMainMenu();
        Assert.True(MainButton("Seasons").ActiveSelf);
        Assert.False(MainButton("Profile").ActiveSelf);
        _m.TapMain("Settings");
        Assert.True(_m.Shown(_m.Menu._generalSettings.Actor));
        Assert.Equal("gns", _m.Codes.Last);
        _m.Menu.ShowMainMenu();
        _m.TapMain("Seasons");
        Assert.True(_m.Menu._seasonSelection.Closable);

        _c.SetSeasons(Seasons(1));
        _m.Menu.ShowMainMenu();
        Assert.False(MainButton("Seasons").ActiveSelf);
        _m.TapMain("Profile");
        Assert.True(_m.Shown(_m.Menu._userSettings.Actor));
        Assert.Equal("us", _m.Codes.Last);
    }

    [Fact]
    public void ASliderOrToggleChangeIsStoredInTheSettingsAndReported()
    {
        // 0.25 and 0.75 are exact in binary, so the float comparisons below need no tolerance.
        _c.menuSettings!.masterVolume = 0.25f;
        _m.Menu.ShowMainMenu();
        _m.TapMain("Settings");
        var slider = _m.Menu._gameSettings.Actor.FindDeep("SliderMainVolume")!.GetBehavior<UiSlider>()!;
        Assert.Equal(0.25f, slider.Value);
        // Setting the value in code raises the same change as a drag. With the toggle tapped
        // below, that makes two reports, one per change.
        slider.Value = 0.75f;
        Assert.Equal(0.75f, _c.menuSettings.masterVolume);
        _m.Tap(_m.Menu._gameSettings._textAnimation!.Actor, "Background");
        Assert.False(_c.menuSettings.typingAnimation);
        Assert.Equal(["settings", "settings"], _log);
    }

    [Fact]
    public void TheProfileShowsTheUserIdAndItsButtonsAskForANameAndALanguage()
    {
        _c.SetUserStatus(new PlayerStatus { userId = "u-17" }, null);
        _c.menuLanguages = ["English", "Deutsch"];
        _c.playerName = "Ann";
        _c.onLanguageChanged = l => _log.Add("language " + l);
        _c.onNicknameEntered = n => _log.Add("name " + n);
        _m.Menu.ShowMainMenu();
        _m.TapMain("Profile");
        Assert.Equal("UserID: u-17", _m.Menu._userSettings._userID.Text);

        _m.Tap(_m.Menu._userSettings._content, "BtnLanguage");
        Assert.Same(_m.Modal._list, _m.TopDialog());
        // Leaving the list without a choice still calls onLanguageChanged, with null or empty
        // text. Joined to the prefix, both give the same log entry, so a handler must cope with a
        // missing language.
        _m.PressBack();
        Assert.Equal(["language "], _log);

        _m.Tap(_m.Menu._userSettings._content, "BtnChangeName");
        Assert.Same(_m.Modal._input, _m.TopDialog());
        Assert.Equal("Ann", _m.Modal._input._inputField.Text);
        Assert.Equal(10, _m.Modal._input._inputField.CharacterLimit);
    }

    [Fact]
    public void RestartAsksFirstAndTheMinigameBadgeGoesWithTheFirstTap()
    {
        _c.onRestartGame = () => _log.Add("restart");
        _c.SetMinigames(3, () => _log.Add("minigame"));
        _m.Menu.ShowMainMenu();
        Assert.True(MainButton("Minigame").FindChild("Badge")!.ActiveSelf);

        // The tap alone must not restart anything. "restart" reaches the log only through BtnOK of
        // the confirmation.
        _m.TapMain("Restart");
        Assert.Equal("BUTTON_RESTART_GAME", _m.Modal._confirm._caption.Text);
        Assert.Equal("EPISODE_DATA_RESET", _m.Modal._confirm._message.Text);
        _m.Tap(_m.Modal._confirm.Actor, "BtnOK");

        _m.TapMain("Minigame");
        // The second tap shows that losing the badge does not disable the button: the action runs
        // both times.
        _m.TapMain("Minigame");
        Assert.False(MainButton("Minigame").FindChild("Badge")!.ActiveSelf);
        Assert.Equal(["restart", "minigame", "minigame"], _log);
    }

    [Fact]
    public void AStatusFillsTheHeaderAndAPointGainIsAnnouncedBeforeOnDone()
    {
        // There is no earlier status to compare with, so the 10 points are not announced as a gain
        // and the callback runs at once.
        _c.SetUserStatus(new PlayerStatus { points = 10, rubies = 5, tickets = 2 }, () => _log.Add("first done"));
        Assert.Equal(["first done"], _log);
        var now = _c.NowUnixSeconds();
        // The times are absolute Unix seconds, and the header and button receive what is left: now
        // + 3661 becomes 3661. The match is exact because the clock stands still in this test.
        _c.SetUserStatus(new PlayerStatus { points = 25, rubies = 7, tickets = 3, freeTicketTime = now + 3661, videoBonusTime = now + 60 },
            () => _log.Add("done"));
        Assert.Equal("7", _m.Menu._shopHeader._ruby.Text);
        Assert.Equal("3", _m.Menu._shopHeader._ticket.Text);
        Assert.Equal(3661, _m.Menu._shopHeader.GetTicketRefillTime());
        Assert.Equal(60, _m.Menu._videoBtn.Timer);
        Assert.Equal("25", _m.Menu._shop._earnPoints._points.Text);
        Assert.Same(_m.Modal.messageView, _m.TopDialog());
        Assert.Equal("POINT_GET_COMPLETE", _m.Modal.messageView._message.Text);
        // Loaded only after the bare key has been checked. The next announcement fills the
        // placeholder with the gain, 30 - 25 = 5, not with the new balance.
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["POINT_GET_COMPLETE"] = "+{0} pt" });
        _m.Tap(_m.Modal.messageView.Actor, "BtnOK");
        Assert.Equal(["first done", "done"], _log);

        _c.SetUserStatus(new PlayerStatus { points = 30 }, () => _log.Add("third"));
        Assert.Equal("+5 pt", _m.Modal.messageView._message.Text);

        // A null status clears the stored one and leaves its callback uncalled, so nothing may
        // wait on it.
        _c.SetUserStatus(null, () => _log.Add("never"));
        Assert.Null(_c.UserStatus);
        Assert.DoesNotContain("never", _log);
    }

    /// <summary>
    /// Each row is rubies, tickets and points required, the message key, the expected result and
    /// the expected dialog. The balance is 5, 2 and 9, so the first row lacks both rubies and
    /// tickets, yet only rubies are reported. The last row needs exactly the balance, which is
    /// enough.
    /// </summary>
    public static TheoryData<int, int, int, string?, bool, string> AssetCases => new()
    {
        { 10, 10, 0, null, false, "ruby" },
        { 0, 10, 0, "NOT_ENOUGH_RUBY_TO_CHOICE", false, "ticket" },
        { 0, 0, 100, "NOT_ENOUGH_RUBY_TO_CHOICE", false, "points" },
        { 0, 0, 0, null, true, "none" },
        { 5, 2, 9, null, true, "none" },
    };

    [Theory]
    [MemberData(nameof(AssetCases))]
    public void CheckRequiredAssetsReportsOnlyTheFirstShortfall(int rubies, int tickets, int points, string? key, bool expected, string dialog)
    {
        _c.SetUserStatus(new PlayerStatus { rubies = 5, tickets = 2, points = 9 }, null);
        Assert.Equal(expected, _c.CheckRequiredAssets(rubies, tickets, points, key));
        ModalView? want = dialog switch
        {
            "ruby" => _m.Modal._notEnoughRuby,
            "ticket" => _m.Modal._notEnoughTicket,
            "points" => _m.Modal.messageView,
            _ => null,
        };
        // When nothing is short, want is null and this checks that no dialog is open.
        Assert.Same(want, _m.TopDialog());
        // The passed key replaces the text of the ticket notice, but the points notice keeps its
        // own. With a null key, the ruby notice falls back to its default text.
        if (dialog == "points") Assert.Equal("MS_NOT_ENOUGH_POINT", _m.Modal.messageView._message.Text);
        if (dialog == "ticket") Assert.Equal("NOT_ENOUGH_RUBY_TO_CHOICE", _m.Modal._notEnoughTicket._message.Text);
        if (dialog == "ruby") Assert.Equal("MS_NOT_ENOUGH_RUBY", _m.Modal._notEnoughRuby._message.Text);
    }

    [Fact]
    public void AShortageNoticeLeadsToTheShopOnItsTab()
    {
        _c.SetUserStatus(new PlayerStatus(), null);
        _c.CheckRequiredAssets(0, 1, 0, null);
        _m.Tap(_m.Modal._notEnoughTicket.Actor, "BtnShop");
        Assert.True(_m.Menu._shop.IsVisible());
        Assert.Equal(ShopUI.Tab.Tickets, _m.Menu._shop.CurrentTab);
    }

    [Fact]
    public void TheShopOpensOnlyAfterItsRetryHasDeliveredTheItems()
    {
        var runs = 0;
        // This retry finishes without delivering items, so the shop must stay closed and a network
        // error appears instead.
        _c.SetShopItems(null, done => { runs++; done(); });
        _m.Menu.ShowMainMenu();
        _m.TapMain("Shop");
        Assert.Equal(1, runs);
        Assert.False(_m.Menu._shop.IsVisible());
        Assert.Equal("NETWORK_DEFAULT_ERROR", _m.Modal.messageView._message.Text);
        _m.Tap(_m.Modal.messageView.Actor, "BtnOK");

        _c.SetShopItems(null, done =>
        {
            // Items must be set before done is called, because the controller looks for them when
            // done arrives and opens the shop only if they are there.
            _c.SetShopItems([new ShopUI.ProductRow { rowKind = ShopUI.Tab.Rubies, priceText = "1", amount = 1 }], null);
            done();
        });
        _m.TapMain("Shop");
        Assert.True(_m.Menu._shop.IsVisible());
        Assert.Single(_m.Menu._shop._content.Children);
    }

    [Fact]
    public void SocialButtonsNeedAWebLinkAndRecordTheirClick()
    {
        // Twitter has only an app address and Instagram has none, so both buttons stay hidden. VK
        // has a web address, and that is enough.
        _c.SetSocialUrls(new SocialUrls
        {
            facebookUrl = "https://fb.example/page", facebookAppUrl = "fbapp://page",
            twitterAppUrl = "twapp://x", vkUrl = "https://vk.example/g",
        });
        _m.Menu.ShowMainMenu();
        Assert.False(MainButton("Twitter").ActiveSelf);
        Assert.False(MainButton("Instagram").ActiveSelf);
        _m.TapMain("VKGroup");
        Assert.Equal(["https://vk.example/g"], _m.Urls);
    }

    [Fact]
    public void AnAppLinkFallsBackToTheWebOnlyWhenTheAppDidNotComeToTheFront()
    {
        _c.openAppWait = 0.5f;
        _c.OpenApp("fbapp://page", "https://fb.example/page");
        // Ignored, because the first link is still waiting for its app: neither of its addresses
        // is ever opened. The call after it has no app link, so its web page opens at once despite
        // the wait.
        _c.OpenApp("fbapp://other", "https://fb.example/other");
        _c.OpenApp(null, "https://web.example/now");
        Assert.Equal(["fbapp://page", "https://web.example/now"], _m.Urls);
        _m.Wait(0.6f);
        Assert.Equal(["fbapp://page", "https://web.example/now", "https://fb.example/page"], _m.Urls);

        _m.Urls.Clear();
        _c.OpenApp("fbapp://page", "https://fb.example/page");
        // Stands for the app having come to the front during the wait, which cancels the fall back
        // to the web page.
        _c.isApplicationPaused = true;
        _m.Wait(0.6f);
        Assert.Equal(["fbapp://page"], _m.Urls);
    }

    [Fact]
    public void TheReviewIsAskedAtMostWeeklyAndNotAgainAfterFiveStarsUntilNineWeeksPass()
    {
        var scores = new List<int>();
        _c.SetSocialUrls(new SocialUrls { storeUrl = "https://store.example/app" });
        _c.ShowReview(scores.Add);
        Assert.Same(_m.Modal._review, _m.TopDialog());
        // The stars are indexed from zero, so index 4 gives a score of 5. Such a score also opens
        // the store page and sets the flag that holds back later requests.
        _m.User.TapControl(_m.Modal._review._stars[4].Actor);
        _m.Tap(_m.Modal._review.Actor, "BtnSubmit");
        Assert.Equal([5], scores);
        Assert.Equal(["https://store.example/app"], _m.Urls);
        Assert.True(_c.menuSettings!.userReviewedAsPerfect);

        // Eight days are past the weekly limit, but the five-star flag still blocks the request,
        // which reports 0 without a dialog.
        _m.Now += TimeSpan.FromDays(8);
        _c.ShowReview(scores.Add);
        Assert.Equal([5, 0], scores);

        // Nine weeks are 63 × 86400 = 5443200 seconds, and this goes one second beyond. The flag
        // is then cleared and the dialog returns.
        _m.Now += TimeSpan.FromSeconds(5443201);
        _c.ShowReview(scores.Add);
        Assert.False(_c.menuSettings.userReviewedAsPerfect);
        Assert.Same(_m.Modal._review, _m.TopDialog());
        _m.User.TapControl(_m.Modal._review._stars[2].Actor);
        _m.Tap(_m.Modal._review.Actor, "BtnSubmit");
        Assert.Equal("REVIEW_THANK_YOU_MESSAGE", _m.Modal.messageView._message.Text);
        _m.Tap(_m.Modal.messageView.Actor, "BtnOK");
        Assert.Equal([5, 0, 3], scores);

        _m.Now += TimeSpan.FromDays(6);
        _c.ShowReview(scores.Add);
        // Twelve days have now passed since the last dialog, but only six since the refused
        // request. It is refused too, so a refused request also restarts the week.
        _m.Now += TimeSpan.FromDays(6);
        _c.ShowReview(scores.Add);
        Assert.Equal([5, 0, 3, 0, 0], scores);
    }

    [Fact]
    public void AUserCloseAndAnApplicationCloseAreToldApart()
    {
        // True stands for a close by the user and false for one by the application. CloseAll finds
        // the menu already closed and adds no third entry.
        var closes = new List<bool>();
        _c.OnMenuClosed = closes.Add;
        _m.Menu.ShowMainMenu();
        _c.HideMenuNotUser();
        _m.Menu.ShowMainMenu();
        _m.PressBack();
        _c.CloseAll();
        Assert.Equal([false, true], closes);
    }

    [Fact]
    public void ALoginBonusOfRubiesIsShownAndTicketsAreOnlyLogged()
    {
        // The first argument is tickets and the second rubies. Tickets open no dialog, so the
        // callback must run at once to keep the caller going; for rubies it waits for BtnOK.
        _c.ShowLoginBonus(2, 0, () => _log.Add("done"));
        Assert.Equal(["done"], _log);
        Assert.True(_m.Log.Contains("Login bonus: tickets bonus not implemented"));
        _c.ShowLoginBonus(0, 3, () => _log.Add("prize"));
        Assert.Same(_m.Modal._prizeRuby, _m.TopDialog());
        _m.Tap(_m.Modal._prizeRuby.Actor, "BtnOK");
        Assert.Equal(["done", "prize"], _log);
    }

    [Fact]
    public void CallbacksNobodySetLogNotImplemented()
    {
        // A second controller is needed because the one from the constructor has had a callback
        // replaced. Unset callbacks are not null: calling one logs an error and does not throw.
        var c = _m.Controller();
        c.onRestartGame();
        c.onLanguageChanged("x");
        Assert.Equal(2, _m.Log.Lines.Count(l => l.Message == "Not implemented" && l.Level == LogLevel.Error));
    }
}
