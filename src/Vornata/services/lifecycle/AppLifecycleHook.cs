using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// Forwards the lifecycle events of a nameless actor of its own (start, each frame, enable and
/// disable, application pause and resume) to plain callbacks. The actor lives until
/// <see cref="Destroy"/> or until its scene is unloaded.
/// </summary>
public sealed class AppLifecycleHook
{
    /// <summary>Holds the four callbacks; a missing one is skipped.</summary>
    public sealed class Forwarder : Behavior
    {
        public Action? start;
        public Action? update;
        public Action<bool>? enable;
        public Action<bool>? appPause;

        protected override void OnStart() => start?.Invoke();
        protected override void OnFrame() => update?.Invoke();
        protected override void OnEnabled() => enable?.Invoke(true);
        protected override void OnDisabled() => enable?.Invoke(false);
        protected override void OnAppPause(bool paused) => appPause?.Invoke(paused);
    }

    private Actor? _actor;

    public AppLifecycleHook(Action? start, Action? update, Action<bool>? enable, Action<bool>? appPause)
    {
        var actor = new Actor("");
        actor.SetActive(false);
        var forwarder = actor.AddBehavior<Forwarder>();
        forwarder.start = start;
        forwarder.update = update;
        forwarder.enable = enable;
        forwarder.appPause = appPause;
        _actor = actor;
        // Activated last, so the first enable event already finds the callbacks.
        actor.SetActive(true);
    }

    /// <summary>The hook's actor, or null after <see cref="Destroy"/>.</summary>
    internal Actor? Actor => _actor;

    public void Destroy()
    {
        if (_actor is { IsDestroyed: false }) _actor.Destroy();
        _actor = null;
    }
}
