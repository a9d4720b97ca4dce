namespace Vornata.Player;

/// <summary>One preparation of a command list; the engine holds the pending one.</summary>
public sealed class PrepareRequest
{
    /// <summary>Installs the built timeline; set to none to cancel the request.</summary>
    public Action<Timeline>? onReady;
    public Action? onComplete;
    public ResourceSet? resources;
    /// <summary>Advance the new timeline by 0 before (true) or after (false) <see cref="onComplete"/>.</summary>
    public bool startNow;
}
