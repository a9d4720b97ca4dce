using Vornata.Player;
using Vornata.Player.Commands;
using Vornata.Player.Commands.QTE;
using Vornata.Player.Commands.UI;
using Vornata.Runtime.Input;
using EngineApi = Vornata.Player.Engine;
using LegacyLine = Vornata.Player.Commands.Content;

namespace Vornata.Tests.StoryModules;

/// <summary>
/// One chapter from file to chapter end: written in the object format, read back from a folder,
/// played by the real engine with taps, choices, popups, a pause, a quick-time event and auto mode.
/// </summary>
public sealed class ChapterPlaythroughTests : IDisposable
{
    private const string BacklogPath = "English/backlog";

    private readonly StoryFixture _story = new();
    private readonly TextBacklogModule _backlog = new();

    public ChapterPlaythroughTests()
    {
        EngineApi.RegisterModule(_backlog, replace: true, order: 0);
        _backlog.Open(BacklogPath);
        _story.Host.Backlog = _backlog;
        _story.Host.Refused.Add("premium_secret");
    }

    public void Dispose() => _story.Dispose();

    /// <summary>
    /// intro: a name is set, a modern line and two old-style lines (each becomes a text and a wait).
    /// crossroads: three choices, one of them paid and one hidden by its condition.
    /// stay: a score, a branch on it, a popup and a yes/no question.
    /// night: a quick-time event of three taps in two seconds.
    /// escaped / caught: the outcomes; the first ends the chapter.
    /// </summary>
    private static Chapter WriteChapter() => new()
    {
        id = "ch1",
        states =
        [
            StoryFixture.State("intro",
                new Expression { id = "set-name", expression = "name = \"Kai\"" },
                new Text { id = "hello", speaker = "Ann", text = "Hello, <variable name/>!" },
                new WaitInput { id = "w-hello", nextID = "night-line" },
                new LegacyLine { id = "night-line", startTime = 1f, text = "<b>The</b> night was long..." },
                new LegacyLine { id = "where", startTime = 2f, speaker = "Ann", text = "Where to?" }),
            StoryFixture.State("crossroads",
                new Text { id = "paths", text = "Two paths lie ahead." },
                new Choice { id = "follow", text = "Follow <variable name/>", nextID = "stay" },
                new PremiumChoice { id = "secret", text = "Take the secret path", purchaseID = "premium_secret", nextID = "caught" },
                new Choice { id = "alone", text = "Trust nobody", condition = "trust > 5", nextID = "caught" },
                new WaitInput { id = "w-choice" }),
            StoryFixture.State("stay",
                new Expression { id = "score", expression = "trust = trust + 3" },
                new Condition { id = "trusted", condition = "trust >= 3", nextID = "warm", elseID = "caught" },
                new Text { id = "warm", speaker = "Ann", text = "You came. Trust: <variable trust/>." },
                new Popup { id = "badge", title = "Achievement", text = "Loyal friend" },
                new PopupYesNo { id = "rest", title = "Rest?", text = "Stay the night?", nextYesID = "night", nextNoID = "caught" }),
            StoryFixture.State("night",
                new Text { id = "dawn", text = "Dawn. Tap fast!" },
                new Count { id = "run", count = 3, time = 2f, nextID = "escaped", failID = "caught" }),
            StoryFixture.State("escaped",
                new Expression { id = "free", expression = "escaped = true" },
                new Text { id = "away", text = "You got away, <variable name/>." },
                new WaitInput { id = "w-away", nextID = "end" },
                new HideText { id = "hide", startTime = 0.5f },
                new ChapterEnd { id = "end", startTime = 0.5f }),
            StoryFixture.State("caught",
                new Text { id = "lost", text = "Caught." },
                new ChapterEnd { id = "lost-end" }),
        ],
    };

    private Chapter ReadChapterFromFolder()
    {
        var folder = Path.Combine(_story.Root, "package");
        Directory.CreateDirectory(Path.Combine(folder, "chapters"));
        var bytes = BinarySerializer.Serialize(WriteChapter(), new SerializeOptions { compression = SerializerCompression.Deflate })!;
        File.WriteAllBytes(Path.Combine(folder, "chapters", "ch1.bin"), bytes);

        ResourceProvider.provider = new DirectoryResourceSource(folder);
        Chapter? chapter = null;
        DramaDataLoader.LoadChapter("chapters/ch1.bin", c => chapter = c);
        return Assert.IsType<Chapter>(chapter);
    }

    [Fact]
    public void A_chapter_read_from_a_folder_plays_from_first_line_to_chapter_end()
    {
        var story = _story;
        var view = story.View;
        EngineApi.ApplySettings(new UserSettingsBase { textBackgroundAlpha = 0.8f, autoSpeed = 1f });
        story.Expect("view.SetTextBackgroundAlpha(0.8)");

        // intro: the first line types out.
        story.Play(ReadChapterFromFolder());
        story.Expect("view.ShowText(\"Ann\", \"Hello, Kai!\")", "view.SetTextBoxVisible(true)");

        // The first tap finishes the typing, the second follows the wait.
        story.Tap();
        story.Expect("view.SkipTyping()", "view.SetReadyIcon(true)");
        story.Tap();
        story.Expect(
            "host.OnInput(\"night-line\")",
            "view.ShowText(\"\", \"<b>The</b> night was long...\")",
            "view.SetTextBoxVisible(true)",
            "view.SetReadyIcon(false)"
        );

        // Auto mode (options as the story screen's auto button sets them): once the reveal has
        // ended and the countdown of 1 s has run out, the story goes on by itself.
        EngineApi.SetContentOptions(true, tapCancelsAuto: true, choiceEndsAuto: false);
        view.FinishTyping();
        story.Frames(9);
        story.Expect("view.SetAutoIndicator(true)", "view.SetReadyIcon(true)");
        story.Frames(2);
        story.Expect(
            "host.OnInput(\"where\")",
            "view.ShowText(\"Ann\", \"Where to?\")",
            "view.SetTextBoxVisible(true)",
            "view.SetReadyIcon(false)"
        );
        view.FinishTyping();
        story.Frames(11);

        // crossroads: the wait of the last old-style line leads into the next state. The choices
        // switch auto mode off; the one whose condition fails is not offered.
        story.Expect(
            "view.SetReadyIcon(true)",
            "host.OnInput(\"crossroads\")",
            "view.ShowText(\"\", \"Two paths lie ahead.\")",
            "view.SetTextBoxVisible(true)",
            "view.SetAutoIndicator(false)",
            "view.AddQuestion(\"Follow Kai\", \"choice_ch1_0_0\")",
            "view.AddQuestion(\"Take the secret path\", \"premium_secret\")",
            "view.SetReadyIcon(false)"
        );

        // While choices are up, taps reach nobody.
        story.Tap();
        story.Expect();

        // The paid choice is refused by the host and everything stays; the free one is taken.
        view.Pick("Take the secret path");
        story.Expect("host.OnChoice(\"secret\", \"caught\", \"premium_secret\")");
        view.Pick("Follow Kai");
        story.Expect(
            "host.OnChoice(\"follow\", \"stay\", \"choice_ch1_0_0\")",
            "view.ClearQuestions()",
            // stay: the score is set, the branch jumps to its label, the line and the popup show.
            "view.ShowText(\"Ann\", \"You came. Trust: 3.\")",
            "view.SetTextBoxVisible(true)",
            "view.ShowPopup(\"Achievement\", \"Loyal friend\")",
            // Auto mode comes back after the choice, as the options asked.
            "view.SetAutoIndicator(true)"
        );

        // Auto mode does not pass an open popup.
        story.Frames(30);
        story.Expect();

        // The reader hides the story interface and closes the popup meanwhile: the story waits.
        story.Content.Pause();
        story.Expect("host.Pause(true)");
        story.Frame();
        view.ClosePopup();
        story.Frames(3);
        story.Expect("view.SetTextBoxVisible(false)");

        // Escape brings it back, and the story goes on behind the popup: the question shows.
        story.User.Press(Key.Escape);
        story.Frame();
        story.Expect(
            "host.Pause(false)",
            "view.SetTextBoxVisible(true)",
            "view.ShowYesNoModal(\"Rest?\", \"Stay the night?\")"
        );

        // night: three presses within two seconds; the first tap also ends auto mode.
        view.Answer(yes: true);
        story.Expect(
            "view.ShowText(\"\", \"Dawn. Tap fast!\")",
            "view.SetTextBoxVisible(true)"
        );
        story.Tap();
        story.User.Press(Key.Space);
        story.User.Press(Key.Space);
        story.Expect("view.SetAutoIndicator(false)");
        story.Frames(20);

        // escaped: judged when the two seconds were up; the last line waits for its tap, then the chapter ends.
        Assert.True(story.Log.Contains("finished! True"));
        story.Expect(
            "view.ShowText(\"\", \"You got away, Kai.\")",
            "view.SetTextBoxVisible(true)"
        );
        story.Tap();
        story.Tap();
        story.Frame();
        story.Expect(
            "view.SkipTyping()",
            "view.SetReadyIcon(true)",
            "host.OnInput(\"end\")",
            "host.OnChapterEnd(\"end\")",
            "view.SetTextBoxVisible(false)"
        );

        Assert.Equal(new Dictionary<string, string> { ["name"] = "Kai", ["trust"] = "3", ["escaped"] = "1" }, EngineApi.GetVariables());

        // The file holds the states left behind; the running state's line is only on screen so far.
        string[] saved =
        [
            "Ann: Hello, Kai!",
            "<b>The</b> night was long...",
            "Ann: Where to?",
            "Two paths lie ahead.",
            "Ann: You came. Trust: 3.",
            "Dawn. Tap fast!",
        ];
        Assert.Equal(saved, Lines(LocalFileStore.ReadText(BacklogPath)));
        Assert.Equal([.. saved, "You got away, Kai."], Lines(_backlog.GetText()));
    }

    private static string[] Lines(string? text) => (text ?? "").Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
