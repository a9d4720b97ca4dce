using System.Numerics;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// Wraps a built image and moves its texture offset every frame. The image is owned here alone;
/// everything but colour and the per-frame step goes to it unchanged.
/// </summary>
public class ScrollImageNodeInstance : Scene2D.Node
{
    private readonly ImageNodeInstance wrapped;
    private readonly List<Material> materials;
    private readonly Vector2 speed;
    private readonly int offsetProperty;
    private float elapsed;

    public ScrollImageNodeInstance(string? id, ImageNodeInstance wrapped, GroupNode parent, List<Material> materials, float speedX, float speedY)
        : base(id, parent)
    {
        this.wrapped = wrapped;
        this.materials = materials;
        speed = new Vector2(speedX, speedY);
        offsetProperty = Shader.PropertyToID("_Offset");
        parent.AddChild(this);
    }

    public ImageNodeInstance Image => wrapped;
    public IReadOnlyList<Material> Materials => materials;
    public float Elapsed => elapsed;

    public override void SetZ(float z) => wrapped.SetZ(z);
    public override void SetVisible(bool visible) => wrapped.SetVisible(visible);
    public override bool TryGetBounds(out Bounds bounds) => wrapped.TryGetBounds(out bounds);
    public override bool HitTest(Vector2 point) => wrapped.HitTest(point);
    public override List<string>? GetNames() => wrapped.GetNames();
    public override void Destroy() => wrapped.Destroy();

    public override void Update(float dt)
    {
        elapsed += dt;
        var offset = new Vector4(Fraction(elapsed * speed.X), Fraction(elapsed * speed.Y), 0, 0);
        foreach (var m in materials) m.SetVector(offsetProperty, offset);
    }

    /// <summary>t − floor(t) kept in 0..1, so negative speeds scroll the other way.</summary>
    private static float Fraction(float t) => Math.Clamp(t - MathF.Floor(t), 0f, 1f);
}
