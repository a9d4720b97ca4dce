using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>Makes a still image of the same object breathe through a heightmap shader; draws nothing itself.</summary>
public class BreathNode : Behavior, INodeType
{
    /// <summary>Heightmap shader used when the scene sets none.</summary>
    public const string DefaultShaderName = "Player/Breath";

    public required Shader? _shader;

    /// <summary>Source of the phase offsets; tests may replace it.</summary>
    internal Random random = Random.Shared;

    public class Description : NodeDescription
    {
        public string? target;
        public string? heightmap;
        public float weightRX;
        public float weightRY;
        public float speedR = 1f;
        public float weightGX;
        public float weightGY;
        public float speedG = 1f;
        public float weightBX;
        public float weightBY;
        public float speedB = 1f;
        public float weightAX;
        public float weightAY;
        public float speedA = 1f;
    }

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        if (description is Description { heightmap: { Length: > 0 } heightmap }) requests.Add<TextureLoader>(heightmap, []);
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        if (string.IsNullOrEmpty(d.heightmap)) return null;
        var texture = resources.Get<Texture>(d.heightmap, []);
        if (texture is null) return null;
        texture.WrapMode = TextureWrapMode.Clamp;
        var shader = _shader ?? Shader.Find(DefaultShaderName) ?? throw new InvalidOperationException($"Shader '{DefaultShaderName}' is missing.");
        return new BreathNodeInstance(parent, d, texture, shader, random);
    }
}
