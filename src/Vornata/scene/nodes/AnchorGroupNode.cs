using System.Numerics;

namespace Vornata.Player.Scene2DNodes;

/// <summary>The group of an anchor: reports where its layer transform lies in the world.</summary>
public class AnchorGroupNode : GroupNode
{
    protected readonly string? layer;

    public AnchorGroupNode(string? id, GroupNode? parent, string? layer) : base(id, parent)
    {
        this.layer = layer;
    }

    public virtual float WorldScale => GetLayer(layer) is { } t ? Math.Abs(t.Transform.LossyScale.X) : 1f;

    public virtual Vector2 WorldPosition
    {
        get
        {
            if (GetLayer(layer) is not { } t) return Vector2.Zero;
            var p = t.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public virtual string? LayerName => layer;
}
