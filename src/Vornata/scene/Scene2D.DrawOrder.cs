using System.Numerics;

namespace Vornata.Player;

// Depth of layers, objects and leaves, and taps on tappable objects.
public partial class Scene2D
{
    /// <summary>Layers back to front in list order, objects by draw order inside each layer's depth step.</summary>
    public void UpdateDrawOrder()
    {
        if (objects is null) return;
        var n = layers?.Count ?? 0;
        var count = objects.Count;
        for (var i = 0; i < n; i++) layers![i].SetZ(_objectZSpacing * (count * (n - i)));
        // OrderBy is stable, so equal orders keep insertion order.
        var sorted = objects.Values.OrderBy(o => o.order).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            sorted[i].order = i;
            sorted[i].SetZ(_objectZSpacing * -i);
        }
    }

    /// <summary>Spreads the leaves of one object over its depth step in tree order.</summary>
    public static void UpdateZORder(GroupNode root, float spacing)
    {
        var leaves = new List<Node>();
        CollectChildren(root, leaves);
        var m = leaves.Count;
        for (var k = 0; k < m; k++) leaves[k].SetZ(-spacing / m * k);

        static void CollectChildren(GroupNode group, List<Node> into)
        {
            foreach (var c in group.Children)
            {
                if (c is GroupNode g) CollectChildren(g, into);
                else into.Add(c);
            }
        }
    }

    public bool IsBlockingInput() => false;

    /// <summary>The first visible tappable object (in placing order) hit by the tap jumps the story, once.</summary>
    public bool OnInput(int x, int y, int width, int height)
    {
        if (objects is null) return false;
        foreach (var o in objects.Values.ToArray())
        {
            if (!o.IsVisible() || o.clickTarget is null) continue;
            bool hit;
            try
            {
                if (_mainCamera is null) continue;
                var w = _mainCamera.ScreenToWorldPoint(new Vector3(x, y, 0));
                hit = o.root.HitTest(new Vector2(w.X, w.Y));
            }
            catch (Exception) { continue; }
            if (!hit) continue;
            var target = o.clickTarget;
            o.clickTarget = null;
            Engine.Jump(target, true, null);
            return true;
        }
        return false;
    }
}
