namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Applies its skin on every show; tree rebuilds hide and show the nodes they keep, so a variant
/// branch that comes back sets its skin again. Hiding leaves the skin in place.
/// </summary>
public class SpineSkinNodeInstance : ShowActionNode
{
    private readonly SpineSkinNode.Description description;

    public SpineSkinNodeInstance(GroupNode parent, SpineSkinNode.Description description) : base(parent, description.id)
    {
        this.description = description;
        ShowFirst();
    }

    public SpineSkinNode.Description Description => description;

    protected override void OnShown() => FindSpineNode()?.SetSkin(description.skin);

    public SpineNodeInstance? FindSpineNode() => FindInTree(description.spineID) as SpineNodeInstance;
}
