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

    private static Host? host;
    private static RuntimeContext? hostContext;

    /// <summary>The current host, or null before the first use (tests look at it).</summary>
    internal static Host? CurrentHost => host;

    public static StepHandle Start(IEnumerator<StepWait?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        EnsureHost();
        return host!.StartStep(step);
    }

    public static StepHandle Start(IEnumerable<StepWait?> step) => Start(step.GetEnumerator());

    public static void Stop(StepHandle? handle)
    {
        EnsureHost();
        host!.StopStep(handle);
    }

    /// <summary>Forgets the host, so the next use makes a new one; tests call it between runs.</summary>
    internal static void Reset()
    {
        host = null;
        hostContext = null;
    }

    private static void EnsureHost()
    {
        var ctx = RuntimeContext.Current;
        // A host of an earlier runtime context counts as destroyed.
        if (host is not null && !host.IsDestroyed && !host.Actor.IsDestroyed && ReferenceEquals(hostContext, ctx)) return;
        var actor = new Actor("");
        host = actor.AddBehavior<Host>();
        hostContext = ctx;
    }
}
