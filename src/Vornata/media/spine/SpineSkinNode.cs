using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Sets a skin on a Spine node of the same object each time it is shown; draws nothing.</summary>
public class SpineSkinNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? spineID;
        public string? skin;
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new SpineSkinNodeInstance(parent, (Description)description);
}
