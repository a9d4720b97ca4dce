using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>A built text: its text object, recoloured per layer and refilled from an object variable.</summary>
public class TextNodeInstance : Scene2D.Node
{
    private TextMesh? mesh;
    private readonly TextNode.Description description;

    public TextNodeInstance(GroupNode? parent, TextMesh mesh, TextNode.Description description) : base(description.id, parent)
    {
        this.mesh = mesh;
        this.description = description;
        parent?.AddChild(this);
    }

    public TextMesh? Mesh => mesh;
    public TextNode.Description Description => description;

    public override void SetZ(float z)
    {
        if (mesh is null) return;
        var p = mesh.Transform.LocalPosition;
        mesh.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public override void SetVisible(bool visible) => mesh?.Actor.SetActive(visible);

    /// <summary>The alpha comes from the given colour alone: the description's alpha lasts until the first tint.</summary>
    public override void SetColor(string? layer, Color color, float saturation)
    {
        if (mesh is null || layer != description.layer) return;
        var c = Scene2D.ApplySaturation(new Color(description.r, description.g, description.b, 1f), saturation);
        mesh.Color = new Color(color.R * c.R, color.G * c.G, color.B * c.B, color.A);
    }

    /// <summary>A missing or null value empties the text; the fixed text does not come back.</summary>
    public override void SetVariables(Dictionary<string, string> variables)
    {
        if (mesh is null || string.IsNullOrEmpty(description.variable)) return;
        mesh.Text = variables is not null && variables.TryGetValue(description.variable, out var value) ? value ?? "" : "";
    }

    public override bool TryGetBounds(out Bounds bounds)
    {
        if (mesh is null)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }
        bounds = mesh.Bounds;
        return mesh.Actor.ActiveInHierarchy;
    }

    public override bool HitTest(Vector2 point) =>
        TryGetBounds(out var b) && b.Contains(new Vector3(point.X, point.Y, b.Center.Z));

    public override void Destroy()
    {
        if (mesh is not null)
        {
            var obj = mesh.Actor;
            obj.SetActive(false);
            obj.Destroy();
        }
        mesh = null;
    }
}
