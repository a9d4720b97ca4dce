using System.Numerics;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;

namespace Vornata.Tests.Engine;

/// <summary>A runtime context with a live story engine; static engine and provider state are reset around it.</summary>
internal sealed class EngineHost : IDisposable
{
    public RuntimeContext Context { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Taps and keys, each taken by one frame of a tenth of a second.</summary>
    public TestInput User => _user ??= TestInput.Headless(Input, () => Frame(), () => Context);
    private TestInput? _user;
    public MemoryLogSink Log { get; } = new();
    public Player.Engine Engine { get; }
    public Actor EngineActor { get; }

    public EngineHost()
    {
        Context = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug, Input = Input, ScreenWidth = 800, ScreenHeight = 600 });
        Context.Logger.AddSink(Log);
        EngineActor = new Actor("engine");
        Engine = EngineActor.AddBehavior(new Player.Engine());
    }

    /// <summary>One frame of the given length; the first frame also runs the behaviours' first-start callbacks.</summary>
    public void Frame(float dt = 0.1f) => Context.RunFrames(1, dt);

    public void Frames(int n, float dt = 0.1f) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();
}

/// <summary>A test-only command: a named mark, optionally ending its frame like a waiting command.</summary>
public sealed class Mark : Command
{
    public string? name;
    public bool wait;
    public string[]? needs;
}

/// <summary>Takes <see cref="Mark"/> commands and writes what the engine does with it into a shared log.</summary>
internal class FakeModule : IModule, IInputModule, IVariablesListener, IResetListener, ISettingsListener
{
    private readonly List<string> _log;
    private readonly string _name;

    public FakeModule(List<string> log, string name) { _log = log; _name = name; }

    public bool Blocking;
    public bool Consumes;
    public bool LogStarts;
    public readonly List<float> UpdateSteps = new();
    public readonly List<(int X, int Y, int W, int H)> Taps = new();
    public readonly List<Dictionary<string, string>> VariableReports = new();
    public int Resets;
    public int Starts;
    public UserSettingsBase? Settings;
    public bool TakesMarks = true;

    public virtual void SetActive(bool active) => _log.Add($"{_name}.active={active}");

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        foreach (var c in commands)
            if (c is Mark { needs: { } needs }) foreach (var n in needs) collector.Add<FakeLoader>([n]);
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        if (!TakesMarks || command is not Mark m) return false;
        timeline.AddEvent(m.id, m.startTime, _ => _log.Add(m.name ?? m.id));
        if (m.wait) timeline.AddFrame();
        return true;
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
        Starts++;
        if (LogStarts) _log.Add($"{_name}.start");
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
        UpdateSteps.Add(dt);
    }

    public bool IsBlockingInput() => Blocking;

    public bool OnInput(int x, int y, int width, int height)
    {
        Taps.Add((x, y, width, height));
        return Consumes;
    }

    public void OnVariablesChanged(Dictionary<string, string> variables) => VariableReports.Add(new Dictionary<string, string>(variables));

    public void OnReset() => Resets++;

    public void ApplySettings(UserSettingsBase settings) => Settings = settings;
}

/// <summary>A loader whose loads and unloads are counted per path; deferred loads finish when the test says.</summary>
public sealed class FakeLoader : AssetLoader<string>
{
    // Kept per run, so tests running side by side count only their own loads.
    private static readonly ContextSlot<List<string>> s_loaded = new(static () => new());
    private static readonly ContextSlot<List<string>> s_unloaded = new(static () => new());
    private static readonly ContextSlot<List<Action>> s_deferred = new(static () => new());
    private static readonly ContextSlot<bool> s_defer = new();

    public static List<string> Loaded => s_loaded.Value;
    public static List<string> Unloaded => s_unloaded.Value;
    public static List<Action> Deferred => s_deferred.Value;
    public static bool Defer { get => s_defer.Value; set => s_defer.Value = value; }

    private string _key = "";

    public override void Load(string[] paths, Action onLoaded)
    {
        _key = string.Join("@", paths);
        Loaded.Add(_key);
        void Finish() { asset = "asset:" + _key; onLoaded(); }
        if (Defer) Deferred.Add(Finish); else Finish();
    }

    public override void Unload()
    {
        Unloaded.Add(_key);
        asset = null;
    }

    public static void FinishAll()
    {
        var pending = Deferred.ToArray();
        Deferred.Clear();
        foreach (var f in pending) f();
    }
}

/// <summary>A second loader type, for the keep counts that are kept per loader type.</summary>
public sealed class OtherLoader : AssetLoader<int[]>
{
    public override void Load(string[] paths, Action onLoaded) { asset = [paths.Length]; onLoaded(); }
    public override void Unload() => asset = null;
}

internal sealed class FakeProvider : ResourceProvider
{
    protected override void LoadDataImplementation(string name, Action<byte[]?> onData) => onData(null);
}

internal sealed class FakeInterface(Func<Vector2, bool> over) : IInterfaceEvents
{
    public bool IsPointerOverControl(Vector2 screenPosition) => over(screenPosition);
}
