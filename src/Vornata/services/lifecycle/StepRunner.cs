using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// Lets code that is not a behaviour run per-frame steps. The steps belong to one shared host:
/// a nameless actor in the current scene, made on first use and made again after it has been
/// destroyed (for instance with the scene that held it), which ends the steps it was running.
/// </summary>
public static class StepRunner
{
    /// <summary>The behaviour that owns the running steps; it has nothing of its own.</summary>
    public sealed class Host : Behavior
    {
    }

    private static readonly ContextSlot<Host?> s_host = new();

    /// <summary>The current host, or null before the first use (tests look at it).</summary>
    internal static Host? CurrentHost => s_host.Value;

    public static StepHandle Start(IEnumerator<StepWait?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        return EnsureHost().StartStep(step);
    }

    public static StepHandle Start(IEnumerable<StepWait?> step) => Start(step.GetEnumerator());

    public static void Stop(StepHandle? handle)
    {
        EnsureHost().StopStep(handle);
    }

    private static Host EnsureHost()
    {
        _ = RuntimeContext.Current;
        if (s_host.Value is { IsDestroyed: false } host && !host.Actor.IsDestroyed) return host;
        return s_host.Value = new Actor("").AddBehavior<Host>();
    }
}
