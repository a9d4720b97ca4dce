using System.Numerics;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>Size of an interface rectangle, changed so that its pivot point stays where it is.</summary>
public static class RectSize
{
    public static Vector2 GetSize(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Size;
    }

    public static void SetSize(UiRect rect, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var d = size - rect.Size;
        var pivot = rect.Pivot;
        rect.Set(rect.AnchorMin, rect.AnchorMax, pivot, rect.OffsetMin - d * pivot, rect.OffsetMax + d * (Vector2.One - pivot));
    }
}
