using System.Numerics;
using Vornata.Player.Commands.Experimental;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player;

/// <summary>Takes the experimental records; today only the sideways shift of the story text box.</summary>
public sealed class Experimental : Behavior, IModule
{
    /// <summary>Layout transform of the story text box, set in the scene.</summary>
    public required ActorTransform? _textBoxRect;

    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: 0);

    protected override void OnDisabled() => Engine.UnregisterModule(this);

    public void SetActive(bool active) => Actor.SetActive(active);

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        if (command is not TextBoxLeftMargin margin) return false;
        // Applied whether or not the story plays: the layout must match the position reached.
        timeline.AddEvent(margin.id, margin.startTime, _ =>
        {
            if (_textBoxRect is null) return;
            var p = _textBoxRect.LocalPosition;
            // A laid-out box is placed by its rectangle each time the layout runs: move the rectangle itself.
            if (_textBoxRect.Actor.GetBehavior<UiRect>() is { } rect)
                rect.AnchoredPosition += new Vector2(margin.value - p.X, 0);
            else _textBoxRect.LocalPosition = new Vector3(margin.value, p.Y, p.Z);
        });
        return true;
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
    }
}
