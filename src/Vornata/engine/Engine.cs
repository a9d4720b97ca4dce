using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The story player's core: one live instance on a scene object, reached through static operations.
/// It keeps the registered modules, the chapter, the timelines and the resources; where the reader is and
/// the story variables it reads and writes in the <see cref="ReadingState"/> it is given. Each frame it
/// advances the timeline, reports changed variables, delivers taps and updates the modules.
/// </summary>
public sealed partial class Engine : Behavior
{
    /// <summary>Base of the state records that modules save.</summary>
    public class ModuleState
    {
    }

    /// <summary>The registered modules, and whether registration changes are taken just now.</summary>
    private sealed class ModuleList : List<IModule>
    {
        public bool locked;
    }

    // The same list object is walked by every iteration of a run, preparation included.
    private static readonly ContextSlot<ModuleList> s_modules = new(static () => new());
    private static readonly ContextSlot<Engine?> s_instance = new();

    private static ModuleList modules => s_modules.Value;
    private static Engine? instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>Set while the engine is disabled; registration changes are then ignored.</summary>
    public static bool moduleListLocked { get => modules.locked; set => modules.locked = value; }

    private PrepareRequest? pendingPrepare;
    private ResourceSet? resources;
    // Weak, so a replaced provider is not kept alive by the installed resources.
    private WeakReference<ResourceProvider>? providerRef;
    private Timeline currentTimeline = new();
    private Timeline? mainTimeline = new();
    private Chapter? chapter;
    private bool playing;
    private readonly HashSet<Command> executedCommands = new(ReferenceEqualityComparer.Instance);
    private readonly ReadingState reading;
    private readonly ExpressionEvaluator evaluator;
    private Dictionary<string, string> variablesSnapshot = new(StringComparer.Ordinal);
    private bool variablesDirty;
    private bool tapInjected;
    private int skipFrames;

    /// <summary>An engine with a reading state of its own, for a story played without saves.</summary>
    public Engine()
        : this(new ReadingState())
    {
    }

    /// <summary>An engine that plays from <paramref name="reading"/>, the state the save manager keeps.</summary>
    public Engine(ReadingState reading)
    {
        this.reading = reading;
        evaluator = new ExpressionEvaluator(reading.Variables);
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    private static Engine Instance =>
        instance is { IsDestroyed: false } e ? e : throw new InvalidOperationException("No live story engine exists.");

    internal static Engine? LiveInstance => instance is { IsDestroyed: false } e ? e : null;
    internal static IReadOnlyList<IModule> Modules => modules;
    internal Timeline CurrentTimeline => currentTimeline;
    internal Timeline? MainTimeline => mainTimeline;
    internal int SkipFrames => skipFrames;
    internal ResourceSet? InstalledResources => resources;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- module registry ----

    /// <summary>
    /// Adds a module of class <typeparamref name="T"/>. An existing module of exactly that class stays
    /// unless <paramref name="replace"/>; a negative order puts the module at the front.
    /// </summary>
    public static void RegisterModule<T>(T module, bool replace, int order) where T : class, IModule
    {
        if (moduleListLocked) return;
        var existing = modules.FindIndex(m => m.GetType() == typeof(T));
        if (existing >= 0)
        {
            if (!replace) return;
            modules.RemoveAt(existing);
        }
        if (order < 0) modules.Insert(0, module);
        else modules.Add(module);
    }

    public static void UnregisterModule<T>(T module) where T : class, IModule
    {
        if (moduleListLocked) return;
        modules.Remove(module);
    }

    /// <summary>Installs a module that hands commands of type <typeparamref name="T"/> to the callbacks.</summary>
    public static void RegisterExtraCommand<T>(Action<T>? onLoad, Action<T>? onExecute) where T : Command
    {
        // Replacing an earlier registration ignores the lock on purpose.
        var existing = modules.FindIndex(m => m.GetType() == typeof(ExtraCommandModule<T>));
        if (existing >= 0) modules.RemoveAt(existing);
        RegisterModule(new ExtraCommandModule<T>(onLoad, onExecute), replace: false, order: 0);
    }

    /// <summary>
    /// Switches the frame step and tells every module. The list stays locked from a disable until the
    /// next enable, so modules that unregister and register again keep their places.
    /// </summary>
    public static void SetEnabled(bool enabled)
    {
        Instance.Enabled = enabled;
        if (!enabled) moduleListLocked = true;
        for (var i = 0; i < modules.Count; i++) modules[i].SetActive(enabled);
        if (enabled) moduleListLocked = false;
    }

    // ---- switches and small services ----

    public static void SetPaused(bool paused) => Instance.playing = !paused;
    public static bool IsPaused() => !Instance.playing;
    public static bool IsPreparing() => Instance.pendingPrepare is not null;
    public static bool IsPlaying() => Instance.playing && Instance.pendingPrepare is null;
    /// <summary>A chapter is set and playing; false, not an error, while no engine exists yet.</summary>
    public static bool IsChapterPlaying() => LiveInstance is { chapter: not null, playing: true, pendingPrepare: null };
    /// <summary>A position is being prepared (its pictures and sounds load); false while no engine exists.</summary>
    internal static bool IsPreparingPosition() => LiveInstance is { pendingPrepare: not null };

    public static bool SkipToEnd()
    {
        var e = Instance;
        return e.playing && e.currentTimeline.SkipToEnd();
    }

    /// <summary>The reading state's live variables; changes made to them are reported to listeners in the next frame.</summary>
    public static Dictionary<string, string> GetVariables()
    {
        var e = Instance;
        e.variablesDirty = true;
        return e.reading.Variables;
    }

    public static void ApplySettings(UserSettingsBase? settings)
    {
        if (settings is null) return;
        for (var i = 0; i < modules.Count; i++)
            if (modules[i] is ISettingsListener l) l.ApplySettings(settings);
    }

    public static void SetContentOptions(bool autoMode, bool tapCancelsAuto, bool choiceEndsAuto)
    {
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i] is not IContentOptions c) continue;
            c.SetAutoMode(autoMode);
            c.tapCancelsAuto = tapCancelsAuto;
            c.choiceEndsAuto = choiceEndsAuto;
        }
    }

    /// <summary>The next frame delivers a tap at (-1, -1).</summary>
    public static void SimulateTap() => Instance.tapInjected = true;

    // ---- the frame step ----

    // Module exceptions are not caught here: the runtime logs them and the next frame runs.
    protected override void OnFrame()
    {
        var dt = RuntimeContext.Current.Time.DeltaTime;
        if (skipFrames >= 1) dt = 0f;
        if (skipFrames > 0) skipFrames--;

        if (playing)
        {
            var t = currentTimeline;
            t.Advance(dt);
            // An event jumped to another state: run the new timeline's landing position now.
            if (!ReferenceEquals(t, currentTimeline)) currentTimeline.Advance(0f);
        }

        if (variablesDirty)
        {
            variablesDirty = false;
            var vars = reading.Variables;
            if (!SameVariables(vars, variablesSnapshot))
            {
                variablesSnapshot = new Dictionary<string, string>(vars, StringComparer.Ordinal);
                for (var i = 0; i < modules.Count; i++)
                    if (modules[i] is IVariablesListener l) l.OnVariablesChanged(vars);
            }
        }

        DeliverInput();

        for (var i = 0; i < modules.Count; i++) modules[i].UpdateModule(currentTimeline, dt);
    }

    private static bool SameVariables(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !string.Equals(v, w, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Delivers this frame's tap, if any; true when a module consumed it.</summary>
    private bool DeliverInput()
    {
        var ctx = RuntimeContext.Current;
        var screen = ctx.Screen;
        int x, y;
        if (tapInjected)
        {
            tapInjected = false;
            x = y = -1;
        }
        else
        {
            var input = ctx.Input;
            if (!input.PointerDown) return false;
            var p = input.PointerPosition;
            if (!(p.X >= 0 && p.X < screen.Width && p.Y >= 0 && p.Y < screen.Height)) return false;
            if (IsOverInterface(ctx, p)) return false;
            x = (int)p.X;
            y = (int)p.Y;
        }

        for (var i = 0; i < modules.Count; i++)
            if (modules[i] is IInputModule im && im.IsBlockingInput()) return false;
        for (var i = 0; i < modules.Count; i++)
            if (modules[i] is IInputModule im && im.OnInput(x, y, screen.Width, screen.Height)) return true;
        return false;
    }

    private static bool IsOverInterface(RuntimeContext ctx, System.Numerics.Vector2 pointer)
    {
        var ui = ctx.InterfaceEvents;
        if (ui is null) return false;
        if (ui.IsPointerOverControl(pointer)) return true;
        foreach (var touch in ctx.Input.Touches)
            if (touch.Phase == Runtime.Input.TouchPhase.Began && ui.IsPointerOverControl(touch.Position)) return true;
        return false;
    }
}
