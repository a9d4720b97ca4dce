using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>Older scene data: chooses slot displays of a DragonBones node from a tag string.</summary>
public class DragonbonesTagsNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? dragonbonesID;
        public string? tags;
        public SortedSet<string>? ignoreSlots;
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new DragonbonesTagsNodeInstance(parent, (Description)description);
}
