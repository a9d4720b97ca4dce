using Vornata.Player.Skeletal;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds skeletal animations: one skeleton instance on one scene layer.</summary>
public class SpineNode : Behavior, INodeType
{
    /// <summary>Page shader used when the scene sets none.</summary>
    public const string DefaultShaderName = "Sprites/Default";
    public const int KeepLimit = 3;

    public required Shader? _shader;

    public class Description : NodeDescription
    {
        public string? path;
        public string? atlasPath;
        public string? layer;
        public string? skin;
        public string? animation;
    }

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    internal static Shader FindDefaultShader() => Shader.Find(DefaultShaderName)
        ?? throw new InvalidOperationException($"Shader '{DefaultShaderName}' is missing.");

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        requests.SetKeepCount<SpineDataLoader>(KeepLimit);
        SpineDataLoader.templateShader = _shader;
        if (description is Description d) requests.Add<SpineDataLoader>(d.path ?? "", [d.atlasPath ?? ""]);
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        var layerTransform = parent.GetOrAdd(d.layer);
        if (layerTransform is null) return null;
        var data = resources.Get<SkeletonData>(d.path ?? "", [d.atlasPath ?? ""]);
        if (data is null) return null;
        var materials = data.Atlases.SelectMany(a => a.Materials).ToList();
        SkeletonAnimator? animator;
        try { animator = SkeletonAnimator.Create(data, d.id ?? "Skeleton"); }
        catch (Exception ex)
        {
            SpineDataLoader.Fail(d.path, ex.Message);
            animator = null;
        }
        if (animator is null) return null;
        animator.Actor.SetParent(layerTransform, keepWorldPosition: false);
        animator.SetLayer(layerTransform.Layer);

        var node = new SpineNodeInstance(parent, animator, d, materials);
        if (!string.IsNullOrEmpty(d.skin)) node.SetSkin(d.skin);
        if (!string.IsNullOrEmpty(d.animation)) node.Animate(d.animation, -1f);
        return node;
    }
}
