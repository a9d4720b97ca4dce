using Vornata.Player.Commands;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>Story flow: unconditional jumps, assignments to story variables and branches.</summary>
public sealed class General : Behavior, IModule
{
    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: 0);

    protected override void OnDisabled() => Engine.UnregisterModule(this);

    public void SetActive(bool active) => Actor.SetActive(active);

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        switch (command)
        {
            case Jump jump:
                timeline.AddEvent(jump.id, jump.startTime, _ =>
                {
                    if (Engine.IsPlaying()) Engine.Jump(jump.nextID, true, null);
                });
                // The script branches here: what follows plays only when jumped to.
                timeline.AddFrame();
                return true;
            case Expression expression:
                timeline.AddEvent(expression.id, expression.startTime, _ =>
                {
                    if (Engine.IsPlaying()) Engine.ExecuteExpressionOnce(expression, expression.expression);
                });
                return true;
            case Condition condition:
                timeline.AddEvent(condition.id, condition.startTime, _ =>
                {
                    if (Engine.IsPlaying())
                        Engine.Jump(Engine.EvaluateCondition(condition.condition) ? condition.nextID : condition.elseID, true, null);
                });
                timeline.AddFrame();
                return true;
            default:
                return false;
        }
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
    }
}
