namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Applies its skin on every show; tree rebuilds hide and show the nodes they keep, so a variant
/// branch that comes back sets its skin again. Hiding leaves the skin in place.
/// </summary>
public class SpineSkinNodeInstance : Scene2D.Node
{
    private readonly SpineSkinNode.Description description;
    private readonly GroupNode root;
    private bool shown;

    public SpineSkinNodeInstance(GroupNode parent, SpineSkinNode.Description description) : base(description.id)
    {
        this.description = description;
        root = parent.Root;
        parent.AddChild(this);
        SetVisible(true);
    }

    public SpineSkinNode.Description Description => description;

    public override void SetVisible(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        if (visible) FindSpineNode()?.SetSkin(description.skin);
    }

    public SpineNodeInstance? FindSpineNode() => root.FindNode(description.spineID) as SpineNodeInstance;
}
