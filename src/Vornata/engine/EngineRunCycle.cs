using Vornata.Player.Commands.UI;
using Vornata.Runtime.Core;

namespace Vornata.Player;

public sealed partial class Engine
{
    /// <summary>Sets the chapter to play (filling empty choice keys) and resets; nothing plays until <see cref="Load"/>.</summary>
    public static void SetChapter(Chapter? chapter, Action? onDone)
    {
        var e = Instance;
        if (chapter is not null) AssignChoiceKeys(chapter);
        e.ResetImpl();
        e.chapter = chapter;
        onDone?.Invoke();
    }

    private static void AssignChoiceKeys(Chapter chapter)
    {
        if (chapter.states is null) return;
        var s = 0;
        foreach (var state in chapter.states)
        {
            if (state?.commands is null) continue;
            var c = 0;
            foreach (var command in state.commands)
            {
                if (command is not Choice choice || !string.IsNullOrEmpty(choice.purchaseID)) continue;
                choice.purchaseID = string.Format(System.Globalization.CultureInfo.InvariantCulture, "choice_{0}_{1}_{2}", chapter.id, s, c);
                c++;
            }
            if (c > 0) s++;
        }
    }

    /// <summary>Loads the reading state's position: the command where reading goes on, or the first state.</summary>
    public static void LoadSaved(Action? onReady) => Load(Instance.reading.CommandId, onReady);

    /// <summary>Loads a position: a state id, a command id, or none for the first state.</summary>
    public static void Load(string? id, Action? onReady)
    {
        var e = Instance;
        if (id is not null && e.FindState(id) is not null) e.LoadImpl(id, null, onReady);
        else e.LoadImpl(null, id, onReady);
    }

    private void LoadImpl(string? state, string? command, Action? onReady)
    {
        if (pendingPrepare is not null)
        {
            Dropped("Load", state ?? command, "a preparation is pending", onReady);
            return;
        }
        for (var i = 0; i < modules.Count; i++)
            if (modules[i] is IResetListener r) r.OnReset();
        if (chapter is null)
        {
            Dropped("Load", state ?? command, "no chapter is set", onReady);
            return;
        }
        if (state is null)
        {
            if (command is null)
            {
                JumpImpl(null, true, true, onReady);
                return;
            }
            var holder = FindStateHolding(command);
            if (holder is null)
            {
                Dropped("Load", command, "it names neither a state nor a command of the chapter", onReady);
                return;
            }
            state = holder.id;
        }
        if (command is null) JumpImpl(state, true, true, onReady);
        else JumpImpl(state, true, false, () => JumpImpl(command, true, true, onReady));
    }

    /// <summary>Jumps to a state (prepared anew) or to a label of the installed state; dropped while preparing.</summary>
    public static void Jump(string? id, bool play, Action? onReady)
    {
        var e = Instance;
        if (e.pendingPrepare is not null)
        {
            Dropped("Jump", id, "a preparation is pending", onReady);
            return;
        }
        // A jump from inside a build would build the next state inside this one: a self-jump would never unwind.
        if (e.building > 0)
        {
            e.queuedJumps.Enqueue((id, play, onReady));
            return;
        }
        e.JumpImpl(id, play, false, onReady);
    }

    /// <summary>Jumps that states made while being built and that chain on without any wait, before the story is stopped.</summary>
    internal const int MaxChainedJumps = 64;

    private int building;
    private bool drainingJumps;
    private readonly Queue<(string? Id, bool Play, Action? OnReady)> queuedJumps = new();
    // The state the last preparation was for, so that a stopped jump chain can be named.
    private string? preparedState;

    private void RunQueuedJumps()
    {
        if (building > 0 || drainingJumps) return;
        drainingJumps = true;
        try
        {
            var count = 0;
            while (queuedJumps.TryDequeue(out var jump))
            {
                if (++count > MaxChainedJumps)
                {
                    Log.Error($"Story engine: the story jumped {MaxChainedJumps} times in one frame without waiting, last from state '{preparedState ?? "none"}' to '{jump.Id ?? "start"}'; it is stopped.");
                    playing = false;
                    jump.OnReady?.Invoke();
                    while (queuedJumps.TryDequeue(out var dropped)) dropped.OnReady?.Invoke();
                    return;
                }
                if (pendingPrepare is not null) Dropped("Jump", jump.Id, "a preparation is pending", jump.OnReady);
                else JumpImpl(jump.Id, jump.Play, false, jump.OnReady);
            }
        }
        finally
        {
            drainingJumps = false;
        }
    }

    private void JumpImpl(string? id, bool play, bool startNow, Action? onReady)
    {
        playing = play;
        if (chapter?.states is { } states)
        {
            var index = id is null ? (states.Length > 0 ? 0 : -1) : Array.FindIndex(states, s => s is not null && s.id == id);
            if (index >= 0)
            {
                // Nothing plays while the state is prepared.
                currentTimeline.Clear();
                var endID = index + 1 < states.Length ? states[index + 1]?.id : null;
                preparedState = states[index].id;
                PrepareCommands(states[index].commands, endID, modules,
                    new PrepareRequest { onReady = Install, onComplete = onReady, startNow = startNow });
                return;
            }
        }
        if (!ReferenceEquals(currentTimeline, mainTimeline)) currentTimeline.Clear();
        if (id is not null && mainTimeline?.HasLabel(id) != true)
            Log.Warning($"Story engine: Jump({id}) names neither a state nor a label of the current state; the position stays.");
        if (mainTimeline is not null)
        {
            currentTimeline = mainTimeline;
            mainTimeline.Jump(id, play);
        }
        skipFrames = 2;
        onReady?.Invoke();
    }

    // Emptied and shrunk: the commands, and a table sized for the largest state, would otherwise outlive their chapter.
    private void ForgetExecutedCommands()
    {
        executedCommands.Clear();
        executedCommands.TrimExcess();
    }

    private void Install(Timeline t)
    {
        ForgetExecutedCommands();
        currentTimeline = mainTimeline = t;
        t.Jump(null, false);
        skipFrames = 2;
    }

    private void PrepareCommands(Command[]? commands, string? endID, List<IModule> moduleList, PrepareRequest request)
    {
        pendingPrepare = request;
        var list = LegacyCommandConverter.Convert(commands, endID) ?? [];
        var set = new ResourceSet();
        request.resources = set;
        var t = new Timeline();

        for (var i = 0; i < moduleList.Count; i++)
        {
            try { moduleList[i].CollectResources(list, set); }
            catch (Exception) { /* one module's failure must not stop the others */ }
        }

        ResourceSet? prev;
        var provider = CurrentProvider();
        if (providerRef is not null && providerRef.TryGetTarget(out var recorded) && ReferenceEquals(recorded, provider))
        {
            if (resources is not null) set.TakeOver(resources, carryRetained: true);
            prev = resources;
        }
        else
        {
            // Another provider: nothing of the old set can be trusted to match.
            providerRef = provider is null ? null : new WeakReference<ResourceProvider>(provider);
            resources?.Unload();
            resources = null;
            prev = null;
        }

        set.Load(() => Build(list, moduleList, request, set, t, prev));
    }

    private void Build(Command[] list, List<IModule> moduleList, PrepareRequest request, ResourceSet set, Timeline t, ResourceSet? prev)
    {
        building++;
        try { BuildImpl(list, moduleList, request, set, t, prev); }
        finally { building--; }
        RunQueuedJumps();
    }

    private void BuildImpl(Command[] list, List<IModule> moduleList, PrepareRequest request, ResourceSet set, Timeline t, ResourceSet? prev)
    {
        if (request.onReady is { } onReady)
        {
            t.AddEvent(null, 0f, _ =>
            {
                for (var i = 0; i < moduleList.Count; i++)
                {
                    try { moduleList[i].Start(t, list, set); }
                    catch (Exception) { /* as in collection */ }
                }
            });
            foreach (var command in list)
            {
                if (command is null) continue;
                var taken = false;
                for (var i = 0; i < moduleList.Count; i++)
                {
                    try { taken |= moduleList[i].Apply(t, command, set); }
                    catch (Exception) { /* counts as not taken */ }
                }
                // An untaken command with an id stays a jump target.
                if (!taken && !string.IsNullOrEmpty(command.id)) t.AddEvent(command.id, command.startTime, null);
            }
            onReady(t);
            resources = set;
        }
        else
        {
            set.Unload();
        }
        if (ReferenceEquals(pendingPrepare, request)) pendingPrepare = null;
        prev?.Unload();
        if (request.startNow && ReferenceEquals(t, currentTimeline)) t.Advance(0f);
        request.onComplete?.Invoke();
        if (!request.startNow && ReferenceEquals(t, currentTimeline)) t.Advance(0f);
    }

    /// <summary>Plays a loose command list without a chapter; it becomes the main timeline, not the current one.</summary>
    public static void SetCommands(Command[]? commands, Action? onReady)
    {
        var e = Instance;
        if (e.pendingPrepare is not null)
        {
            Dropped("SetCommands", null, "a preparation is pending", onReady);
            return;
        }
        e.chapter = null;
        e.PrepareCommands(commands, null, modules,
            new PrepareRequest { onReady = t => e.mainTimeline = t, onComplete = onReady, startNow = false });
    }

    /// <summary>Restarts from the beginning and restricts playback to a span of the current frame.</summary>
    public static void SetSpan(float startTime, float endTime, bool loop, Action? onReady)
    {
        var e = Instance;
        if (e.pendingPrepare is not null)
        {
            Dropped("SetSpan", null, "a preparation is pending", onReady);
            return;
        }
        Jump(null, true, () =>
        {
            e.currentTimeline.SetSpan(startTime, endTime, loop);
            onReady?.Invoke();
        });
    }

    public static void Reset() => Instance.ResetImpl();

    private void ResetImpl()
    {
        for (var i = 0; i < modules.Count; i++)
            if (modules[i] is IResetListener r) r.OnReset();
        if (pendingPrepare is not null)
        {
            pendingPrepare.onReady = null;
            pendingPrepare = null;
        }
        queuedJumps.Clear();
        ForgetExecutedCommands();
        chapter = null;
        reading.Variables.Clear();
        currentTimeline = new Timeline();
        mainTimeline = null;
        playing = false;
        // Preparing nothing lets the modules start empty and releases the old set, except what is retained.
        PrepareCommands([], null, modules, new PrepareRequest
        {
            onReady = t =>
            {
                currentTimeline = t;
                t.Jump(null, false);
                currentTimeline = new Timeline();
            },
            startNow = false,
        });
    }

    public static bool HasStateOrCommand(string? id)
    {
        var e = Instance;
        if (e.chapter is null) return e.currentTimeline.HasEvent(id);
        return e.FindState(id) is not null || e.FindStateHolding(id) is not null;
    }

    /// <summary>Replaces every &lt;variable NAME/&gt; tag by the variable's text; unset or empty ones vanish.</summary>
    public static string? SubstituteVariables(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var vars = Instance.reading.Variables;
        const string Tag = "<variable";
        var pos = text.Length - 1;
        while (pos >= 0)
        {
            var start = text.LastIndexOf(Tag, pos, StringComparison.Ordinal);
            if (start < 0) break;
            var close = text.IndexOf("/>", start + Tag.Length, StringComparison.Ordinal);
            if (close < 0) break;
            var name = text[(start + Tag.Length)..close].TrimStart(' ').TrimStart('=').Trim(' ');
            var value = vars.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v) ? v : "";
            text = string.Concat(text.AsSpan(0, start), value, text.AsSpan(close + 2));
            // Inserted values are not scanned again.
            pos = start - 1;
        }
        return text;
    }

    public static bool EvaluateCondition(string? condition) => Instance.evaluator.Compare(condition);

    /// <summary>Runs an expression command once per installed state, even when a jump back passes it again.</summary>
    public static void ExecuteExpressionOnce(Command command, string? expression)
    {
        var e = Instance;
        if (e.executedCommands.Add(command)) e.evaluator.Execute(expression);
    }

    private Chapter.CommandState? FindState(string? id)
    {
        if (chapter?.states is null) return null;
        foreach (var s in chapter.states)
            if (s is not null && s.id == id) return s;
        return null;
    }

    private Chapter.CommandState? FindStateHolding(string? commandId)
    {
        if (chapter?.states is null) return null;
        foreach (var s in chapter.states)
        {
            if (s?.commands is null) continue;
            foreach (var c in s.commands)
                if (c is not null && c.id == commandId) return s;
        }
        return null;
    }

    // The callback still runs so that callers waiting on it go on; the warning says why nothing happened.
    private static void Dropped(string operation, string? id, string reason, Action? onReady)
    {
        Log.Warning($"Story engine: {operation}({id ?? "start"}) did nothing because {reason}.");
        onReady?.Invoke();
    }

    private static ResourceProvider? CurrentProvider() => ResourceProvider.provider;
}
