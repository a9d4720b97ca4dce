using System.Numerics;
using Vornata.Runtime.Core;

namespace Vornata.Runtime.UI;

/// <summary>
/// Rectangle layout of an interface actor. Anchors are fractions of the parent rectangle; the lower-left
/// and upper-right offsets are distances of the corners from their anchor points; the pivot (a fraction
/// of the own rectangle) is where the actor's local position sits. The actor's local x and y follow the
/// rectangle; its z and scale stay the caller's.
/// </summary>
public sealed class UiRect : Behavior
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // A layout pass over this rectangle's tree changes many rectangles at once and places the tree once at the end.
    internal int SuspendDepth { get; set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors' point at the pivot fraction).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }

    /// <summary>Size minus the span of the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>The parent actor's rectangle, when it has one.</summary>
    public UiRect? ParentRect => Actor?.Parent?.GetBehavior<UiRect>();

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Current width and height.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the actor's own space: the pivot is the origin.</summary>
    public UiBox Rect
    {
        get
        {
            var s = Size;
            return new UiBox(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets one dimension to a size, keeping the anchors and the pivot point where they are.</summary>
    public void SetSize(int axis, float size)
    {
        var d = _sizeDelta;
        var span = ParentSize * (_anchorMax - _anchorMin);
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        _sizeDelta = size - ParentSize * (_anchorMax - _anchorMin);
        Changed();
    }

    /// <summary>Anchors, pivot and offsets at once (fewer passes than setting each).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * pivot;
        Changed();
    }

    /// <summary>Fills the parent, inset by the given offsets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>One axis of a layout's placement: anchors at one fraction, a size and an anchored position.</summary>
    internal void SetAxis(int axis, float anchor, float size, float anchoredPosition)
    {
        if (axis == 0)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = anchoredPosition;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = anchoredPosition;
        }
        Changed();
    }

    /// <summary>The pivot's position in the parent's space (the parent's pivot is its origin).</summary>
    internal Vector2 PositionInParent()
    {
        var parent = ParentRect;
        if (parent is null) return _anchoredPosition;
        var pr = parent.Rect;
        var aMin = new Vector2(pr.X, pr.Y) + _anchorMin * pr.Size;
        var aMax = new Vector2(pr.X, pr.Y) + _anchorMax * pr.Size;
        return Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
    }

    /// <summary>World positions of the corners: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m), Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m), Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }

    /// <summary>Axis-aligned world rectangle (exact while nothing on the way turns).</summary>
    internal UiBox WorldBox()
    {
        var c = GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        return new UiBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a world point lies in the rectangle, seen along z.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private void Changed()
    {
        if (Actor is null || InSuspendedTree()) return;
        Apply();
    }

    private bool InSuspendedTree()
    {
        for (var a = Actor; a is not null; a = a.Parent)
            if (a.GetBehavior<UiRect>() is { SuspendDepth: > 0 }) return true;
        return false;
    }

    /// <summary>Places this actor after its rectangle, then every rectangle below it.</summary>
    public void Apply()
    {
        if (Actor is null || IsDestroyed) return;
        // A root canvas is placed by its canvas in front of its camera.
        if (!(ParentRect is null && Actor.GetBehavior<UiCanvas>() is not null))
        {
            var p = PositionInParent();
            var lp = Transform.LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        }
        foreach (var c in Actor.Children)
            c.GetBehavior<UiRect>()?.Apply();
    }

    protected internal override void OnEnabled() => Apply();
}
