using System.Numerics;

namespace Vornata.Player;

/// <summary>
/// Top group of a placed object. Transitions move and squash it through an offset and a scale of
/// their own, so moves, camera targets and z order never see them.
/// </summary>
public class ObjectRootNode : GroupNode
{
    private Vector2 transitionScale = Vector2.One;
    private Vector3 offset;

    public ObjectRootNode(string? id, GroupNode? parent) : base(id, parent) { }

    public Vector2 TransitionScale => transitionScale;
    public Vector2 Offset => new(offset.X, offset.Y);

    protected override void ApplyPosition()
    {
        base.ApplyPosition();
        foreach (var t in layers.Values) t.Transform.LocalPosition += offset;
    }

    protected override void ApplyScale()
    {
        base.ApplyScale();
        foreach (var t in layers.Values)
            t.Transform.LocalScale = new Vector3(scale.X * transitionScale.X, scale.Y * transitionScale.Y, scale.Z);
    }

    public override void Reset()
    {
        offset = Vector3.Zero;
        transitionScale = Vector2.One;
        base.Reset();
    }

    public void SetOffset(float x, float y)
    {
        offset = new Vector3(x, y, 0);
        ApplyPosition();
    }

    public void SetTransitionScale(float x, float y)
    {
        transitionScale = new Vector2(x, y);
        ApplyScale();
    }
}
