using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The request runner that the package providers of a run share, so the limit on requests in flight holds
/// for all of them. The runner lives on a scene object; when that is gone the next download makes a new one.
/// </summary>
public sealed class PackageRequests
{
    private PackageRequestRunner? _runner;

    /// <summary>The runner, made anew when there is none or its scene object is gone, with its limit refreshed.</summary>
    public PackageRequestRunner GetRunner()
    {
        if (_runner is not { IsDestroyed: false } runner || runner.Actor.IsDestroyed)
            runner = _runner = new Actor(PackageRequestRunner.ActorName).AddBehavior(new PackageRequestRunner());
        runner.maxConcurrentRequests = PackageResourceProvider.maxConcurrentRequests;
        return runner;
    }
}
