/*
 * Picks one child description by looking up a variable's current value among keyed variants;
 * GetChildren makes the choice, while Create makes a bare group that does not depend on it.
 */
using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Shows the one subtree chosen by the value of an object variable.</summary>
public class VariantsNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? name;
        public Dictionary<string, NodeDescription> values = new(StringComparer.Ordinal);
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables)
    {
        if (description is not Description d || d.name is null || d.values is null) return null;
        // An absent or empty variable selects nothing, even when values has an entry under the
        // empty key.
        if (variables is null || !variables.TryGetValue(d.name, out var value) || string.IsNullOrEmpty(value)) return null;
        // With the default ordinal comparer, the value "On" misses a variant keyed "on" and gives
        // null; no variant serves as fallback.
        return d.values.TryGetValue(value, out var chosen) ? [chosen] : null;
    }

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new GroupNode(description.id, parent);
}
