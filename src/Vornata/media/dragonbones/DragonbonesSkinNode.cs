/*
 * Loads a second data set and hands it to a node that puts its skin on an existing armature.
 * Preload requests the data, and Create fetches it by the same path and atlas paths; without it,
 * Create returns null and the armature keeps its displays.
 */
using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Reskins a DragonBones node of the object with the default skin of another data set.</summary>
public class DragonbonesSkinNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        public string? dragonbonesID;
        public string? path;
        public string[]? atlasPaths;
    }

    /// <summary>The DragonBones node type whose JSON caches the skins' data sets share.</summary>
    public DragonbonesNode? _dragonbonesNode;
    private DragonbonesJsonCaches? ownCaches;

    /// <summary>
    /// Falls back to caches of its own, created on first need, when no node type is set.
    /// </summary>
    private DragonbonesJsonCaches Caches => _dragonbonesNode?.JsonCaches ?? (ownCaches ??= new());

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        // The lambda reads Caches when the collector calls it, not while Preload runs.
        if (description is Description { path: not null } d) requests.Add(d.path, d.atlasPaths, () => new DragonbonesDataLoader(Caches));
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        if (d.path is null || resources.Get<DragonbonesNode.DragonBonesData>(d.path, d.atlasPaths) is not { } data) return null;
        return new DragonbonesSkinNodeInstance(parent, d, data);
    }
}
