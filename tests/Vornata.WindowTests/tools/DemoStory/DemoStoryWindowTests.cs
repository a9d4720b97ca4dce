using System.Diagnostics;
using System.Text.Json;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using Vornata.WindowTests.Support;

namespace Vornata.WindowTests.Demo;

/// <summary>
/// The application started in this process as the desktop program starts it, in the real window, against a
/// loopback server serving the demo story; the first chapter is read with clicks sent through the X server.
/// </summary>
[Collection("Window")]
public sealed class DemoStoryWindowTests : IDisposable
{
    private const int W = AppWindow.Width, H = AppWindow.Height;
    private readonly StoryServer _server = StoryServer.Demo();

    public void Dispose()
    {
        _server.Dispose();
    }

    private static string? ShownText(AppWindow app) =>
        app.Composition.Story?.Screen.TextBox is { } box && box.Actor.ActiveInHierarchy && box.IsTypingDone() && !app.LoadingShown ? app.ShownText : null;

    private static PixelImage Capture(AppWindow app, string name)
    {
        var image = app.Shot();
        image.SavePng(Path.Combine(AppWindow.ScreenshotFolder(), name));
        return image;
    }

    /// <summary>From the first start: English from the language list, then the first season.</summary>
    private static void OpenTheFirstSeason(AppWindow app)
    {
        app.RunUntil(() => app.Loading?._modal._list.visible == true, "the language list", 60);
        var languages = app.Loading!._modal._list;
        app.User.Pick(languages._dropDown, "English");
        app.User.TapControl(languages.Actor.FindDeep("BtnOK")!);
        // The demo's world gives a first start its daily bonus: its dialog comes over the season list, and the reader takes it.
        app.RunUntil(() => app.Composition.App?.MainMenu.menu.Modal._prizeRuby.visible == true, "the daily bonus", 60);
        var menu = app.Composition.App!.MainMenu.menu;
        app.User.TapControl(menu.Modal._prizeRuby.Actor.FindDeep("BtnOK")!);
        app.RunUntil(() => menu._seasonSelection.Visible && !menu.Modal.HasModals(), "the season list", 60);
        var seasons = menu._seasonSelection.Entries;
        Assert.Equal(["Storm Warning", "The Keeper's Light"], seasons.Select(e => e.item._title.Text.Replace('\u00A0', ' ')).ToArray());
        app.User.TapControl(seasons[0].item.Actor);
    }

    private const string FirstLine = "The wind turned at noon, and by evening the gulls had all gone inland.";

    [Fact]
    public void The_first_chapter_plays_from_the_first_start_on_a_stage_that_is_not_blank()
    {
        using var app = new AppWindow(_server);
        app.Start();
        OpenTheFirstSeason(app);
        app.RunUntil(() => ShownText(app) == FirstLine, "the first line", 60);
        var shot = Capture(app, "demo-first-line.png");

        // Above the text box the stage shows the harbour at dusk: many colours, and nowhere near black at the top.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < H / 2; y += 2)
            for (var x = 0; x < W; x += 2)
            {
                var (r, g, b, _) = shot.GetPixelBytes(x, y);
                colours.Add((r, g, b));
            }
        Assert.True(colours.Count > 200, "the stage shows only " + colours.Count + " colours");
        var sky = shot.GetPixel(W / 4, H / 8);
        Assert.True(sky.B > 0.15f && sky.B > sky.R, "the sky is " + sky);

        // Read on by clicking the sky: every line, the choice (the free one), the quick-time event (the clicks
        // count as presses), the popup, up to the dialog at the chapter's end.
        var view = app.StoryScreen;
        var modal = view.Modal!;
        var offered = new List<string>();
        var lines = new List<string>();
        var tapped = false;
        var clock = Stopwatch.StartNew();
        while (modal._chapterEnd?.visible != true)
        {
            if (clock.Elapsed.TotalSeconds > 120) app.RunUntil(() => false, "the chapter's end", 0);
            if (view.Questions is { } questions && questions.Actor.ActiveInHierarchy && questions.Choices.Count > 0 && offered.Count == 0)
            {
                offered.AddRange(questions.Choices.Select(q => q._choiceText!.Text));
                Capture(app, "demo-choice.png");
                app.User.TapControl(questions.Choices[0].Actor);
                continue;
            }
            if (ShownText(app) is { } shown && (lines.Count == 0 || lines[^1] != shown)) lines.Add(shown);
            if (ShownText(app) is { } line && line.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal) && !tapped)
            {
                // Only a click on Tomas leads on: on his chest, above the text box.
                tapped = true;
                var tomas = Scene2D.Instance!.FindObject("tomas")!;
                Assert.True(tomas.root.TryGetBounds(out var bounds));
                var p = Scene2D.Instance._mainCamera!.WorldToScreenPoint(bounds.Center + new System.Numerics.Vector3(0, bounds.Extents.Y * 0.4f, 0));
                app.User.TapScreen(p.X, p.Y);
                continue;
            }
            if (modal.messageView.visible)
            {
                app.User.TapControl(modal.messageView._buttonText.Actor.Parent!);
                continue;
            }
            app.User.TapScreen(W / 2f, H * 0.8f);
        }
        Assert.Equal(["Climb the tower and light it yourself", "Ask Tomas to row out for your father"], offered);
        var greeting = lines.FindIndex(l => l.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal));
        Assert.Equal("Ha! Waving at an old man. I'll take it.", lines[greeting + 1]);
        Assert.Contains("Let's hope Father can see it too.", lines);
        Capture(app, "demo-chapter-end.png");
    }

    [Fact]
    public void The_story_screen_shows_the_video_bonus_and_every_caption_in_the_chosen_language()
    {
        _server.World.AdBonus.bonus = 50;
        using var app = new AppWindow(_server) { Platform = new PlatformServiceSettings { RewardedVideoGameId = "window-test" } };
        app.Start();
        OpenTheFirstSeason(app);
        app.RunUntil(() => ShownText(app) == FirstLine && app.IsActive("VideoBtn/On"), "the first line and the video bonus", 60);
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppWindow.RepositoryRoot(), "demo", "texts", "en.json")))!;
        void NoRawKeys(string when)
        {
            Capture(app, "demo-video-bonus-" + when + ".png");
            Assert.Equal(english["VIDEO_BONUS_AVAILABLE"], app.FindActor("VideoBtn/On").GetBehavior<UiLabel>()!.Text);
            var raw = app.Ctx.Scenes.LoadedScenes.SelectMany(s => s.Roots)
                .SelectMany(r => r.GetBehaviorsInChildren<UiLabel>())
                .Where(l => l.IsActiveAndEnabled && english.ContainsKey(l.Text.Trim()))
                .Select(l => l.Actor.Name + ": " + l.Text).ToList();
            Assert.True(raw.Count == 0, when + ", raw keys on screen: " + string.Join(", ", raw));
        }
        NoRawKeys("first-start");

        // The next start takes the language and its texts from what the first one kept.
        app.Stop();
        app.Start();
        // The resumed chapter fades in from black with the bonus button already over it: the picture and the check wait for its line.
        app.RunUntil(() => app.IsActive("VideoBtn/On") && ShownText(app) == FirstLine, "the video bonus and the first line after a restart", 60);
        NoRawKeys("next-start");
    }
}
