using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Puts one animation on one track of a Spine node of the same object each time it is shown; draws nothing.</summary>
public class AnimationNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? targetID;
        public string? animation;
        public int track;
        public float weight = 1f;
        public float speed = 1f;
        public float mix;
        public bool loop = true;
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new AnimationNodeInstance(parent, (Description)description);
}
