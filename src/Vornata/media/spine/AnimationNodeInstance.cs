namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Hands its animation to the target skeleton on every show. Hiding leaves the track playing; a
/// looping animation already on the track goes on without restarting.
/// </summary>
public class AnimationNodeInstance : ShowActionNode
{
    private readonly AnimationNode.Description description;

    public AnimationNodeInstance(GroupNode parent, AnimationNode.Description description) : base(parent, description.id)
    {
        this.description = description;
        ShowFirst();
    }

    public AnimationNode.Description Description => description;

    protected override void OnShown()
    {
        if (FindTarget() is not SpineNodeInstance spine) return;
        var d = description;
        spine.SetTrackAnimation(d.animation, d.track, d.weight, d.speed, d.mix, d.loop);
    }

    public Scene2D.Node? FindTarget() => FindInTree(description.targetID);
}
