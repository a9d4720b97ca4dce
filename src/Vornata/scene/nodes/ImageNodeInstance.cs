/*
 * Controls a finished image through its sprite actor, whose children, if any, are blend overlays.
 * Position and visibility are set on the main actor alone and carry over to the children, while
 * colour goes to each material in the list from GetMaterials. That list is cached and has to be
 * dropped whenever materials are exchanged, as ReplaceShader does. After Destroy the sprite is
 * null and the methods do nothing or report no result.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>A built image: the sprite object (with its overlay for two-pass blends) and its materials.</summary>
public class ImageNodeInstance : Scene2D.Node
{
    private Actor? sprite;
    private readonly ImageNode.Description description;
    private List<Material>? materials;
    /// <summary>
    /// Set once the saturation keyword has been enabled; it is not cleared, so a return to
    /// saturation 1 works through the shader value alone.
    /// </summary>
    private bool saturationOn;

    public ImageNodeInstance(GroupNode? parent, Actor sprite, ImageNode.Description description) : base(description.id, parent)
    {
        this.sprite = sprite;
        this.description = description;
        parent?.AddChild(this);
    }

    public Actor? SpriteObject => sprite;
    public ImageNode.Description Description => description;
    public bool SaturationKeywordOn => saturationOn;

    public override void SetZ(float z)
    {
        if (sprite is null) return;
        var p = sprite.Transform.LocalPosition;
        sprite.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public override void SetVisible(bool visible) => sprite?.SetActive(visible);

    public override void SetColor(string? layer, Color color, float saturation)
    {
        // Colours arrive for every layer in turn; only the one this image lies on counts.
        if (layer != description.layer) return;
        var baseColor = Scene2D.ApplySaturation(new Color(description.r, description.g, description.b, 1f), saturation);
        var tint = new Color(color.R * baseColor.R, color.G * baseColor.G, color.B * baseColor.B, color.A);
        var list = GetMaterials();
        if (Math.Abs(saturation - 1f) > 0.001f && !saturationOn)
        {
            foreach (var m in list) m.EnableKeyword("SATURATION");
            saturationOn = true;
        }
        foreach (var m in list)
        {
            // The material's own alpha is kept, because CameraAlphaNodeInstance writes it
            // separately and a colour change must not undo that fade.
            m.Color = new Color(tint.R, tint.G, tint.B, m.Color.A);
            m.SetFloat("_Saturation", saturation);
        }
    }

    public override bool TryGetBounds(out Bounds bounds)
    {
        var r = sprite?.GetBehavior<SpriteRenderer>();
        if (r is null)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }
        // The bounds are filled in even for a hidden image; the return value tells whether it is
        // active.
        bounds = r.Bounds;
        return sprite!.ActiveInHierarchy;
    }

    /// <summary>True on a texel with some alpha; shown or not.</summary>
    public override bool HitTest(Vector2 point)
    {
        var r = sprite?.GetBehavior<SpriteRenderer>();
        if (r?.Sprite is not { } s) return false;
        // Local coordinates run from 0 to the texture size, one unit per texel, because the sprite
        // is created at scale 1 and sized by its transform.
        var local = sprite!.Transform.InverseTransformPoint(new Vector3(point, 0));
        var tex = s.Texture;
        if (local.X < 0 || local.Y < 0 || local.X > tex.Width || local.Y > tex.Height) return false;
        // Plain white and built-in textures count as solid and are never read back.
        if (ReferenceEquals(tex, Texture.White) || tex.IsBuiltIn) return true;
        if (tex.IsDestroyed) return false;
        // The range check lets the far edge through: at width 400, local X 400 floors to 400 and
        // is clamped to texel 399.
        var tx = Math.Clamp((int)MathF.Floor(local.X), 0, tex.Width - 1);
        var ty = Math.Clamp((int)MathF.Floor(local.Y), 0, tex.Height - 1);
        return tex.ReadPixel(tx, ty).A > 0f;
    }

    public override List<string>? GetNames() => description.layer is null ? null : [description.layer];

    public override void Destroy()
    {
        if (sprite is not null)
        {
            sprite.SetActive(false);
            // Iterates over a copy, since destroying a child can change the list of children.
            foreach (var c in sprite.Children.ToArray()) c.Destroy();
            sprite.Destroy();
        }
        sprite = null;
        materials = null;
    }

    /// <summary>New materials on another shader, keeping keywords and blend integers.</summary>
    public void ReplaceShader(Shader shader)
    {
        // Cleared first so that the next GetMaterials call collects the new materials; callers
        // must not go on using a list fetched earlier.
        materials = null;
        if (sprite is null) return;
        SetShader(sprite, shader);
        foreach (var c in sprite.Children) SetShader(c, shader);
    }

    private static void SetShader(Actor obj, Shader shader)
    {
        var r = obj.GetBehavior<SpriteRenderer>();
        if (r?.Material is not { } old) return;
        var m = new Material(shader) { Name = old.Name };
        // Copying the keywords carries the saturation keyword over too, which keeps saturationOn
        // true to the new materials.
        foreach (var k in old.ShaderKeywords) m.EnableKeyword(k);
        m.SetInt(ImageNode.SrcBlend, old.GetInt(ImageNode.SrcBlend));
        m.SetInt(ImageNode.DstBlend, old.GetInt(ImageNode.DstBlend));
        m.SetInt(ImageNode.BlendOp, old.GetInt(ImageNode.BlendOp));
        r.Material = m;
    }

    /// <summary>The main sprite's material, then the overlay's; the same list until the shader is replaced.</summary>
    public List<Material> GetMaterials()
    {
        if (materials is not null) return materials;
        materials = new List<Material>();
        if (sprite is null) return materials;
        if (sprite.GetBehavior<SpriteRenderer>()?.Material is { } m) materials.Add(m);
        foreach (var c in sprite.Children)
            if (c.GetBehavior<SpriteRenderer>()?.Material is { } cm) materials.Add(cm);
        return materials;
    }
}
