using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds images whose texture content keeps moving inside their rectangle.</summary>
public class ImageScrollNode : Behavior, INodeType
{
    /// <summary>Name of the scrolling shader, used when the scene sets none.</summary>
    public const string DefaultShaderName = "Player/ScrollingImage";

    public required Shader? _shader;
    /// <summary>Builds and preloads the image; when the scene sets none, the image node type on the same actor.</summary>
    public required ImageNode? _imageNode;

    public class Description : ImageNode.Description
    {
        public float speedx;
        public float speedy;
        public float perspx;
        public float perspy;
        public float scalex = 1f;
        public float scaley = 1f;
    }

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    private Shader ShaderInUse => ShaderOrDefault(ref _shader, DefaultShaderName);

    private ImageNode ImageNodeInUse => _imageNode ??= Actor.GetBehavior<ImageNode>()
        ?? throw new InvalidOperationException("The scrolling image node type has no image node type.");

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) => ImageNodeInUse.Preload(requests, description);

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        if (ImageNodeInUse.Create(resources, d, parent) is not ImageNodeInstance image) return null;
        // The scrolling instance stands in the group's child list in place of the image it wraps.
        parent.RemoveChild(image);
        image.ReplaceShader(ShaderInUse);
        var materials = image.GetMaterials();
        var perspective = Perspective(d.perspx, d.perspy);
        var scale = new Vector4(TextureScale(d.scalex), TextureScale(d.scaley), 0, 0);
        foreach (var m in materials)
        {
            m.SetVector("_Perspective", perspective);
            m.SetVector("_Scale", scale);
        }
        return new ScrollImageNodeInstance(d.id, image, parent, materials, d.speedx, d.speedy);
    }

    /// <summary>(bottom, left, top, right) narrowing: a negative amount narrows the first side, a positive one the second.</summary>
    public static Vector4 Perspective(float px, float py) => new(
        py < 0 ? 1 + py : 1,
        px < 0 ? 1 + px : 1,
        py > 0 ? 1 - py : 1,
        px > 0 ? 1 - px : 1);

    /// <summary>Keeps the scale away from zero, with its sign (zero counts as positive).</summary>
    public static float TextureScale(float s) =>
        MathF.Abs(s) < 0.001f ? (s < 0 ? -0.001f : 0.001f) : s;
}
