using System.Numerics;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Player;

// The camera is the layer rig: moving and scaling it moves and zooms every layer at once.
public partial class Scene2D
{
    /// <summary>Shows the canvas shifted by p and zoomed by s about its centre; zero or negative zoom is ignored.</summary>
    public void SetCamera(Vector2 p, float s)
    {
        if (s < float.Epsilon || layerRig is null) return;
        ApplyCamera(p, s);
    }

    /// <summary>Between two camera values; a changing zoom goes geometrically and the position follows it.</summary>
    public void LerpCamera(Vector2 p0, float s0, Vector2 p1, float s1, float t)
    {
        if (s0 < float.Epsilon || s1 < float.Epsilon || layerRig is null) return;
        float s;
        Vector2 p;
        if (Math.Abs(s0 - s1) < 0.01f)
        {
            s = s0 + (s1 - s0) * t;
            p = p0 + (p1 - p0) * t;
        }
        else
        {
            var l0 = MathF.Log10(s0);
            var l1 = MathF.Log10(s1);
            s = MathF.Pow(10f, l0 + (l1 - l0) * t);
            var d = MathF.Pow(10f, l1 + (l0 - l1) * t);
            var u = (s1 - d) / (s1 - s0);
            p = p0 + (p1 - p0) * u;
        }
        ApplyCamera(p, s);
    }

    private void ApplyCamera(Vector2 p, float s)
    {
        layerRig!.SetPosition((1 - s) * 0.5f * canvasWidth - p.X * s, (1 - s) * 0.5f * canvasHeight - p.Y * s);
        layerRig.SetScale(s);
    }

    /// <summary>The camera value a camera command aims at; a target that is not placed gives the canvas as designed.</summary>
    public MoveCameraXY ResolveCameraTarget(MoveCamera? command)
    {
        switch (command)
        {
            case MoveCameraXY xy:
                return xy;
            case MoveCameraID id:
            {
                var o = FindObject(id.targetID);
                if (o is null) return new MoveCameraXY();
                float w = canvasWidth, h = canvasHeight;
                if (TryAnchor(o, id.anchor, out var q, out var anchor, out var layer))
                    return new MoveCameraXY { x = q.X - 0.5f * w, y = q.Y - 0.5f * h, scale = Math.Abs(anchor.WorldScale / layer.Transform.LossyScale.X) };
                return new MoveCameraXY { x = o.root.Position.X - 0.5f * w, y = o.root.Position.Y - 0.5f * h, scale = o.root.Scale };
            }
            default:
                return new MoveCameraXY();
        }
    }

    /// <summary>The placement an object move aims at: a position, or another object or one of its anchors.</summary>
    public MoveObjectXY ResolveObjectTarget(MoveObject? command)
    {
        switch (command)
        {
            case MoveObjectXY xy:
                return xy;
            case MoveObjectID id:
            {
                var o = FindObject(id.targetID);
                if (o is null) return new MoveObjectXY();
                if (TryAnchor(o, id.anchor, out var q, out var anchor, out _))
                    return new MoveObjectXY { x = q.X, y = q.Y, scale = o.root.Scale * anchor.Scale };
                return new MoveObjectXY { x = o.root.Position.X, y = o.root.Position.Y, scale = o.root.Scale };
            }
            default:
                return new MoveObjectXY();
        }
    }

    /// <summary>An anchor of the object mapped into the rig's canvas space, independent of the current camera.</summary>
    private static bool TryAnchor(SceneObject o, string? anchorId, out Vector2 q, out AnchorGroupNode anchor, out Runtime.Core.Actor layer)
    {
        q = default;
        anchor = null!;
        layer = null!;
        if (o.root.FindNode(anchorId) is not AnchorGroupNode a) return false;
        if (o.root.parent?.GetLayer(a.LayerName) is not { } l) return false;
        var local = l.Transform.InverseTransformPoint(new Vector3(a.WorldPosition, 0));
        q = new Vector2(local.X, local.Y);
        anchor = a;
        layer = l;
        return true;
    }
}
