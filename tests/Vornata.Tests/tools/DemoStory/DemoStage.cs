using Vornata.DemoStory;
using Vornata.Player;
using Vornata.Player.Commands.QTE;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Tests.StoryModules;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.Demo;

/// <summary>The demo package the run shares, and a data folder of the test class's own for the runs over it.</summary>
public sealed class BuiltDemo : IDisposable
{
    public string Folder => DemoStoryFixture.Folder;
    public DemoPackage Package => DemoStoryFixture.Package;
    public string DataRoot { get; } = Path.Combine(Path.GetTempPath(), "vornata-demo-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The application's story scene headless (engine, every module, the stage with all node types, transitions and
/// audio) reading the built demo package from its folder, with a story screen and host that write down what they
/// are told. A watcher module notes every command whose moment on the timeline comes.
/// </summary>
internal sealed class DemoStage : IDisposable
{
    public RuntimeContext Context { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Calls { get; } = new();
    public RecordingView View { get; }
    public RecordingHost Host { get; }
    public CommandWatcher Watcher { get; } = new();
    /// <summary>The story scene's stage.</summary>
    public Scene2D Stage { get; }
    /// <summary>Lines that came up while no stage object was shown.</summary>
    public List<string> BareLines { get; } = new();

    // The recording screen keeps a closed dialog's callbacks until the next one: each is answered once.
    private readonly HashSet<Delegate> answered = new();

    public DemoStage(BuiltDemo demo) : this(demo.Folder, demo.Package.Script.Scene, demo.DataRoot)
    {
    }

    /// <summary>The stage over the package in <paramref name="packageFolder"/>, whose shared scene is <paramref name="scene"/>.</summary>
    public DemoStage(string packageFolder, Scene2DData scene, string dataRoot)
    {
        Context = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = Path.Combine(dataRoot, Guid.NewGuid().ToString("N")),
            LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug, Input = Input, ScreenWidth = 1280, ScreenHeight = 720,
        });
        Context.Logger.AddSink(Log);
        User = TestInput.Headless(Input, Frame, () => Context);
        var app = AppComposition.Register(Context);
        Context.Scenes.LoadAdditive(AppComposition.StoryScene);
        Stage = app.Story!.Stage;
        ResourceProvider.provider = new DirectoryResourceSource(packageFolder);
        View = new RecordingView(Calls);
        Host = new RecordingHost(Calls);
        Content.SetView(View);
        Content.SetHost(Host);
        EngineApi.RegisterModule(Watcher, replace: true, order: -1);

        Stage.SetScreenSize(scene.width, scene.height);
        Stage.SetSceneLayers(scene.layers);
        Stage.SetDescriptions(scene.descriptions);
    }

    public void Frame() => Context.RunFrames(1, 0.1f);

    /// <summary>A tap in the top left corner of the stage, where no character stands.</summary>
    public void Tap(int x = 40, int y = 700) => User.TapStage(x, y);

    /// <summary>Taps and keys, each taken by one frame of a tenth of a second; stage points are the 1280 × 720 layout's.</summary>
    public TestInput User { get; }

    /// <summary>
    /// Plays the chapter from its start to its end, answering every question with its first option (or, with
    /// <paramref name="second"/>, its last) and winning the quick-time event (or letting it run out).
    /// Starts with the given story variables. Gives what ended it: the chapter end or the jump to another chapter.
    /// </summary>
    public string PlayThrough(Chapter chapter, bool second, Dictionary<string, string>? variables = null)
    {
        Calls.Clear();
        // As the application does with a save's variables: into the live map once the chapter is set.
        EngineApi.SetChapter(chapter, () =>
        {
            foreach (var (k, v) in variables ?? []) EngineApi.GetVariables()[k] = v;
        });
        EngineApi.Load(null, null);
        var linesSeen = 0;
        for (var frame = 0; frame < 5000; frame++)
        {
            Frame();
            var lines = Calls.Where(c => c.StartsWith("view.ShowText", StringComparison.Ordinal)).ToList();
            // Each state sets its own stage; a line over an empty one means a state forgot what should be seen.
            if (lines.Count > linesSeen && Stage.Objects?.Values.Any(o => o.IsVisible()) != true)
                BareLines.Add(chapter.id + ": " + lines[^1]);
            linesSeen = lines.Count;
            if (Calls.FirstOrDefault(c => c.StartsWith("host.OnChapterEnd", StringComparison.Ordinal) || c.StartsWith("host.OnJumpToChapter", StringComparison.Ordinal)) is { } end)
                return end;
            if (Watcher.TakeClickable() is { } clickable)
            {
                // A skeleton's hit test reads back a rendered pixel, which needs a window: headless, the tap on it
                // is stood in for by the jump it makes.
                for (var i = 0; i < 30; i++) Frame();
                EngineApi.Jump(clickable.nextID, true, null);
                continue;
            }
            if (Watcher.TakeQuickTimeEvent() is { } qte)
            {
                for (var t = 0f; t < qte.time + 0.5f; t += 0.1f)
                {
                    if (!second) Input.KeyPress(Key.Space);
                    Frame();
                }
                continue;
            }
            if (View.Questions.Count > 0)
            {
                var pick = second ? View.Questions[^1] : View.Questions[0];
                pick.OnChoice();
                continue;
            }
            if (View.Answers is { } answers && answered.Add(answers.Yes))
            {
                View.Answer(yes: !second);
                continue;
            }
            if (View.OnClose is { } close && answered.Add(close))
            {
                close();
                continue;
            }
            if (!EngineApi.IsPlaying()) continue;
            View.FinishTyping();
            Tap();
        }
        throw new Xunit.Sdk.XunitException("The chapter " + chapter.id + " did not end; last calls:\n" + string.Join("\n", Calls.TakeLast(20)));
    }


    public void Dispose()
    {
        Context.Dispose();
    }
}

/// <summary>Takes no command, but puts an event beside each one, so the test sees which moments came.</summary>
internal sealed class CommandWatcher : IModule
{
    private Count? pendingCount;
    private SetObjectClickable? pendingClickable;

    public HashSet<string> Reached { get; } = new(StringComparer.Ordinal);

    public Count? TakeQuickTimeEvent()
    {
        var taken = pendingCount;
        pendingCount = null;
        return taken;
    }

    public SetObjectClickable? TakeClickable()
    {
        var taken = pendingClickable;
        pendingClickable = null;
        return taken;
    }

    public void SetActive(bool active) { }

    public void CollectResources(Command[] commands, IResourceCollector collector) { }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        timeline.AddEvent(null, command.startTime, _ =>
        {
            Reached.Add(command.id);
            if (command is Count count) pendingCount = count;
            if (command is SetObjectClickable clickable) pendingClickable = clickable;
        });
        return false;
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source) { }

    public void UpdateModule(Timeline timeline, float dt) { }
}
