using Vornata.Runtime.Core;

namespace Vornata.Runtime.UI;

/// <summary>
/// Automatic layout of an interface tree: sizes are gathered children first and handed out parents first,
/// widths before heights (a label's height depends on the width it was given).
/// </summary>
public static class UiLayout
{
    /// <summary>Lays the tree under a rectangle out now and places it.</summary>
    public static void ForceRebuild(UiRect root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Actor is null || !root.Actor.ActiveInHierarchy) { root.Apply(); return; }
        var order = new List<UiRect>();
        PostOrder(root.Actor, order);
        root.SuspendDepth++;
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                foreach (var r in order)
                    foreach (var b in r.Actor.Behaviors)
                        if (b is IUiLayoutSource s && b.IsActiveAndEnabled)
                        {
                            if (axis == 0) s.CalculateHorizontal(); else s.CalculateVertical();
                        }
                for (var i = order.Count - 1; i >= 0; i--)
                {
                    var a = order[i].Actor;
                    foreach (var b in a.Behaviors)
                        if (b is UiFitToContent f && f.IsActiveAndEnabled) f.Fit(axis);
                    foreach (var b in a.Behaviors)
                        if (b is UiLayoutGroup g && g.IsActiveAndEnabled) g.SetChildren(axis);
                }
            }
        }
        finally { root.SuspendDepth--; }
        root.Apply();
    }

    private static void PostOrder(Actor a, List<UiRect> into)
    {
        if (!a.ActiveInHierarchy) return;
        foreach (var c in a.Children) PostOrder(c, into);
        if (a.GetBehavior<UiRect>() is { } r) into.Add(r);
    }

    public static float GetMin(UiRect r, int axis) => Get(r, axis, 0);
    public static float GetPreferred(UiRect r, int axis) => Math.Max(Get(r, axis, 0), Get(r, axis, 1));
    public static float GetFlexible(UiRect r, int axis) => Math.Max(0, Get(r, axis, 2));

    private static float Get(UiRect r, int axis, int kind)
    {
        float best = kind == 2 ? -1 : 0;
        float? hint = null;
        foreach (var b in r.Actor.Behaviors)
        {
            if (b is not IUiLayoutSource s || !b.IsActiveAndEnabled) continue;
            var v = (axis, kind) switch
            {
                (0, 0) => s.MinWidth, (0, 1) => s.PreferredWidth, (0, _) => s.FlexibleWidth,
                (_, 0) => s.MinHeight, (_, 1) => s.PreferredHeight, _ => s.FlexibleHeight,
            };
            if (b is UiLayoutHints) { if (v >= 0) hint = v; continue; }
            best = Math.Max(best, v);
        }
        return hint ?? best;
    }
}
