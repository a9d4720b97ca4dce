namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// A satellite node that acts on another node of its tree each time it goes from hidden to shown;
/// hiding does nothing. The first show happens at construction, once the node is in its parent.
/// </summary>
public abstract class ShowActionNode : Scene2D.Node
{
    private readonly GroupNode root;
    private bool shown;

    protected ShowActionNode(GroupNode parent, string? id) : base(id, parent)
    {
        root = parent.Root;
        parent.AddChild(this);
    }

    /// <summary>Call last in the derived constructor, after its own fields are set.</summary>
    protected void ShowFirst() => SetVisible(true);

    protected Scene2D.Node? FindInTree(string? id) => root.FindNode(id);

    protected abstract void OnShown();

    public override void SetVisible(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        if (visible) OnShown();
    }
}
