using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A row of the scrolling text: shows one line.</summary>
public sealed class DynamicScrollTextItem : Behavior, ScrollListItem
{
    public UiLabel? label;

    public void UpdateItem(int index, RecyclingScrollView list)
    {
        if (label is null || list is not DynamicVScrollText text) return;
        var lines = text.lines;
        if (index < 0 || index >= lines.Length) return;
        // Assigning the same text again would rebuild the element for nothing.
        if (!string.Equals(label.Text, lines[index], StringComparison.Ordinal)) label.Text = lines[index];
    }
}
