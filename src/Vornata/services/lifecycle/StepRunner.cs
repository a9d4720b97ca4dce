using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// Lets code that is not a behaviour run per-frame steps. One runner serves a run; its steps belong to its
/// host: a nameless actor in the current scene, made on first use and made again after it has been destroyed
/// (for instance with the scene that held it), which ends the steps it was running.
/// </summary>
public sealed class StepRunner
{
    /// <summary>The behaviour that owns the running steps; it has nothing of its own.</summary>
    public sealed class Host : Behavior
    {
    }

    private Host? host;

    /// <summary>The current host, or null before the first use (tests look at it).</summary>
    internal Host? CurrentHost => host;

    public StepHandle Start(IEnumerator<StepWait?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        return EnsureHost().StartStep(step);
    }

    public StepHandle Start(IEnumerable<StepWait?> step) => Start(step.GetEnumerator());

    public void Stop(StepHandle? handle)
    {
        EnsureHost().StopStep(handle);
    }

    private Host EnsureHost()
    {
        _ = RuntimeContext.Current;
        if (host is { IsDestroyed: false } live && !live.Actor.IsDestroyed) return live;
        return host = new Actor("").AddBehavior<Host>();
    }
}
