namespace Vornata.Runtime.Core;

/// <summary>
/// Code attached to an actor. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the behaviour is active in the hierarchy
/// (at once when added to an active actor, otherwise at the actor's first activation);</item>
/// <item><see cref="OnEnabled"/> right after that and every time it becomes active and enabled again;</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which it is active and enabled,
/// before any <see cref="OnFrame"/> of that frame;</item>
/// <item><see cref="OnFrame"/> every frame while active and enabled, then <see cref="OnFrameEnd"/> after
/// every behaviour's <see cref="OnFrame"/> of that frame;</item>
/// <item><see cref="OnDisabled"/> when it stops being active and enabled (also just before destruction);</item>
/// <item><see cref="OnDestroyed"/> once, when it or its actor is destroyed, if <see cref="OnCreated"/> ran.</item>
/// </list>
/// <see cref="OnAppPause"/> reaches every active and enabled behaviour when the application is paused or resumed.
/// Activating or deactivating an actor calls its own behaviours (in the order they were added) before
/// those of its children; destroying an actor destroys its children first, then its own behaviours.
/// Callbacks run at once, inside the call that causes them, not at the end of the frame.
/// An exception in any callback is logged with the actor's name and the frame goes on.
/// </summary>
// Copies walk every behaviour's fields: the annotation keeps them in a trimmed program.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Behavior
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroying;
    internal long Order;

    public Actor Actor { get; internal set; } = null!;
    public ActorTransform Transform => Actor.Transform;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Actor?.RefreshBehavior(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Actor is { ActiveInHierarchy: true };

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFrameEnd() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>Starts a step owned by this behaviour; it ends with the behaviour, or when the actor goes inactive.</summary>
    public StepHandle StartStep(IEnumerator<StepWait?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!IsDestroyed && Actor is { ActiveInHierarchy: true }) return RuntimeContext.Current.Loop.Steps.Start(step, this);
        // It could never run: steps of an inactive or destroyed behaviour are stopped.
        Log.Warning($"Step not started: {GetType().Name} on '{Actor?.Name}' is not active");
        step.Dispose();
        return new StepHandle(step, this) { IsRunning = false };
    }

    public StepHandle StartStep(IEnumerable<StepWait?> step) => StartStep(step.GetEnumerator());

    public void StopStep(StepHandle? handle) => RuntimeContext.Current.Loop.Steps.Stop(handle);

    public void StopAllSteps() => RuntimeContext.Current.Loop.Steps.StopOwnedBy(this);

    /// <summary>Copies the behaviour for <see cref="Actor.Copy"/>; fields that point into the copied tree are remapped by the caller.</summary>
    internal Behavior CloneShallow()
    {
        var copy = (Behavior)MemberwiseClone();
        copy.Created = copy.Started = copy.EnabledCalled = false;
        copy.IsDestroyed = copy.Destroying = false;
        copy.Actor = null!;
        return copy;
    }
}
