using Vornata.Player.Commands.QTE;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;

namespace Vornata.Player;

/// <summary>
/// Quick-time events: the story stops and the reader has to tap; the outcome decides where it goes
/// on. Taps are read from the platform's input every frame, apart from the engine's tap routing,
/// and taps on the interface count too. The module shows nothing.
/// </summary>
public sealed class QTE : Behavior, IModule
{
    private IEventState? state;
    private string? nextId;
    private string? failId;

    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: -100);

    protected override void OnDisabled() => Engine.UnregisterModule(this);

    public void SetActive(bool active) => Actor.SetActive(active);

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        foreach (var command in commands)
        {
            if (command is not Rythm { frames: { } frames }) continue;
            foreach (var name in frames) collector.Add<TextureLoader>(name, []);
        }
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        switch (command)
        {
            case Rythm rhythm:
                timeline.AddEvent(rhythm.id, rhythm.startTime, _ => Install(new RhythmState(), rhythm.nextID, rhythm.failID));
                break;
            case Count count:
                timeline.AddEvent(count.id, count.startTime, _ => Install(new CountState(count.count, count.time), count.nextID, count.failID));
                break;
            default:
                return false;
        }
        // The story stops after the event until the outcome jumps.
        timeline.AddFrame();
        return true;
    }

    private void Install(IEventState s, string? next, string? fail)
    {
        state = s;
        nextId = next;
        failId = fail;
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
        state = null;
        nextId = null;
        failId = null;
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
        if (state is null) return;
        state.Tick(dt, PressedThisFrame());
        if (!state.IsFinished()) return;

        var success = state.IsSuccess();
        Log.Debug($"finished! {success}");
        var target = success ? nextId : failId;
        // Retired before the jump: the outcome is asked for once, also when the target is a label
        // of this state, after which no reset would ever remove the event.
        state = null;
        if (target is not null) Engine.Jump(target, true, null);
    }

    private static bool PressedThisFrame()
    {
        var ctx = RuntimeContext.Current;
        var input = ctx.Input;
        if (input.IsKeyDown(Key.Space)) return true;
        System.Numerics.Vector2 p;
        if (input.PointerDown) p = input.PointerPosition;
        else if (!TryFirstTouchBegan(input, out p)) return false;
        return p.X >= 0 && p.X < ctx.Screen.Width && p.Y >= 0 && p.Y < ctx.Screen.Height;
    }

    private static bool TryFirstTouchBegan(InputState input, out System.Numerics.Vector2 position)
    {
        foreach (var touch in input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            position = touch.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>One running quick-time event.</summary>
    private interface IEventState
    {
        void Tick(float dt, bool pressed);
        bool IsFinished();
        bool IsSuccess();
    }

    /// <summary>Taps within a time; judged only when the time is up, reaching the count early ends nothing.</summary>
    private sealed class CountState(int countNeeded, float timeLeft) : IEventState
    {
        private float timeLeft = timeLeft;
        private int presses;

        public void Tick(float dt, bool pressed)
        {
            if (pressed) presses++;
            timeLeft -= dt;
        }

        public bool IsFinished() => timeLeft <= 0;

        public bool IsSuccess() => presses >= countNeeded;
    }

    /// <summary>The rhythm game is not played here: its event never ends by itself.</summary>
    private sealed class RhythmState : IEventState
    {
        public void Tick(float dt, bool pressed)
        {
        }

        public bool IsFinished() => false;

        public bool IsSuccess() => true;
    }
}
