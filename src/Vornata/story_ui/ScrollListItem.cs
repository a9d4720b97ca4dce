namespace Vornata.Player.UI;

/// <summary>A row view of a recycling list: shows row <paramref name="index"/> of the list.</summary>
public interface ScrollListItem
{
    void UpdateItem(int index, RecyclingScrollView list);
}
