/*
 * Keeps a tree of scene nodes and mirrors each group's placement onto engine actors, one per layer
 * name. The fields hold the current state; setters write them first and then push them to the
 * actors that exist. GetOrAdd makes missing actors on demand, asking the parent chain first, and
 * starts them from those same fields, so it does not matter whether a group is placed before or
 * after its layers appear. Colour, animation, variables and updates are passed down to the
 * children, while bounds, hits and names are gathered from them.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Container node: one engine transform per scene layer on which something below it draws, each
/// under the parent's transform of the same layer, all carrying the group's placement and visibility.
/// </summary>
public class GroupNode : Scene2D.Node
{
    protected Vector3 position;
    protected Vector3 rotation;
    /// <summary>
    /// Y holds the scale that was set; ApplyScale derives X from it and the flip, and fixes Z at 1.
    /// </summary>
    protected Vector3 scale = Vector3.One;
    protected bool flip;
    public readonly GroupNode? parent;
    public bool visible = true;
    protected readonly Dictionary<string, Actor> layers = new(StringComparer.Ordinal);
    protected List<Scene2D.Node>? children;

    public GroupNode(string? id, GroupNode? parent) : base(id, parent)
    {
        this.parent = parent;
        parent?.AddChild(this);
    }

    public IEnumerable<Scene2D.Node> Children => children ?? Enumerable.Empty<Scene2D.Node>();
    /// <summary>
    /// RemoveChild, PruneChildren and Destroy take nodes out without setting the list back to null,
    /// so this stays true with no children left.
    /// </summary>
    internal bool HasChildList => children is not null;
    internal IReadOnlyDictionary<string, Actor> LayerTransforms => layers;

    public override void SetZ(float z)
    {
        position.Z = z;
        ApplyPosition();
    }

    public override void SetVisible(bool visible)
    {
        // Remembered as well as applied, because GetOrAdd gives it to actors made later and Update
        // skips the whole subtree while it is false.
        this.visible = visible;
        foreach (var t in layers.Values) t.SetActive(visible);
    }

    public override void SetColor(string? layer, Color color, float saturation)
    {
        if (children is null) return;
        // Works on a snapshot, since a child that adds or removes siblings during the call would
        // otherwise break the enumeration. Animate, SetVariables, Update and Destroy do the same.
        foreach (var c in children.ToArray()) c.SetColor(layer, color, saturation);
    }

    public override void Animate(string? animation, float t)
    {
        if (children is null) return;
        foreach (var c in children.ToArray()) c.Animate(animation, t);
    }

    public override void SetVariables(Dictionary<string, string> variables)
    {
        if (children is null) return;
        foreach (var c in children.ToArray()) c.SetVariables(variables);
    }

    public override bool TryGetBounds(out Bounds bounds)
    {
        bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        if (children is null) return false;
        var any = false;
        foreach (var c in children)
        {
            if (!c.TryGetBounds(out var b)) continue;
            // The first box replaces the zero one instead of joining it; otherwise a child
            // spanning 10 to 20 would give bounds from 0 to 20.
            if (!any) bounds = b; else bounds.Encapsulate(b);
            any = true;
        }
        return any;
    }

    public override bool HitTest(Vector2 point)
    {
        if (children is null) return false;
        foreach (var c in children)
            if (c.HitTest(point)) return true;
        return false;
    }

    public override List<string>? GetNames()
    {
        if (children is null) return null;
        List<string>? result = null;
        foreach (var c in children)
        {
            var names = c.GetNames();
            if (names is null) continue;
            result ??= new List<string>();
            foreach (var n in names)
                if (!result.Contains(n)) result.Add(n);
        }
        return result;
    }

    public override void Update(float dt)
    {
        if (!visible || children is null) return;
        foreach (var c in children.ToArray()) c.Update(dt);
    }

    public override void Destroy()
    {
        SetVisible(false);
        if (children is not null)
        {
            // Children go first, as their layer actors hang below this group's. The node itself
            // stays in its parent's list, so the caller has to take it out, as PruneChildren does.
            foreach (var c in children.ToArray()) c.Destroy();
            children.Clear();
        }
        foreach (var t in layers.Values)
        {
            t.SetActive(false);
            t.Destroy();
        }
        layers.Clear();
    }

    protected virtual void ApplyPosition()
    {
        foreach (var t in layers.Values) t.Transform.LocalPosition = position;
    }

    public virtual void AddChild(Scene2D.Node node)
    {
        children ??= new List<Scene2D.Node>();
        // There is no check for duplicates, and the constructor has already added a group to its
        // parent, so adding it again would list it twice.
        children.Add(node);
    }

    public virtual void RemoveChild(Scene2D.Node node) => children?.Remove(node);

    protected virtual void ApplyScale()
    {
        // A scale of 2 with flip on gives (-2, 2, 1), which mirrors the group left to right.
        scale.X = flip ? -scale.Y : scale.Y;
        scale.Z = 1f;
        foreach (var t in layers.Values) t.Transform.LocalScale = scale;
    }

    /// <summary>The layer transform for a scene layer, made on demand; null when no ancestor provides the layer.</summary>
    public virtual Actor? GetOrAdd(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return null;
        if (layers.TryGetValue(layerName, out var existing)) return existing;
        Actor? parentTransform = null;
        if (parent is not null)
        {
            // Recursion makes the layer in the ancestors before it is made here. A group without a
            // parent creates an unparented actor, so for a non-empty name null can only come from
            // an override further up; nothing is stored then, and a later call tries again.
            parentTransform = parent.GetOrAdd(layerName);
            if (parentTransform is null) return null;
        }
        var actor = new Actor(layerName, parentTransform);
        if (parentTransform is not null) actor.Layer = parentTransform.Layer;
        actor.SetActive(visible);
        actor.Transform.LocalPosition = position;
        actor.Transform.LocalEulerAngles = rotation;
        actor.Transform.LocalScale = scale;
        layers[layerName] = actor;
        return actor;
    }

    /// <summary>
    /// Only looks the layer up and, unlike GetOrAdd, creates nothing.
    /// </summary>
    public Actor? GetLayer(string? layerName) =>
        !string.IsNullOrEmpty(layerName) && layers.TryGetValue(layerName, out var t) ? t : null;

    public void SetPosition(float x, float y)
    {
        position.X = x;
        position.Y = y;
        ApplyPosition();
    }

    public Vector2 Position => new(position.X, position.Y);

    public void SetX(float x) { position.X = x; ApplyPosition(); }
    public void SetY(float y) { position.Y = y; ApplyPosition(); }
    public float X => position.X;
    public float Z => position.Z;

    public void SetScale(float s)
    {
        scale.Y = s;
        ApplyScale();
    }

    public float Scale => scale.Y;

    public void SetRotation(float degrees)
    {
        rotation.Z = degrees;
        foreach (var t in layers.Values) t.Transform.LocalEulerAngles = rotation;
    }

    public float Rotation => rotation.Z;

    public bool Flip
    {
        get => flip;
        set { flip = value; ApplyScale(); }
    }

    public virtual void Reset()
    {
        // Z and visibility are left as they are.
        position.X = 0;
        position.Y = 0;
        ApplyPosition();
        SetRotation(0);
        scale.Y = 1;
        ApplyScale();
        flip = false;
        // The call before ran with the old flip and may have left X at -1; this one brings it to
        // 1.
        ApplyScale();
    }

    /// <summary>A group at the top of a stage's tree, numbering ids in the stage's table.</summary>
    protected GroupNode(string? id, Scene2D.NodeIds ids) : base(id, ids) { }

    public Scene2D.Node? FindChild(string? id)
    {
        if (children is null) return null;
        // Ids are compared as interned numbers, and a negative number counts as not found. Only
        // direct children are searched here, whereas FindNode starts with this group and goes
        // through the subtree depth first.
        var n = ids.Intern(id, false);
        if (n < 0) return null;
        foreach (var c in children)
            if (c.id == n) return c;
        return null;
    }

    public Scene2D.Node? FindNode(string? id)
    {
        var n = ids.Intern(id, false);
        return n < 0 ? null : FindNode(this, n);
    }

    private static Scene2D.Node? FindNode(Scene2D.Node node, int n)
    {
        if (node.id == n) return node;
        if (node is GroupNode { children: { } list })
            foreach (var c in list)
            {
                var f = FindNode(c, n);
                if (f is not null) return f;
            }
        return null;
    }

    /// <summary>The group just below the top of the hierarchy: the object root for nodes inside an object.</summary>
    public GroupNode Root
    {
        // For stage > object > group, the climb from the group stops at the object, whose parent
        // has no parent itself. The stage returns itself.
        get
        {
            var g = this;
            while (g.parent is { parent: not null }) g = g.parent;
            return g;
        }
    }

    /// <summary>Destroys and drops the children whose ids are not kept; kept groups are pruned likewise.</summary>
    public void PruneChildren(SortedSet<int> keep)
    {
        if (children is null) return;
        // Runs backwards so that RemoveAt does not shift children still to be visited.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (keep.Contains(c.id))
            {
                (c as GroupNode)?.PruneChildren(keep);
                continue;
            }
            // A child that is not kept goes with its whole subtree, even if keep lists ids further
            // down, so keep must also hold the ancestors of each node meant to survive.
            c.Destroy();
            children.RemoveAt(i);
        }
    }
}
