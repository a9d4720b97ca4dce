using System.Globalization;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.StoryModules;

/// <summary>
/// The story scene without a screen: a live engine with the flow, text content and quick-time-event
/// modules, a view and a host that write every call into one shared list, scripted input, and a
/// fresh data folder for backlog files.
/// </summary>
internal sealed class StoryFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vornata-story-" + Guid.NewGuid().ToString("N"));
    public RuntimeContext Context { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Calls { get; } = new();
    public RecordingView View { get; }
    public RecordingHost Host { get; }
    public Content Content { get; }
    public QTE Qte { get; }
    /// <summary>Taps and keys, each taken by one frame of a tenth of a second.</summary>
    public TestInput User { get; }

    public StoryFixture(bool withHost = true, bool withView = true)
    {
        Context = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = Root, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug,
            Input = Input, ScreenWidth = 800, ScreenHeight = 600,
        });
        Context.Logger.AddSink(Log);
        User = TestInput.Headless(Input, () => Frame(), () => Context);
        new Actor("engine").AddBehavior(new EngineApi());
        new Actor("general").AddBehavior(new General());
        Content = new Actor("content").AddBehavior(new Content());
        Qte = new Actor("qte").AddBehavior(new QTE());
        View = new RecordingView(Calls);
        Host = new RecordingHost(Calls);
        if (withView) Content.SetView(View);
        if (withHost) Content.SetHost(Host);
        Calls.Clear();
    }

    /// <summary>Sets a chapter of the given states and starts its first state.</summary>
    public void Play(params Chapter.CommandState[] states) => Play(new Chapter { id = "ch", states = states });

    public void Play(Chapter chapter)
    {
        EngineApi.SetChapter(chapter, null);
        EngineApi.Load(null, null);
    }

    public static Chapter.CommandState State(string id, params Command[] commands) => new() { id = id, commands = commands };

    public void Frame(float dt = 0.1f) => Context.RunFrames(1, dt);

    public void Frames(int n, float dt = 0.1f) => Context.RunFrames(n, dt);

    /// <summary>A tap in the middle of the screen, delivered in the next frame.</summary>
    public void Tap() => User.TapScreen(400, 300);

    /// <summary>The calls since the last look, then forgets them.</summary>
    public string[] Take()
    {
        var taken = Calls.ToArray();
        Calls.Clear();
        return taken;
    }

    /// <summary>Asserts the calls since the last look, in order, and forgets them; a mismatch lists both sequences whole.</summary>
    public void Expect(params string[] expected)
    {
        var actual = Take();
        if (actual.SequenceEqual(expected)) return;
        Assert.Fail($"Expected calls:\n  {string.Join("\n  ", expected)}\nActual calls:\n  {string.Join("\n  ", actual)}");
    }

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A story screen that only writes down what it is told. Its typing reveal runs until it is skipped
/// or <see cref="FinishTyping"/> says it ended; choices and popups are answered by the test.
/// </summary>
internal sealed class RecordingView(List<string> calls) : StoryView
{
    public bool TypingDone { get; private set; } = true;
    public List<(string? Text, string? PurchaseId, Action OnChoice)> Questions { get; } = new();
    public Action? OnClose { get; private set; }
    public (Action Yes, Action No)? Answers { get; private set; }

    public void FinishTyping() => TypingDone = true;

    public void Pick(string text) => Questions.Single(q => q.Text == text).OnChoice();

    public void ClosePopup() => OnClose!();

    public void Answer(bool yes)
    {
        var (onYes, onNo) = Answers!.Value;
        (yes ? onYes : onNo)();
    }

    public void SetTextBoxVisible(bool visible) => calls.Add($"view.SetTextBoxVisible({Lower(visible)})");

    public void ShowText(string? speaker, string? text)
    {
        TypingDone = false;
        calls.Add($"view.ShowText(\"{speaker}\", \"{text}\")");
    }

    public void SetTextBackgroundAlpha(float alpha) =>
        calls.Add($"view.SetTextBackgroundAlpha({alpha.ToString(CultureInfo.InvariantCulture)})");

    public void SkipTyping()
    {
        TypingDone = true;
        calls.Add("view.SkipTyping()");
    }

    public bool IsTypingDone() => TypingDone;

    public void SetAutoIndicator(bool on) => calls.Add($"view.SetAutoIndicator({Lower(on)})");

    public void SetReadyIcon(bool ready) => calls.Add($"view.SetReadyIcon({Lower(ready)})");

    public void ClearQuestions()
    {
        Questions.Clear();
        calls.Add("view.ClearQuestions()");
    }

    public void AddQuestion(string? text, string? purchaseID, Action onChoice)
    {
        Questions.Add((text, purchaseID, onChoice));
        calls.Add($"view.AddQuestion(\"{text}\", \"{purchaseID}\")");
    }

    public void HideModal()
    {
        OnClose = null;
        Answers = null;
        calls.Add("view.HideModal()");
    }

    public void ShowPopup(string? title, string? message, Action onClose)
    {
        OnClose = onClose;
        calls.Add($"view.ShowPopup(\"{title}\", \"{message}\")");
    }

    public void ShowYesNoModal(string? title, string? message, Action onYes, Action onNo)
    {
        Answers = (onYes, onNo);
        calls.Add($"view.ShowYesNoModal(\"{title}\", \"{message}\")");
    }

    private static string Lower(bool b) => b ? "true" : "false";
}

/// <summary>A host that writes down its calls; it refuses the purchase keys it is told to and saves the backlog where the real host does.</summary>
internal sealed class RecordingHost(List<string> calls) : StoryHost
{
    public HashSet<string> Refused { get; } = new();
    public TextBacklogModule? Backlog { get; set; }

    public void OnInput(string nextCommandId)
    {
        calls.Add($"host.OnInput(\"{nextCommandId}\")");
        Backlog?.Save();
    }

    public bool OnChoice(string? commandId, string nextCommandId, string? purchaseId)
    {
        calls.Add($"host.OnChoice(\"{commandId}\", \"{nextCommandId}\", \"{purchaseId}\")");
        if (purchaseId is not null && Refused.Contains(purchaseId)) return false;
        Backlog?.Save();
        return true;
    }

    public void OnChapterEnd(string? commandId)
    {
        calls.Add($"host.OnChapterEnd(\"{commandId}\")");
        Backlog?.Save();
    }

    public void OnJumpToChapter(string? commandId, string? nextChapterId) =>
        calls.Add($"host.OnJumpToChapter(\"{commandId}\", \"{nextChapterId}\")");

    public void OnEpisodeEnd(string? commandId) => calls.Add($"host.OnEpisodeEnd(\"{commandId}\")");

    public void Pause(bool paused) => calls.Add($"host.Pause({(paused ? "true" : "false")})");
}
