using System.Numerics;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Xunit.Abstractions;

namespace Vornata.WindowTests.Playthrough;

/// <summary>
/// A reader's first evening with the demo story, by real clicks and keys in the real window: first start,
/// language, season, name, the whole first chapter with its choice and its quick-time event, the chapter's
/// end, into the second chapter, the menu, a shop exchange, the settings, the jackpot, quit; then a second
/// start that picks up at the line the reader left.
/// </summary>
[Collection("Window")]
public sealed class PlaythroughWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);
    private const int W = PlayerStart.Width, H = PlayerStart.Height;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornata-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;
    private readonly Screens _screens;
    private readonly Deadline _deadline = new(Limit);
    private readonly Timer _watchdog;
    private PlayerStart? _player;

    public PlaythroughWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _screens = new Screens(Print);
        // The limit is checked between frames; a frame that never ends stops the test run instead of hanging it.
        _watchdog = new Timer(_ => Environment.FailFast($"The playthrough hung past {Limit.TotalMinutes + 1:0} minutes."),
            null, Limit + TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
    }

    private void Print(string line)
    {
        // The test's own output shows with a failure; the console's in the run's log at normal verbosity.
        _output.WriteLine(line);
        Console.WriteLine(line);
    }

    public void Dispose()
    {
        _watchdog.Dispose();
        _player?.Dispose();
        PlayerStart.RestoreWindow();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private PlayerStart P => _player!;
    private MainMenuController Menu => P.Composition.App!.MainMenu;
    private GameUIView Story => P.StoryScreen!;

    private string? ShownText => P.ShownText;
    private static Vector2 Sky => PlayerStart.Sky;

    [Fact]
    public void A_reader_plays_the_first_chapter_into_the_second_and_a_second_start_resumes_there()
    {
        _player = new PlayerStart(_root, _deadline, _screens);
        FirstStart();
        FirstChapter();
        var left = SecondChapterThenMenus();
        _player.Dispose();
        _player = null;

        _player = new PlayerStart(_root, _deadline, _screens);
        SecondStartResumesAt(left);
        Print($"playthrough took {_deadline.Elapsed.TotalSeconds:0} s");
    }

    /// <summary>
    /// A Japanese reader's first start: every screen in Japanese, the login bonus, the name in the story's
    /// lines, a line read on by Space, the video bonus, the offer wall, a link, the menu closed by its button.
    /// </summary>
    [Fact]
    public void A_Japanese_reader_reaches_the_bonuses_the_offer_wall_and_the_links_by_mouse_and_keys()
    {
        _player = new PlayerStart(_root, _deadline, _screens);
        P.PickLanguage(1, "日本語");

        P.Until(() => P.Composition.App?.MainMenu.menu.Modal._prizeRuby.visible == true, "the login bonus", 60);
        P.Frames(5);
        var prize = Menu.menu.Modal._prizeRuby;
        ExpectJapanese(P.Shot("ja-login-bonus"), prize._message);
        Assert.Equal(DemoStory.DemoStory.LoginBonusRubies, Balance().Ruby - P.World.NewUserStatus.ruby);
        P.Click(Screens.Find(prize.Actor, "BtnOK")!, "OK under the login bonus");

        P.Until(() => Menu.menu._seasonSelection.Visible && !Menu.menu.Modal.HasModals(), "the season list", 60);
        P.Frames(10);
        var seasons = Menu.menu._seasonSelection.Entries;
        var cards = P.Shot("ja-seasons");
        foreach (var e in seasons) ExpectJapanese(cards, e.item._title);
        P.Click(seasons[0].item.Actor, "the first season's card");

        P.Until(() => Menu.menu.Modal._input.visible, "the name question", 60);
        ExpectJapanese(P.Shot("ja-name"), Menu.menu.Modal._input._message);
        P.TypeName("Ilse");
        P.Click(Screens.Find(Menu.menu.Modal._input.Actor, "BtnOK")!, "OK under the name");

        // The first line in Japanese, then the next one by Space alone: once to finish it, once to read on.
        P.Until(() => ShownText is not null, "the first line", 60);
        var first = ShownText!;
        ExpectJapanese(P.Shot("ja-first-line"), Story.TextBox!.CurrentText!);
        P.Key(Space);
        P.Frames(3);
        P.Key(Space);
        P.Until(() => ShownText is { } next && next != first, "the line after Space");
        ExpectJapanese(P.Shot("ja-space"), Story.TextBox!.CurrentText!);

        // Tomas greets the reader by the chosen name.
        P.ReadUntil(() => ShownText?.StartsWith("やあ、", StringComparison.Ordinal) == true, "Tomas's greeting");
        Assert.Equal("やあ、Ilse！早く灯りをともしたほうがいい。後ろから嵐が来てるぞ。", ShownText!.Replace("\n", "", StringComparison.Ordinal));
        ExpectJapanese(P.Shot("ja-greeting"), Story.TextBox!.CurrentText!);

        // The video bonus: the simulated video plays to its end, is closed, and its points are granted.
        var points = Points();
        P.Until(() => Menu.menu._videoBtn._on.ActiveInHierarchy, "the video bonus button");
        P.Click(Menu.menu._videoBtn._on, "the video bonus button");
        P.Until(() => Menu.menu.Modal._confirm.visible, "the video bonus's question");
        ExpectJapanese(P.Shot("ja-video-question"), Menu.menu.Modal._confirm._message);
        P.Click(Screens.Find(Menu.menu.Modal._confirm.Actor, "BtnOK")!, "OK to the video");
        P.Until(() => P.Find("Advert") is not null, "the video advert");
        var video = P.Find("Advert")!;
        var videoShot = P.Shot("ja-video");
        foreach (var name in new[] { "Title", "Headline", "Text" }) ExpectJapanese(videoShot, Screens.Find(video, name)!.GetBehavior<UiLabel>()!, 0.003);
        P.Until(() => Screens.Find(video, "Countdown")!.GetBehavior<UiLabel>()!.Text == "報酬を獲得しました", "the end of the video", 40);
        P.Click(Screens.Find(video, "Close")!, "the video's close button");
        P.Until(() => Points() == points + DemoStory.DemoStory.VideoBonusPoints, "the video bonus's points", 20);
        P.Until(() => Menu.menu.Modal.messageView.visible, "the points' notice");
        ExpectJapanese(P.Shot("ja-video-points"), Menu.menu.Modal.messageView._message);
        P.Click(Screens.Find(Menu.menu.Modal.messageView.Actor, "BtnOK")!, "OK under the points");

        // The menu, in Japanese; its links open (logged here), the shop's offer wall opens.
        P.Until(() => P.Find("Advert") is null && !Menu.menu.Modal.HasModals(), "the story again");
        P.Click(Screens.Find(Menu.menu._buttons, "BtnHome")!, "the menu button");
        P.Until(() => Menu.menu._mainMenu.IsVisible(), "the main menu");
        P.Frames(5);
        var content = Menu.menu._mainMenu._content;
        var main = P.Shot("ja-main-menu");
        foreach (var name in new[] { "BtnShop", "BtnMoreStories", "BtnSettings" }) ExpectJapanese(main, Caption(content.FindChild(name)!));
        var opened = P.LogLines.Count(l => l.StartsWith("Open URL:", StringComparison.Ordinal));
        P.Click(content.FindChild("BtnMoreStories")!, "more stories");
        P.Until(() => P.LogLines.Count(l => l.StartsWith("Open URL:", StringComparison.Ordinal)) > opened, "the story list's address opened");

        P.Click(content.FindChild("BtnShop")!, "the shop button");
        P.Until(() => Menu.menu._shop.IsVisible(), "the shop");
        P.Frames(5);
        P.Click(Menu.menu._shop._exchangeTab.Actor, "the exchange tab");
        var earn = Menu.menu._shop._earnPoints;
        P.Until(() => earn.Actor.ActiveInHierarchy, "the earn-points button");
        P.Frames(5);
        ExpectJapanese(P.Shot("ja-shop"), earn._buttonText);
        P.Click(earn.Actor, "earn points");
        P.Until(() => P.Find("Advert") is not null, "the offer wall");
        var wall = P.Find("Advert")!;
        // The wall's words and each offer's points, in Japanese.
        var wallShot = P.Shot("ja-offer-wall");
        foreach (var label in new[] { Screens.Find(wall, "Title")!, Screens.Find(wall, "Headline")!, Screens.Find(wall, "Offer1")!.FindChild("Label")!,
                     Screens.Find(wall, "Offer3")!.FindChild("Points")!.FindChild("Text")! })
            ExpectJapanese(wallShot, label.GetBehavior<UiLabel>()!, 0.003);
        P.Click(Screens.Find(wall, "Close")!, "the offer wall's close button");
        P.Until(() => P.Find("Advert") is null, "the offer wall closed");
        P.Click(Screens.Find(Menu.menu._shop.Actor, "BtnClose")!, "the shop's close button");
        P.Until(() => Menu.menu._mainMenu.IsVisible(), "the main menu again");

        // Closed by its own button, the menu gives the story back.
        P.Click(Screens.Find(Menu.menu._mainMenu.Actor, "BtnClose")!, "the main menu's close button");
        P.Until(() => !Menu.menu.IsMenuOpen(), "the menu closed");
        DismissAdvert("ja-advert-after-menu");
        P.Until(() => ShownText is not null, "the story after the menu");
        ExpectJapanese(P.Shot("ja-after-menu"), Story.TextBox!.CurrentText!);

        // The backlog: the lines read so far, in Japanese, closed by its button.
        P.Click(P.Find("BacklogBtn")!, "the log button");
        P.Until(() => Story.Backlog is { Actor.ActiveInHierarchy: true }, "the backlog");
        P.Frames(5);
        var log = P.Shot("ja-backlog");
        var rows = Story.Backlog!.Actor.GetBehaviorsInChildren<UiLabel>().Where(l => l.Actor.ActiveInHierarchy && l.Text.Length > 0 && l.Actor.Name == "Text").ToList();
        Assert.NotEmpty(rows);
        ExpectJapanese(log, rows.MaxBy(l => l.Text.Length)!);
        // A Japanese row takes the panel's width as an English one does, and none runs past it.
        var list = Story.Backlog._scrollView!;
        Assert.All(rows, r => Assert.True(list.MeasureRow(r.Text) <= list.RowWidth, r.Text));
        Assert.Contains(rows, r => list.MeasureRow(r.Text) > list.RowWidth / 2);
        P.Click(Screens.Find(Story.Backlog.Actor, "Close")!, "the backlog's close button");
        P.Until(() => Story.Backlog is { Actor.ActiveInHierarchy: false } && ShownText is not null, "the story after the backlog");
    }

    private const ulong Space = 0x20;

    private int Points()
    {
        lock (P.World.Gate) return P.World.Devices.Values.Single().Status.point;
    }

    /// <summary>The label is drawn, holds Japanese and no raw text key shows anywhere on the screen.</summary>
    private void ExpectJapanese(PixelImage shot, UiLabel label, double minInk = 0.01)
    {
        ExpectText(shot, label, label.Text, minInk);
        if (!label.Text.Any(c => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF'))
            P.Fail($"{label.Actor.Name} shows no Japanese: \"{label.Text}\"");
        var raw = RuntimeContext.Current.Scenes.LoadedScenes.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetBehaviorsInChildren<UiLabel>())
            .Where(l => l.Actor.ActiveInHierarchy && System.Text.RegularExpressions.Regex.IsMatch(l.Text.Trim(), "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$"))
            .Select(l => l.Text).ToList();
        if (raw.Count > 0) P.Fail("raw text keys on the screen: " + string.Join(", ", raw));
    }

    private void FirstStart()
    {
        // The language question on the loading screen: open the list, pick English, OK.
        P.Until(() => P.Loading?._modal._list.visible == true, "the language question");
        var list = P.Loading!._modal._list;
        var question = P.Shot("language-question");
        ExpectText(question, list._message, "Choose your language.");
        P.Click(list._dropDown.Actor, "the language drop-down");
        P.Until(() => list._dropDown.IsExpanded, "the open language list");
        var open = P.Shot("language-list");
        var options = P.Find("Drop-down List")!;
        ExpectText(open, Screens.Find(options, "Item 1")!.FindChild("Item Label")!.GetBehavior<UiLabel>()!, "日本語");
        P.Click(Screens.Find(options, "Item 0")!, "English in the list");
        P.Click(Screens.Find(list.Actor, "BtnOK")!, "OK under the language");

        // The first start of the day brings the login bonus: its rubies are granted, the dialog answered.
        P.Until(() => P.Composition.App?.MainMenu.menu.Modal._prizeRuby.visible == true, "the login bonus", 60);
        P.Frames(5);
        var prize = Menu.menu.Modal._prizeRuby;
        ExpectText(P.Shot("login-bonus"), prize._message, prize._message.Text);
        Assert.Equal(DemoStory.DemoStory.LoginBonusRubies, Balance().Ruby - P.World.NewUserStatus.ruby);
        P.Click(Screens.Find(prize.Actor, "BtnOK")!, "OK under the login bonus");

        // The season list: both seasons of the demo on cards that show their pictures.
        P.Until(() => P.Composition.App?.MainMenu.menu._seasonSelection.Visible == true && !Menu.menu.Modal.HasModals(), "the season list", 60);
        P.Frames(10);
        var seasons = Menu.menu._seasonSelection.Entries;
        var shot = P.Shot("seasons");
        Assert.Equal(["Storm Warning", "The Keeper's Light"], seasons.Select(e => e.item._title.Text.Replace('\u00A0', ' ')).ToArray());
        foreach (var e in seasons)
        {
            ExpectText(shot, e.item._title, e.item._title.Text);
            var colours = Screens.Colours(shot, Screens.BoxOf(e.item._image.Actor));
            Assert.True(colours > 40, $"the card of {e.item._title.Text} shows only {colours} colours");
        }
        P.Click(seasons[0].item.Actor, "the first season's card");

        // The name question, answered from the keyboard: select all, type a name, OK.
        P.Until(() => Menu.menu.Modal._input.visible, "the name question", 60);
        var field = Menu.menu.Modal._input._inputField;
        P.TypeName("Ilse");
        Assert.Equal("Ilse", field.Text);
        ExpectText(P.Shot("name"), field.TextComponent!, "Ilse");
        P.Click(Screens.Find(Menu.menu.Modal._input.Actor, "BtnOK")!, "OK under the name");
    }

    private void FirstChapter()
    {
        const string firstLine = "The wind turned at noon, and by evening the gulls had all gone inland.";
        P.Until(() => ShownText == firstLine, "the first line", 60);
        var first = P.Shot("first-line");
        ExpectStage(first);
        ExpectText(first, Story.TextBox!.CurrentText!, firstLine);

        // Tomas waits for a wave: only a tap on him leads on.
        P.ReadUntil(() => ShownText?.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal) == true, "Tomas's greeting");
        P.Shot("tap-tomas");
        var tomas = P.Composition.Story!.Stage.FindObject("tomas")!;
        Assert.True(tomas.root.TryGetBounds(out var bounds));
        var chest = P.Composition.Story!.Stage._mainCamera!.WorldToScreenPoint(bounds.Center + new Vector3(0, bounds.Extents.Y * 0.4f, 0));
        P.User.TapScreen(new Vector2(chest.X, chest.Y));
        P.Until(() => ShownText == "Ha! Waving at an old man. I'll take it.", "Tomas waving back");

        // The choice: a free one and one for rubies; the reader buys the second.
        P.ReadUntil(() => Story.Questions is { Actor.ActiveInHierarchy: true, Choices.Count: 2 }, "the choice");
        P.Until(() => ShownText is not null, "the line over the choice");
        var choices = Story.Questions!.Choices;
        var panel = P.Shot("choice");
        ExpectText(panel, choices[0]._choiceText!, "Climb the tower and light it yourself");
        ExpectText(panel, choices[1]._choiceText!, "Ask Tomas to row out for your father");
        ExpectText(panel, choices[1]._priceText!, DemoStory.DemoStory.PremiumChoicePrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rubies = Balance().Ruby;
        P.Click(choices[1].Actor, "the premium choice");
        P.Until(() => ShownText == "For the keeper? Of course. Let me get my oilskin on.", "the ferryman's answer");
        Assert.Equal(rubies - DemoStory.DemoStory.PremiumChoicePrice, Balance().Ruby);
        P.Shot("premium-chosen");

        // The quick-time event: the bellows, worked with quick taps before the time runs out.
        P.ReadUntil(() => ShownText?.StartsWith("I'm the light.", StringComparison.Ordinal) == true, "the bellows");
        P.User.TapScreen(Sky);
        for (var i = 0; i < 8; i++)
        {
            P.User.TapScreen(Sky);
            if (i == 3) P.Shot("quick-time-event");
        }
        P.Until(() => Story.Modal!.messageView.visible, "the popup of the lit lamp", 10);
        if (ShownText?.StartsWith("The wick coughed", StringComparison.Ordinal) == true) P.Fail("the taps did not count: the wick sputtered");
        var popup = P.Shot("popup");
        ExpectText(popup, Story.Modal!.messageView._caption, "The lamp is lit");
        ExpectText(popup, Story.Modal.messageView._message, "Gull Point shines again.");
        P.Click(Screens.Find(Story.Modal.messageView.Actor, "BtnOK")!, "OK under the popup");

        // The chapter's end: its bonus, then the dialog that leads to the next chapter.
        P.ReadUntil(() => Menu.menu.Modal._prizeRuby.visible || Story.Modal!._chapterEnd!.visible, "the chapter's end");
        if (Menu.menu.Modal._prizeRuby.visible)
        {
            P.Shot("chapter-bonus");
            P.Click(Screens.Find(Menu.menu.Modal._prizeRuby.Actor, "BtnOK")!, "OK under the bonus");
        }
        P.Until(() => Story.Modal!._chapterEnd!.visible, "the chapter-end dialog");
        P.Frames(10);
        var end = P.Shot("chapter-end");
        ExpectText(end, Story.Modal!._chapterEnd!._message, Story.Modal._chapterEnd._message.Text);
        P.Click(Story.Modal._chapterEnd._continue.Actor, "the continue button");
        // A later chapter's start brings the simulated video advert; its close button leads into the chapter.
        P.Until(() => P.Find("Advert") is not null || ShownText is not null, "the chapter-start advert", 60);
        if (P.Find("Advert") is { } advert)
        {
            P.Frames(10);
            P.Shot("chapter-start-advert");
            P.Click(Screens.Find(advert, "Close")!, "the advert's close button");
        }
        P.Until(() => ShownText == "Midnight. The storm came in off the sea like a wall.", "the second chapter's first line", 60);
    }

    /// <summary>Reads into the second chapter, then visits the menu and quits; gives the line the reader left at.</summary>
    private string SecondChapterThenMenus()
    {
        var storm = P.Shot("second-chapter");
        ExpectStage(storm);
        ExpectText(storm, Story.TextBox!.CurrentText!, "Midnight. The storm came in off the sea like a wall.");

        // Tomas rows out in the storm only for a reader who paid for it in the first chapter.
        P.ReadUntil(() => ShownText is "Ilse! I've got him! Keep that light burning!" or "Far out, a small light rose and fell on the swell. A boat, searching for the harbour.", "the boat");
        Assert.Equal("Ilse! I've got him! Keep that light burning!", ShownText);

        // The story's own question, answered yes; Wren's line that asks it is read in full before it.
        P.ReadUntil(() => Story.Modal!._confirm!.visible, "the question of the oil");
        Assert.Equal("The wick is burning down. Do we use the last of the oil?", P.LastLine);
        var oil = P.Shot("story-question");
        ExpectText(oil, Story.Modal!._confirm!._message, "Pour it all into the lamp?");
        P.Click(Screens.Find(Story.Modal._confirm.Actor, "BtnOK")!, "yes to the oil");
        P.Until(() => ShownText == "The flame leapt up the glass. The beam reached further than it ever had.", "the poured oil");
        // One tap on, the story saves its place: the line the reader will come back to.
        const string beam = "From the water, the beam swept the waves, once, twice, and again.";
        P.ReadUntil(() => ShownText == beam, "the beam");
        P.Wait(1);
        ExpectStage(P.Shot("beam"));

        // The menu, over the story.
        P.Click(Screens.Find(Menu.menu._buttons, "BtnHome")!, "the menu button");
        P.Until(() => Menu.menu._mainMenu.IsVisible(), "the main menu");
        P.Frames(5);
        var main = P.Shot("main-menu");
        ExpectText(main, Caption(Menu.menu._mainMenu._content.FindChild("BtnShop")!), Caption(Menu.menu._mainMenu._content.FindChild("BtnShop")!).Text);

        // The shop: an exchange of rubies for a ticket.
        P.Click(Menu.menu._mainMenu._content.FindChild("BtnShop")!, "the shop button");
        P.Until(() => Menu.menu._shop.IsVisible(), "the shop");
        P.Click(Menu.menu._shop._exchangeTab.Actor, "the exchange tab");
        P.Until(() => Menu.menu._shop.CurrentTab == ShopUI.Tab.Exchange, "the exchange offers");
        P.Frames(5);
        var offers = P.Shot("shop-exchange");
        var row = ExchangeRow("2 ruby");
        var before = Balance();
        ExpectText(offers, row._price, row._price.Text);
        P.Click(row.Actor, "the offer of a ticket for rubies");
        P.Until(() => Menu.menu.Modal.messageView.visible, "the exchange's answer");
        var done = P.Shot("shop-exchanged");
        ExpectText(done, Menu.menu.Modal.messageView._message, Menu.menu.Modal.messageView._message.Text);
        var after = Balance();
        Assert.Equal((before.Ruby - 2, before.Ticket + 1), (after.Ruby, after.Ticket));
        P.Click(Screens.Find(Menu.menu.Modal.messageView.Actor, "BtnOK")!, "OK under the exchange");
        Assert.Equal(after.Ruby.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.menu._shopHeader._ruby.Text);
        P.Click(Screens.Find(Menu.menu._shop.Actor, "BtnClose")!, "the shop's close button");
        P.Until(() => Menu.menu._mainMenu.IsVisible(), "the main menu again");

        // The settings: the text box's background turned well down.
        P.Click(Menu.menu._mainMenu._content.FindChild("BtnSettings")!, "the settings button");
        P.Until(() => Menu.menu._generalSettings.Actor.ActiveInHierarchy, "the settings");
        var slider = P.Find("SliderTextBackgroundAlpha")!.GetBehavior<UiSlider>()!;
        var track = Screens.BoxOf(slider.Actor);
        P.User.TapScreen(new Vector2(track.X + track.Width * 0.15f, track.Y + track.Height / 2));
        P.Frames(5);
        var settings = P.Shot("settings");
        Assert.InRange(slider.Value, 0.05f, 0.3f);
        ExpectText(settings, Menu.menu._generalSettings._title, Menu.menu._generalSettings._title.Text);
        P.Click(Screens.Find(Menu.menu._generalSettings.Actor, "BtnClose")!, "the settings' close button");
        P.Until(() => Menu.menu._mainMenu.IsVisible(), "the main menu after the settings");

        // The jackpot: one round, then back.
        P.Click(Menu.menu._mainMenu._content.FindChild("BtnMinigame")!, "the jackpot button");
        P.Until(() => P.Composition.Minigames.IsPlaying() && JackpotGame is { } j && j._fade is { Actor.ActiveSelf: false }, "the jackpot");
        var jackpot = JackpotGame!;
        var machine = P.Shot("jackpot");
        ExpectStage(machine);
        var face = Screens.Find(jackpot.Actor, "Machine")!;
        P.Click(face, "the machine");
        P.Until(() => jackpot.phase == Jackpot.Phase.StopReel1, "the reels spinning");
        P.Shot("jackpot-spinning");
        while (jackpot.phase is Jackpot.Phase.StopReel1 or Jackpot.Phase.StopReel2 or Jackpot.Phase.StopReel3) P.Click(face, "the machine");
        P.Until(() => jackpot.phase == Jackpot.Phase.ShowingResult, "the jackpot's result");
        P.Wait(1);
        P.Shot("jackpot-result");
        // The result's effects play out (a win's take many seconds), then a tap puts the machine to rest.
        P.Until(() => jackpot.timeline.GetRemainingTime() <= 0, "the end of the jackpot's effects", 20);
        P.Click(face, "the machine");
        P.Until(() => jackpot.phase == Jackpot.Phase.Idle, "the machine at rest");
        // Points won are announced over the machine; the offer to multiply them by a video is declined.
        P.Wait(0.5);
        if (Menu.menu.Modal._confirm.visible)
        {
            P.Shot("jackpot-video-offer");
            P.Click(Screens.Find(Menu.menu.Modal._confirm.Actor, "BtnCancel")!, "no to the video");
            P.Wait(0.5);
        }
        if (Menu.menu.Modal.messageView.visible)
        {
            var won = P.Shot("jackpot-points");
            ExpectText(won, Menu.menu.Modal.messageView._message, Menu.menu.Modal.messageView._message.Text);
            P.Click(Screens.Find(Menu.menu.Modal.messageView.Actor, "BtnOK")!, "OK under the points won");
        }
        P.Click(Screens.Find(jackpot.Actor, "BtnExit")!, "the jackpot's exit button");
        P.Until(() => !P.Composition.Minigames.IsPlaying(), "the end of the jackpot");
        DismissAdvert("advert-after-jackpot");

        // Back to the story, where it was, and quit from the keyboard.
        P.Until(() => Menu.menu._mainMenu.IsVisible() || ShownText is not null, "the menu or the story after the jackpot");
        if (Menu.menu._mainMenu.IsVisible()) P.Key(XInjector.Escape);
        DismissAdvert("advert-after-menu");
        P.Until(() => ShownText == beam, "the story after the menu");
        P.Key(XInjector.Escape);
        P.Until(() => Menu.menu.Modal._confirm.visible, "the question whether to quit");
        var quit = P.Shot("quit-question");
        ExpectText(quit, Menu.menu.Modal._confirm._message, Menu.menu.Modal._confirm._message.Text);
        P.Click(Screens.Find(Menu.menu.Modal._confirm.Actor, "BtnOK")!, "OK to quit");
        P.Until(() => P.IsQuitting, "the quit");
        return beam;
    }

    private void SecondStartResumesAt(string line)
    {
        // No language or name question now: the story opens at the line the reader left.
        P.Until(() => ShownText is not null || P.Composition.App?.MainMenu.menu._seasonSelection.Visible == true || P.Loading?._modal._list.visible == true,
            "the second start's first screen", 60);
        if (ShownText is null) P.Fail("the second start did not open the story");
        P.Frames(5);
        var resumed = P.Shot("resumed");
        Assert.Equal(line, ShownText);
        ExpectStage(resumed);
        ExpectText(resumed, Story.TextBox!.CurrentText!, line);
        Assert.InRange(Menu.menuSettings!.textBackgroundAlpha, 0.05f, 0.3f);
    }

    /// <summary>The demo's banner, shown when the menu or the jackpot is left, is closed by its close button.</summary>
    private void DismissAdvert(string name)
    {
        P.Wait(1);
        var ad = Menu.menu.Modal._ad;
        if (!ad.visible) return;
        P.Frames(10);
        var shot = P.Shot(name);
        Assert.True(Screens.Colours(shot, Screens.BoxOf(ad._image.Actor)) > 40, "the advert shows no picture");
        P.Click(Screens.Find(ad.Actor, "BtnClose")!, "the advert's close button");
        P.Until(() => !ad.visible, "the advert closed");
    }

    // ---- state the test reads to know what is drawn ----

    private (int Ruby, int Ticket) Balance()
    {
        lock (P.World.Gate)
        {
            var status = P.World.Devices.Values.Single().Status;
            return (status.ruby, status.ticket);
        }
    }

    private static Jackpot? JackpotGame => RuntimeContext.Current.Scenes.LoadedScenes.SelectMany(s => s.Roots)
        .Select(r => r.GetBehaviorInChildren<Jackpot>()).FirstOrDefault(j => j is not null);

    private static UiLabel Caption(Actor button) => button.FindChild("Text")!.GetBehavior<UiLabel>()!;

    private ShopItemUI ExchangeRow(string priceFragment)
    {
        var rows = Menu.menu._shop._content.Children.Select(c => c.GetBehavior<ShopItemUI>()).OfType<ShopItemUI>().Where(r => r.Actor.ActiveInHierarchy).ToList();
        return rows.FirstOrDefault(r => r._price.Text.Replace('\u00A0', ' ').Contains(priceFragment, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("No exchange offer priced \"" + priceFragment + "\" among: " + string.Join(", ", rows.Select(r => r._price.Text)));
    }

    // ---- pixel checks ----

    /// <summary>The stage above the text box is painted: many colours, not a backdrop.</summary>
    private static void ExpectStage(PixelImage shot)
    {
        var colours = Screens.Colours(shot, new UiBox(0, H / 2f, W, H / 2f));
        Assert.True(colours > 150, "the stage shows only " + colours + " colours");
    }

    /// <summary>The label holds the text, and glyphs are drawn in its box.</summary>
    private void ExpectText(PixelImage shot, UiLabel label, string text, double minInk = 0.01)
    {
        Assert.Equal(text.Replace('\u00A0', ' '), label.Text.Replace('\u00A0', ' '));
        var box = Screens.BoxOf(label.Actor);
        var ink = Screens.InkShare(shot, box);
        if (ink < minInk) P.Fail($"no text is drawn where {label.Actor.Name} holds \"{text}\" ({ink:P1} of its box)");
    }
}
