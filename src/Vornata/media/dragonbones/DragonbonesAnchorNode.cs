using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds anchors that follow a bone of a DragonBones node of the object.</summary>
public class DragonbonesAnchorNode : LeafNodeType<DragonbonesAnchorNode.Description>
{
    public class Description : NodeDescription
    {
        public string? dragonbonesID;
        public string? bone;
        public float scale = 1f;
    }

    protected override Node? Build(Description d, GroupNode parent)
    {
        var g = new DragonbonesAnchorGroupNode(d.id, parent, d.dragonbonesID, d.bone);
        g.SetScale(d.scale);
        return g;
    }
}
