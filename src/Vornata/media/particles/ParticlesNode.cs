using Vornata.Player.Particles;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds particle effects from scene descriptions: one running effect of a loaded bundle per node.</summary>
public class ParticlesNode : StageNodeType, INodeType, IParticleCommandNodeType
{
    public class Description : NodeDescription
    {
        public string? path;
        public string? atlasPath;
        public string? emitter;
        public string? layer;
        public float x;
        public float y;
        public float scale = 1f;
        /// <summary>Radians (the story command gives degrees).</summary>
        public float rotation;
    }

    /// <summary>Wraps one running effect; the effect freezes while the node is hidden.</summary>
    public class Node : Scene2D.Node
    {
        public readonly ParticleEffectPlayer effect;
        public readonly string? layer;

        public Node(string? id, GroupNode parent, ParticleEffectPlayer effect, string? layer) : base(id, parent)
        {
            this.effect = effect ?? throw new ArgumentNullException(nameof(effect));
            this.layer = layer;
            parent.AddChild(this);
        }

        public override void SetZ(float z) => effect.SetZ(z);

        public override void SetVisible(bool visible) => effect.enabled = visible;

        public override void SetColor(string? layerName, Color color, float saturation)
        {
            if (string.Equals(layerName, layer, StringComparison.Ordinal)) effect.SetColor(color, saturation);
        }

        public override void Update(float dt) => effect.Update(dt);

        public override void Destroy() => effect.Destroy();
    }

    /// <summary>Every draw of the effects this node type spawns; tests give a seeded one.</summary>
    public ParticleRandom Random { get; set; } = new();

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        if (description is Description { path: { Length: > 0 } path } d)
            requests.Add<ParticleBundleLoader>(path, [d.atlasPath ?? ""]);
    }

    public Scene2D.Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        var root = parent.GetOrAdd(d.layer);
        if (root is null) return null;
        var bundle = resources.Get<ParticleBundle>(d.path ?? "", [d.atlasPath ?? ""]);
        if (bundle is null) return null;
        var effect = bundle.Spawn(d.emitter, root, Random);
        if (effect is null) return null;
        effect.SetName(d.id);
        effect.SetX(d.x);
        effect.SetY(d.y);
        effect.SetScale(d.scale);
        effect.SetRotation(d.rotation);
        return new Node(d.id, parent, effect, d.layer);
    }

    // The particles story command places its effects through the same bundles and nodes.
    public void AddBundle(IResourceCollector requests, string? path, string? atlasPath)
    {
        if (!string.IsNullOrEmpty(path)) requests.Add<ParticleBundleLoader>(path, [atlasPath ?? ""]);
    }

    public object? GetBundle(IResourceSource resources, string? path, string? atlasPath) =>
        string.IsNullOrEmpty(path) ? null : resources.Get<ParticleBundle>(path, [atlasPath ?? ""]);

    public IParticleEffectControl? Spawn(object bundle, string? emitter, Actor layerTransform) =>
        (bundle as ParticleBundle)?.Spawn(emitter, layerTransform, Random);

    public Scene2D.Node? CreateNode(string objectId, ObjectRootNode root, IParticleEffectControl effect, string? layer) =>
        effect is ParticleEffectPlayer player ? new Node(objectId, root, player, layer) : null;
}
