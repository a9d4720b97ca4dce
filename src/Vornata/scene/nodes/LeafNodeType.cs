using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// A node type registered for its description class while enabled, whose nodes have no child descriptions and
/// need no resources loaded ahead.
/// </summary>
public abstract class LeafNodeType<TDescription> : StageNodeType, INodeType where TDescription : NodeDescription
{
    protected override void OnEnabled() => Register<TDescription>(this);
    protected override void OnDisabled() => Unregister<TDescription>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    /// <summary>Any description of another class is the caller's error and raises.</summary>
    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        Build((TDescription)description, parent);

    /// <summary>Builds the node under parent, or null when it cannot be made.</summary>
    protected abstract Node? Build(TDescription d, GroupNode parent);
}
