using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Chooses slot displays and the animation of a DragonBones node from the object's variables.</summary>
public class DragonbonesVariantsNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? dragonbonesID;
        public Dictionary<string, Dictionary<string, Conditions>>? slots;
        public Dictionary<string, Conditions>? animations;
    }

    /// <summary>All of its conditions must hold; none at all holds.</summary>
    public class Conditions
    {
        public List<Condition> conditions = new();

        public bool Check(Dictionary<string, string> variables)
        {
            foreach (var c in conditions)
                if (!c.Check(variables)) return false;
            return true;
        }
    }

    /// <summary>A story variable's value is (or, when negative, is not) one of the values.</summary>
    public class Condition
    {
        public bool negative;
        public string? name;
        public SortedSet<string> values = new(StringComparer.Ordinal);

        public bool Check(Dictionary<string, string> variables)
        {
            var matched = name is not null && variables.TryGetValue(name, out var v) && values is not null && values.Contains(v);
            return matched != negative;
        }
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new DragonbonesVariantsNodeInstance(parent, (Description)description);
}
