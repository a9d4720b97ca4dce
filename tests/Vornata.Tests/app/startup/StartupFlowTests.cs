using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Input;
using Vornata.Services;

namespace Vornata.Tests.App.Startup;

/// <summary>Parts of the start-up and play flow against the loopback server, beyond the main path.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private StartupHarness? _h;

    public void Dispose() => _h?.Dispose();

    private StartupHarness Playing(Action<GameWorld>? prepare = null, IReadOnlyDictionary<string, string>? texts = null)
    {
        _h = new StartupHarness(prepare, texts);
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        return _h;
    }

    [Fact]
    public void TheStoryPackageDecodesInTheBackgroundAndDownloadsThroughTheRunsRunnerWhileTheLoadingScreenCoversItsUploads()
    {
        _h = new StartupHarness();
        _h.GiveNickname("Mia");
        _h.Start(decodeInBackground: true);
        var uploads = _h.Composition.Decoding!.Textures;
        _h.RunUntil(() => _h.Composition.Interface?.Loading is { started: true }, "the loading screen");
        Assert.True(uploads.StageCovered);
        _h.WaitForText(TinyStory.FirstLine);
        Assert.False(uploads.StageCovered);
        var provider = (PackageResourceProvider)ResourceProvider.provider!;
        Assert.Same(_h.Composition.Decoding, provider.Decoding);
        Assert.Same(_h.App.ServerApi.PackageRequests.GetRunner(), provider.GetRequestRunner());
    }

    [Fact]
    public void AnErrorTextThatIsAKeyIsShownTranslatedAndAnyOtherAsTheGenericMessage()
    {
        var h = Playing(texts: new Dictionary<string, string> { ["SOME_KEY"] = "A known problem." });
        var runs = 0;
        var message = h.LoadingMessage;

        h.App.ShowNetworkError("SOME_KEY", () => runs++);
        Assert.True(message.visible);
        Assert.Equal("A known problem.", message._message.Text);
        h.Answer(message);
        Assert.False(message.visible);
        Assert.Equal(1, runs);

        h.App.ShowNetworkError("socket closed by peer", null);
        Assert.Equal("Network trouble.", message._message.Text);
        Assert.True(h.Logs.Contains("socket closed by peer"));
        h.Answer(message);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(62, false)]
    [InlineData(127, true)]
    [InlineData(3, false)]
    public void PausingUploadsTheSaveWhenTheMinutesPartOfTheTimeSinceTheLastUploadIsAboveFive(int minutes, bool uploads)
    {
        var h = Playing();
        h.App.lastUploadTime = DateTime.Now.AddMinutes(-minutes).AddSeconds(-10);
        h.App.ProcessApplicationPause(true);
        if (uploads) h.RunUntil(() => h.App.lastUploadedSave is not null, "the upload");
        else
        {
            h.Frames(10);
            Assert.Null(h.App.lastUploadedSave);
        }
        h.App.ProcessApplicationPause(false);
        h.Frames(3);
    }

    [Fact]
    public void AnUnchangedSaveIsNotSentAgainButTheCallbackStillRuns()
    {
        var h = Playing();
        var done = 0;
        h.App.UploadSave(() => done++, false);
        h.RunUntil(() => done == 1, "the first upload");
        var sent = h.Server.Requests.Entries.Count;
        h.App.UploadSave(() => done++, false);
        Assert.Equal(2, done);
        h.Frames(5);
        Assert.Equal(sent, h.Server.Requests.Entries.Count);
    }

    [Fact]
    public void APositionReachedWhileAnUploadIsOnItsWayIsSentByTheNextUpload()
    {
        var h = Playing();
        var sentPosition = h.App.SaveManager!.GetSaveData()!.commandId;
        var done = 0;
        h.App.UploadSave(() => done++, false);
        h.App.SaveManager.SetCommandId("moved-meanwhile", false, null);
        h.RunUntil(() => done == 1, "the first upload");
        Assert.Equal(sentPosition, h.App.lastUploadedSave!.commandId);

        var sent = h.Server.Requests.Entries.Count;
        h.App.UploadSave(() => done++, false);
        h.RunUntil(() => done == 2, "the second upload");
        Assert.True(h.Server.Requests.Entries.Count > sent);
        Assert.Equal("moved-meanwhile", h.App.lastUploadedSave!.commandId);
    }

    [Fact]
    public void ContinueWithoutTicketsOpensTheShortageDialogAndSendsNothing()
    {
        var h = Playing(world => world.NewUserStatus = new Vornata.Api.UserStatus { ticket = 0, ruby = 0, point = 0, lang = 1 });
        h.EndFirstChapter(0);
        var end = _h!.StoryScreen.Modal!._chapterEnd!;
        h.RunUntil(() => end.visible, "the chapter-end dialog");
        h.Frames(3);
        var sent = h.Server.Requests.Entries.Count;

        h.Press(end._continue);
        Assert.True(h.MenuDialogs._notEnoughTicket.visible);
        h.Frames(5);
        Assert.Equal(sent, h.Server.Requests.Entries.Count);
        Assert.True(end.visible);
        Assert.Equal("c1", h.App.SaveManager!.GetSaveData()!.chapterId);
    }

    [Fact]
    public void AFirstStartWithSeveralLanguagesAsksForOneAndKeepsIt()
    {
        _h = new StartupHarness(world => world.Languages.Add(new Vornata.Api.LanguageEntry { id = 3, title = "Deutsch", version = "1", iso = "de" }));
        var h = _h;
        h.GiveNickname("Mia");
        h.Start();
        h.RunUntil(() => _h!.Composition.Interface?.Loading._modal._list.visible == true, "the language list");
        var list = _h!.Loading._modal._list;
        Assert.Equal("Choose your language.", list._message.Text);
        h.Pick(list, "English");
        h.WaitForText(TinyStory.FirstLine);
        Assert.Equal("English", LocalUserSettings.Read(AppController.SettingsFile).language);
    }
}

/// <summary>A choice the server sells: priced, refused until bought, bought with rubies, then taken.</summary>
public sealed class PremiumChoiceTests : IDisposable
{
    private readonly StartupHarness _h = new(world => world.State.LocalProducts.Add(new Vornata.Api.LocalProduct
    {
        product_id = 11, product_key = TinyStory.PremiumKey, drama_id = 7, episode_id = 100, chapter_id = 1, ruby_price = 4,
    }), new Dictionary<string, string> { ["NOT_ENOUGH_RUBY_TO_CHOICE"] = "Not enough rubies for this choice." });

    public void Dispose() => _h.Dispose();

    [Fact]
    public void APricedChoiceIsRefusedUntilBoughtAndBuyingItTakesTheChoice()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        var questions = _h.ShowChoices();
        Assert.Equal("4", questions.Choices[0]._priceText!.Text);
        Assert.True(_h.Menu.menu.rubyBalanceShown);
        Assert.False(Content.Host!.OnChoice("left", "after", TinyStory.PremiumKey));
        Assert.Equal("ask", _h.App.SaveManager!.GetSaveData()!.commandId);

        _h.Choose(0);
        _h.WaitForText(TinyStory.AfterChoice);
        Assert.Equal(6, _h.Menu.UserStatus!.rubies);
        Assert.Equal("after", _h.App.SaveManager!.GetSaveData()!.commandId);
        Assert.False(_h.Menu.menu.rubyBalanceShown);
    }

    [Fact]
    public void OneRubyShortOfThePriceOpensTheShortageDialogAndBuysNothing()
    {
        // The new player holds 10 rubies.
        lock (_h.World.Gate) _h.World.State.LocalProducts[0].ruby_price = 11;
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        var questions = _h.ShowChoices();
        _h.Frames(3);
        var sent = _h.Server.Requests.Entries.Count;

        _h.Choose(0);
        var shortage = _h.MenuDialogs._notEnoughRuby;
        Assert.True(shortage.visible);
        Assert.Equal("Not enough rubies for this choice.", shortage._message.Text);
        _h.Frames(5);
        Assert.Equal(sent, _h.Server.Requests.Entries.Count);
        Assert.Equal(2, questions.Choices.Count);
        Assert.Equal("ask", _h.App.SaveManager!.GetSaveData()!.commandId);
    }
}

/// <summary>The ticket refill wait, its notification and the weekly reminder of a login.</summary>
public sealed class RefillTimerTests : IDisposable
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["TICKET_REFILL_TITLE"] = "Tickets", ["TICKET_REFILL_MESSAGE"] = "A free ticket is waiting",
        ["REMIND_USER_IN_A_WEEK_TITLE"] = "We miss you", ["REMIND_USER_IN_A_WEEK"] = "Come back to the story",
    };

    private readonly StartupHarness _h = new(texts: Texts);
    private readonly DesktopNotificationCenter _center = new(() => null);

    public RefillTimerTests()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.Composition.Notifications.Center = _center;
        _h.WaitForText(TinyStory.FirstLine);
    }

    public void Dispose() => _h.Dispose();

    private int RefillRequests => _h.Server.Requests.WithCode("050011").Count;

    [Fact]
    public void ARefillTimeAheadSchedulesTheNotificationAndAsksForTheRefillWhenItIsReached()
    {
        // Near the real time: the server's answer carries its next refill time from its own clock.
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _h.App.UnixClock = () => now;
        _h.App.UpdateRefillTimers(new PlayerStatus { freeTicketTime = (int)now + 30 });

        var note = _center.Pending[AppController.TicketRefillNotificationId];
        Assert.Equal(("Tickets", "A free ticket is waiting"), (note.Title, note.Text));
        _h.Frames(10);
        Assert.Equal(0, RefillRequests);
        now += 30;
        _h.RunUntil(() => RefillRequests == 1, "the refill request");
        _h.Frames(5);
        Assert.Equal(1, RefillRequests);
    }

    [Fact]
    public void ARefillTimeInThePastAsksAtOnceAndLeavesTheNotificationAlone()
    {
        _h.App.UpdateRefillTimers(new PlayerStatus { freeTicketTime = _h.App.NowUnixSeconds + 600 });
        var scheduled = _center.Pending[AppController.TicketRefillNotificationId];
        _h.App.UpdateRefillTimers(new PlayerStatus { freeTicketTime = _h.App.NowUnixSeconds - 5 });
        Assert.Same(scheduled, _center.Pending[AppController.TicketRefillNotificationId]);
        _h.RunUntil(() => RefillRequests == 1, "the refill request");
    }

    [Fact]
    public void NoRefillTimeStopsTheWait()
    {
        _h.App.UpdateRefillTimers(new PlayerStatus { freeTicketTime = _h.App.NowUnixSeconds + 1 });
        _h.App.UpdateRefillTimers(new PlayerStatus { freeTicketTime = 0 });
        Assert.Null(_h.App.ticketRefillWait);
        _h.Frames(30);
        Assert.Equal(0, RefillRequests);
    }

    [Fact]
    public void EveryLoginPushesTheWeeklyReminderAWeekAhead()
    {
        _h.App.ScheduleWeeklyReminder();
        var note = _center.Pending[AppController.WeeklyReminderId];
        Assert.Equal(("We miss you", "Come back to the story"), (note.Title, note.Text));
        Assert.InRange((note.FireTime - DateTime.Now).TotalSeconds, AppController.WeekSeconds - 60, AppController.WeekSeconds + 60);
    }
}

/// <summary>A story of two seasons: the season choice at a first start and the way straight back to it later.</summary>
public sealed class SeasonStartTests : IDisposable
{
    private readonly StartupHarness _h = new(twoSeasons: true);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheSeasonPickedAtAFirstStartIsOpenedStraightAwayAtTheNextStart()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        var seasons = () => _h.AppIfAny?.MainMenu.menu._seasonSelection;
        _h.RunUntil(() => seasons()?.Visible == true, "the season choice");
        Assert.False(_h.LoadingShown);
        Assert.False(seasons()!.Closable);
        var items = seasons()!.Entries;
        Assert.Equal(["Season one", "Season 2"], items.Select(e => e.item._title.Text.Replace('\u00A0', ' ')).ToArray());
        Assert.Equal(-1, _h.Ctx.Prefs.GetInt(AppController.EpisodeCountKey, -1));

        _h.User.TapControl(items[1].item.Actor);
        _h.WaitForText(TinyStory.SecondSeasonLine);
        Assert.Equal(2, _h.Ctx.Prefs.GetInt(AppController.EpisodeCountKey, -1));

        _h.Stop();
        _h.Start();
        _h.WaitForText(TinyStory.SecondSeasonLine);
        Assert.False(_h.App.MainMenu!.menu._seasonSelection.Visible);
    }
}

/// <summary>A resumed episode waits for the season list, pictures and all, so the menu never lists stale seasons.</summary>
public sealed class SeasonPictureOrderTests : IDisposable
{
    private readonly StartupHarness _h = new(twoSeasons: true, story: s => s.WithThumbnail());

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheSavedEpisodeIsLoadedOnlyOnceTheSeasonListAndItsPicturesAreSet()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        var seasons = () => _h.AppIfAny?.MainMenu.menu._seasonSelection;
        _h.RunUntil(() => seasons()?.Visible == true, "the season choice");
        _h.User.TapControl(seasons()!.Entries[1].item.Actor);
        _h.WaitForText(TinyStory.SecondSeasonLine);
        _h.Stop();

        // The picture comes from the server again, and its reply is held back.
        var cached = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(TinyStory.ThumbnailPng));
        foreach (var file in Directory.GetFiles(_h.Root, cached, SearchOption.AllDirectories)) File.Delete(file);
        var held = new TaskCompletionSource();
        var asked = 0;
        _h.Server.Faults.StorageHold = name =>
        {
            if (name != TinyStory.ThumbnailFile) return Task.CompletedTask;
            Interlocked.Exchange(ref asked, 1);
            return held.Task;
        };
        var progressLoads = _h.Server.Requests.WithCode("050005").Count;
        _h.Start();
        _h.RunUntil(() => Volatile.Read(ref asked) == 1, "the picture's request");
        // Without the pictures the chain stands still: no progress load goes out for the saved episode.
        Assert.Throws<GaveUpWaitingException>(() =>
            _h.RunUntil(() => _h.Server.Requests.WithCode("050005").Count > progressLoads, "a progress load", seconds: 1));
        Assert.True(_h.LoadingShown);

        held.SetResult();
        _h.WaitForText(TinyStory.SecondSeasonLine);
        Assert.NotNull(seasons()!.Entries[0].item._image.Sprite);
    }
}

public sealed class LoginRetryTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ALoginFailureIsRetriedFromTheLoginOnOkWithoutLocalisingAgain()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        // Without its story record the server's login reply names no package.
        var story = _h.World.Story;
        lock (_h.World.Gate) _h.World.Story = null;
        _h.RunUntil(() => _h.LoadingMessageShown, "the login error");
        Assert.Equal("Network trouble.", _h.LoadingMessage._message.Text);
        Assert.True(_h.Logs.Contains("Login reply has no story record"));
        // The language list goes alone; the login carries that code among others.
        int LanguageLists() => _h.Server.Requests.Entries.Count(e => e.Codes is ["070001"]);
        var lists = LanguageLists();
        Assert.Equal(1, lists);

        lock (_h.World.Gate) _h.World.Story = story;
        _h.Answer(_h.LoadingMessage);
        _h.WaitForText(TinyStory.FirstLine);
        Assert.Equal(lists, LanguageLists());
    }
}

public sealed class ServerStateTests : IDisposable
{
    private StartupHarness? _h;

    public void Dispose() => _h?.Dispose();

    [Fact]
    public void AForcedUpdateDuringPlayBlocksTheApplicationWithAMessageThatComesBackAfterOk()
    {
        _h = new StartupHarness(texts: new Dictionary<string, string> { ["FORCE_UPDATE_MESSAGE"] = "Please update." });
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);

        _h.Server.Faults.FailWithStatus("3");
        _h.App.ServerApi.GetUserStatus(_ => { }, _ => { });
        _h.RunUntil(() => _h.LoadingMessage.visible, "the update message");
        Assert.True(_h!.LoadingShown);
        Assert.Equal("Please update.", _h.LoadingMessage._message.Text);
        _h.Answer(_h.LoadingMessage);
        Assert.True(_h.LoadingMessage.visible);
        Assert.True(_h!.LoadingShown);
    }

    [Fact]
    public void ChangingTheLanguageRunsTheWholeChainAgainInThatLanguagesSaveFolder()
    {
        _h = new StartupHarness(world =>
        {
            world.Languages.Add(new Vornata.Api.LanguageEntry { id = 3, title = "Deutsch", version = "1", iso = "de" });
            world.Texts[3] = new Vornata.Api.LanguagePack { language_id = 3, version = "1", i18n = [new Vornata.Api.I18nEntry { key = "NETWORK_DEFAULT_ERROR", text = "Netzfehler." }] };
        });
        _h.GiveNickname("Mia");
        _h.Start();
        _h.RunUntil(() => _h!.Composition.Interface?.Loading._modal._list.visible == true, "the language list");
        _h.Pick(_h!.Loading._modal._list, "English");
        _h.WaitForText(TinyStory.FirstLine);
        var menu = _h.App.MainMenu!;
        // From the profile screen's language button; the screen stays open after a choice.
        void ChooseLanguage(string language)
        {
            var profile = menu.menu._userSettings.Actor;
            if (!profile.ActiveInHierarchy) _h.OpenFromMainMenu("Profile");
            _h.User.TapControl(profile.FindDeep("BtnLanguage")!);
            _h.Pick(_h.MenuDialogs._list, language);
        }

        ChooseLanguage("English");
        _h.Frames(3);
        Assert.False(_h!.LoadingShown);

        // The second login carries the analytics recorded so far; the server must take them.
        ChooseLanguage("Deutsch");
        _h.RunUntil(() => _h.App.SaveManager!.FilePath == "Deutsch/save.data" && _h.ShownText == TinyStory.FirstLine && !_h!.LoadingShown,
            "the chapter in German");
        Assert.Equal("Deutsch", LocalUserSettings.Read(AppController.SettingsFile).language);
        Assert.Equal("Netzfehler.", _h.App.texts.GetText(new I18NText("NETWORK_DEFAULT_ERROR")));
        Assert.Same(menu, _h.App.MainMenu);
    }
}

/// <summary>The in-story menus while a chapter plays: the backlog, the back key and a failed chapter-end report.</summary>
public sealed class InStoryMenuTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public InStoryMenuTests()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheOpenBacklogHidesTheHomeButtonPausesTheStoryAndTheBackKeyClosesItFirst()
    {
        var menu = _h.App.MainMenu!.menu;
        var view = _h.StoryScreen;
        Assert.True(menu._buttons.ActiveSelf && view._backlogBtn!.ActiveSelf);

        _h.User.TapControl(view._backlogBtn);
        Assert.False(menu._buttons.ActiveSelf || view._backlogBtn.ActiveSelf);
        Assert.True(Vornata.Player.Engine.IsPaused());

        _h.User.Press(Key.Escape);
        Assert.True(menu._buttons.ActiveSelf && view._backlogBtn.ActiveSelf);
        Assert.False(_h.MenuDialogs._confirm.visible);

        // A menu screen over the story hides the log button until it closes.
        _h.OpenMainMenu();
        _h.Frames(1);
        Assert.False(view._backlogBtn.ActiveSelf);
        _h.User.TapControl(menu._mainMenu.Actor.FindDeep("BtnClose")!);
        _h.Frames(1);
        Assert.True(view._backlogBtn.ActiveSelf);
        Assert.False(Vornata.Player.Engine.IsPaused());

        // With nothing of the story to close, the back key stops auto play and asks whether to leave.
        var content = (Content)Vornata.Player.Engine.Modules.First(m => m is Content);
        _h.User.TapControl(_h.TextBox._autoOffBtn!);
        Assert.True(content.AutoMode);
        _h.User.Press(Key.Escape);
        Assert.False(content.AutoMode);
        Assert.True(_h.MenuDialogs._confirm.visible);
        _h.Answer(_h.MenuDialogs._confirm, ok: false);
        Assert.False(_h.MenuDialogs._confirm.visible);
    }

    [Fact]
    public void AFailedChapterEndReportIsSentAgainOnOkUntilTheEndDialogShows()
    {
        _h.Tap();
        _h.RunUntil(() => _h.StoryScreen.Questions!.Choices.Count == 2, "the choices");
        var uploads = _h.Server.Requests.WithCode("050004").Count;
        _h.Choose(1);
        _h.WaitForText(TinyStory.AfterChoice);
        // The choice sends the save: the failure is armed only once that upload is answered and taken in,
        // so the chapter-end report is the request that meets it.
        _h.RunUntil(() => _h.Server.Requests.WithCode("050004").Count > uploads && !_h.Ctx.Loop.HasWorkInFlight, "the choice's save upload");

        _h.Server.Faults.FailWithStatus("2", times: 1);
        _h.Tap();
        _h.RunUntil(() => _h.LoadingMessage.visible, "the error message");
        var end = _h.StoryScreen.Modal!._chapterEnd!;
        Assert.False(end.visible);
        Assert.True(_h.Loading.hudVisible);

        _h.Answer(_h.LoadingMessage);
        _h.RunUntil(() => end.visible, "the chapter-end dialog");
        Assert.False(_h.Loading.hudVisible);
    }
}

public sealed class VideoBonusTests : IDisposable
{
    private readonly StartupHarness _h = new(world => world.AdBonus = new Vornata.Api.AdBonusOffer { bonus = 30 },
        new Dictionary<string, string> { ["NO_AD_ERROR"] = "No video right now." });

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheVideoBonusWithNoAdvertReadyOnlySaysSoAndDoesNothingWhileTheStoryIsPaused()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        var video = _h.App.MainMenu!.menu._videoBtn;
        var dialogs = _h.MenuDialogs;
        Assert.NotNull(video.clickAction);

        Assert.True(video.Actor.ActiveInHierarchy);

        Vornata.Player.Engine.SetPaused(true);
        _h.User.TapControl(video.Actor);
        Assert.False(dialogs.messageView.visible);

        Vornata.Player.Engine.SetPaused(false);
        _h.User.TapControl(video.Actor);
        Assert.True(dialogs.messageView.visible);
        Assert.Equal("No video right now.", dialogs.messageView._message.Text);
        Assert.False(Vornata.Player.Engine.IsPaused());
    }
}
