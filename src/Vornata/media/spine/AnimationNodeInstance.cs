namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Hands its animation to the target skeleton on every show. Hiding leaves the track playing; a
/// looping animation already on the track goes on without restarting.
/// </summary>
public class AnimationNodeInstance : Scene2D.Node
{
    private readonly AnimationNode.Description description;
    private readonly GroupNode root;
    private bool shown;

    public AnimationNodeInstance(GroupNode parent, AnimationNode.Description description) : base(description.id)
    {
        this.description = description;
        root = parent.Root;
        parent.AddChild(this);
        SetVisible(true);
    }

    public AnimationNode.Description Description => description;

    public override void SetVisible(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        if (!visible || FindTarget() is not SpineNodeInstance spine) return;
        var d = description;
        spine.SetTrackAnimation(d.animation, d.track, d.weight, d.speed, d.mix, d.loop);
    }

    public Scene2D.Node? FindTarget() => root.FindNode(description.targetID);
}
