/*
 * Turns an image description into a sprite actor under the layer transform of its parent group and
 * wraps it in an ImageNodeInstance, which handles later colour, visibility and hit tests. The
 * blend mode picks one entry of a pass table; a mode with a second pass gets a child actor drawing
 * the same sprite with its own material. Preload requests the same texture path that Create later
 * reads.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds flat images: one texture on one layer, sized in layer units, tinted and blended.</summary>
public class ImageNode : Behavior, INodeType
{
    /// <summary>Name of the stage's image shader, used when the scene sets none.</summary>
    public const string DefaultShaderName = "Vornata/Stage/Image";
    public const int TextureKeepLimit = 3;
    public const string SrcBlend = "_SrcBlend";
    public const string DstBlend = "_DstBlend";
    public const string BlendOp = "_BlendOp";

    public required Shader? _shader;
    /// <summary>
    /// Distance the second pass is moved along negative Z from its main sprite, so the two do not
    /// share a depth.
    /// </summary>
    public float _blendZOffset = 0.001f;

    public enum BlendMode
    {
        Normal = 0, Darken = 1, Multiply = 2, ColorBurn = 3, LinearBurn = 4, Lighten = 5, Screen = 6, ColorDodge = 7,
        LinearDodge = 8, Overlay = 9, SoftLight = 10, HardLight = 11, VividLight = 12, LinearLight = 13,
    }

    public class Description : NodeDescription
    {
        /// <summary>
        /// Null or empty gives a plain white rectangle in the tint colour.
        /// </summary>
        public string? path;
        public string? layer;
        public float x;
        public float y;
        public float w;
        public float h;
        public BlendMode blendMode = BlendMode.Normal;
        /// <summary>
        /// The colour goes to both the sprite and the material, but alpha reaches only the sprite;
        /// the material starts at alpha 1.
        /// </summary>
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
    }

    /// <summary>
    /// Shader keyword, where null enables none, and the three integers written to the blend
    /// properties.
    /// </summary>
    private readonly record struct Pass(string? Keyword, int Src, int Dst, int Op);

    // Main pass and, for the two-pass modes, the overlay pass of every mode.
    private static readonly (Pass Main, Pass? Overlay)[] s_modes =
    [
        (new(null, 5, 10, 0), null),
        (new("BLEND_DARKEN", 1, 1, 3), null),
        (new("BLEND_MULTIPLY", 2, 10, 0), null),
        (new("BLEND_COLOR_BURN", 1, 6, 0), null),
        (new("BLEND_LINEAR_BURN", 1, 1, 0), null),
        (new("BLEND_LIGHTEN", 1, 1, 4), null),
        (new("BLEND_MULTIPLY", 1, 6, 0), null),
        (new("BLEND_COLOR_DODGE", 2, 0, 0), null),
        (new(null, 5, 1, 0), null),
        (new("BLEND_OVERLAY", 2, 2, 0), new("BLEND_OVERLAY2", 2, 0, 0)),
        (new("BLEND_SOFT_LIGHT", 2, 2, 0), new("BLEND_SOFT_LIGHT2", 2, 0, 0)),
        (new("BLEND_HARD_LIGHT", 1, 1, 0), new("BLEND_HARD_LIGHT2", 2, 0, 0)),
        (new("BLEND_VIVID_LIGHT", 2, 0, 0), new("BLEND_VIVID_LIGHT2", 1, 6, 0)),
        (new("BLEND_LINEAR_LIGHT", 1, 1, 0), new("BLEND_LINEAR_LIGHT2", 1, 1, 2)),
    ];

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    private Shader ShaderInUse => ShaderOrDefault(ref _shader, DefaultShaderName);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        requests.SetKeepCount<TextureLoader>(TextureKeepLimit);
        if (description is Description { path: { Length: > 0 } path }) requests.Add<TextureLoader>(path, null);
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        // Null means the parent has no transform for this layer, and the image is then not built.
        var layerTransform = parent.GetOrAdd(d.layer);
        if (layerTransform is null) return null;
        var texture = string.IsNullOrEmpty(d.path) ? Texture.White : resources.Get<Texture>(d.path, null);
        if (texture is null || texture.IsDestroyed) return null;
        texture.WrapMode = TextureWrapMode.Clamp;

        // The enum value is the index into s_modes, so the two must keep the same order. A value
        // outside the table gets no pass set and keeps the shader's own blend settings.
        var mode = (int)d.blendMode;
        var known = mode >= 0 && mode < s_modes.Length;
        var main = new Material(ShaderInUse) { Name = d.id };
        if (known) ApplyPass(main, s_modes[mode].Main);
        // The tint reaches the material with the first colour call; until then it shows its own colour.
        main.Color = new Color(d.r, d.g, d.b, 1f);

        var sprite = Sprite.Create(texture, 1f);
        var spriteColor = new Color(d.r, d.g, d.b, d.a);
        var obj = new Actor(d.id ?? "", layerTransform);
        obj.Layer = layerTransform.Layer;
        var renderer = obj.AddBehavior<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = spriteColor;
        renderer.Material = main;
        // Scales the sprite from its own size to the described one: a texture 400 wide with w at
        // 100 gets an X scale of 0.25. Z stays at 1, which leaves the overlay's depth offset
        // unscaled.
        obj.Transform.LocalScale = new Vector3(d.w / sprite.Rect.Width, d.h / sprite.Rect.Height, 1f);
        obj.Transform.LocalPosition = new Vector3(d.x, d.y, 0f);

        // Modes 9 to 13 have a second pass. Its actor is a child of the main sprite, so it follows
        // that sprite's position, scale and visibility without separate handling.
        if (known && s_modes[mode].Overlay is { } overlayPass)
        {
            var overlayMaterial = new Material(ShaderInUse) { Name = d.id + "_add_blend" };
            ApplyPass(overlayMaterial, overlayPass);
            overlayMaterial.Color = main.Color;
            var overlay = new Actor(d.id + "_add_blend", obj);
            overlay.Layer = obj.Layer;
            var r = overlay.AddBehavior<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = spriteColor;
            r.Material = overlayMaterial;
            overlay.Transform.LocalPosition = new Vector3(0, 0, -_blendZOffset);
        }
        return new ImageNodeInstance(parent, obj, d);
    }

    /// <summary>
    /// Used for both passes, so main and overlay materials are set up alike.
    /// </summary>
    private static void ApplyPass(Material m, Pass p)
    {
        if (p.Keyword is not null) m.EnableKeyword(p.Keyword);
        m.SetInt(SrcBlend, p.Src);
        m.SetInt(DstBlend, p.Dst);
        m.SetInt(BlendOp, p.Op);
    }
}
