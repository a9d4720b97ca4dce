using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds a named point of an object on one scene layer.</summary>
public class AnchorNode : LeafNodeType<AnchorNode.Description>
{
    public class Description : NodeDescription
    {
        public string? layer;
        public float x;
        public float y;
        public float scale = 1f;
    }

    protected override Node? Build(Description d, GroupNode parent)
    {
        var g = new AnchorGroupNode(d.id, parent, d.layer);
        // The transform is made at once so the point has a real place even when nothing draws on it.
        if (g.GetOrAdd(d.layer) is null) return null;
        g.SetX(d.x);
        g.SetY(d.y);
        g.SetScale(d.scale);
        return g;
    }
}
