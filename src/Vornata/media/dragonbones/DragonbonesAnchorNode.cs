using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds anchors that follow a bone of a DragonBones node of the object.</summary>
public class DragonbonesAnchorNode : Behavior, INodeType
{
    public class Description : NodeDescription
    {
        public string? dragonbonesID;
        public string? bone;
        public float scale = 1f;
    }

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        var g = new DragonbonesAnchorGroupNode(d.id, parent, d.dragonbonesID, d.bone);
        g.SetScale(d.scale);
        return g;
    }
}
