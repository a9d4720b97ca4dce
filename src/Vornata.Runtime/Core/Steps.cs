namespace Vornata.Runtime.Core;

/// <summary>What a step waits for before it is advanced again. A step yields null for "next frame".</summary>
public abstract class StepWait
{
    public static readonly StepWait NextFrame = new NextFrameWait();
    public static readonly StepWait EndOfFrame = new EndOfFrameWait();
    public static StepWait Seconds(float seconds) => new SecondsWait(seconds);
    public static StepWait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : StepWait { }
    internal sealed class EndOfFrameWait : StepWait { }
    internal sealed class SecondsWait(float seconds) : StepWait { public float Duration { get; } = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : StepWait { public Func<bool> Condition { get; } = condition; }
}

/// <summary>A running step; stopping an ended step does nothing.</summary>
public sealed class StepHandle
{
    internal StepHandle(IEnumerator<StepWait?> routine, Behavior? owner) { Routine = routine; Owner = owner; }
    internal IEnumerator<StepWait?> Routine { get; }
    internal Behavior? Owner { get; }
    internal StepWait? Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal bool EndOfFrameArmed { get; set; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Advances steps at the two points of the frame where they may resume:
/// the step phase (next frame, seconds, until) and the end of the frame.
/// </summary>
internal sealed class StepScheduler
{
    private readonly List<StepHandle> _steps = new();
    private readonly Clock _clock;
    private bool _inEndPhase;

    public StepScheduler(Clock clock) { _clock = clock; }

    public int Count => _steps.Count;

    public StepHandle Start(IEnumerator<StepWait?> routine, Behavior? owner)
    {
        var handle = new StepHandle(routine, owner);
        _steps.Add(handle);
        // A step runs up to its first wait at once, like any other call.
        MoveNext(handle);
        return handle;
    }

    public void Stop(StepHandle? handle)
    {
        if (handle is null || !handle.IsRunning) return;
        handle.IsRunning = false;
        _steps.Remove(handle);
    }

    public void StopOwnedBy(Behavior owner)
    {
        foreach (var h in _steps.ToArray())
            if (ReferenceEquals(h.Owner, owner)) Stop(h);
    }

    public void RunFramePhase()
    {
        foreach (var h in _steps.ToArray())
        {
            if (!h.IsRunning || !CanRun(h)) continue;
            switch (h.Waiting)
            {
                case null:
                case StepWait.NextFrameWait:
                    MoveNext(h);
                    break;
                case StepWait.SecondsWait:
                    if (_clock.Time >= h.ResumeAt) MoveNext(h);
                    break;
                case StepWait.UntilWait u:
                    bool ready;
                    try { ready = u.Condition(); }
                    catch (Exception ex) { Log.Exception(ex, "Step condition failed"); Stop(h); continue; }
                    if (ready) MoveNext(h);
                    break;
            }
        }
    }

    public void RunEndOfFramePhase()
    {
        _inEndPhase = true;
        try
        {
            foreach (var h in _steps.ToArray())
            {
                if (!h.IsRunning || h.Waiting is not StepWait.EndOfFrameWait || !h.EndOfFrameArmed || !CanRun(h)) continue;
                MoveNext(h);
            }
        }
        finally { _inEndPhase = false; }
    }

    public void Clear() { foreach (var h in _steps) h.IsRunning = false; _steps.Clear(); }

    private static bool CanRun(StepHandle h) => h.Owner is null || (!h.Owner.IsDestroyed && h.Owner.Actor.ActiveInHierarchy);

    private void MoveNext(StepHandle h)
    {
        bool more;
        try { more = h.Routine.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Step failed" + (h.Owner is null ? "" : " on '" + h.Owner.Actor.Name + "'"));
            more = false;
        }
        if (!more || !h.IsRunning) { Stop(h); return; }
        var wait = h.Routine.Current;
        h.Waiting = wait;
        if (wait is StepWait.SecondsWait s) h.ResumeAt = _clock.Time + s.Duration;
        // A step that asks for the end of the frame while the end phase runs waits for the next one.
        h.EndOfFrameArmed = wait is StepWait.EndOfFrameWait && !_inEndPhase;
        if (wait is StepWait.EndOfFrameWait && _inEndPhase) _rearm.Add(h);
    }

    private readonly List<StepHandle> _rearm = new();

    /// <summary>Called at the start of each frame so end-of-frame waits set last frame's end count for this one.</summary>
    public void ArmEndOfFrameWaits()
    {
        foreach (var h in _rearm) h.EndOfFrameArmed = true;
        _rearm.Clear();
    }
}
