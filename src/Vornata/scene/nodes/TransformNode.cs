/*
 * Turns a description holding a position, a scale and child descriptions into a group; GetChildren
 * hands out the child descriptions, while Create makes only the group itself and leaves them
 * unbuilt.
 */
using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds a plain group from a transform description.</summary>
public class TransformNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public float x;
        public float y;
        public float scale = 1f;
        public List<NodeDescription>? children;

        /// <summary>
        /// The list is made on the first add, so a description without children keeps null, and
        /// GetChildren returns that null.
        /// </summary>
        public void AddChild(NodeDescription child) => (children ??= new List<NodeDescription>()).Add(child);
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) =>
        (description as Description)?.children;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        // A null or foreign description ends here, before a group is constructed with the parent.
        if (description is not Description d) return null;
        var g = new GroupNode(d.id, parent);
        g.SetX(d.x);
        g.SetY(d.y);
        g.SetScale(d.scale);
        return g;
    }
}
