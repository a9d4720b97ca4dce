using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>One shop row: price, the amount through the row's format key, and an icon the shop sets.</summary>
public sealed class ShopItemUI : Behavior
{
    public required UiLabel _price;
    public required I18NTable _texts;
    public required UiLabel _info;
    internal string _currency = "";
    public required UiImage _icon;

    public Action? clickAction;

    public string Price
    {
        set => _price.Text = TextUtil.ToNoBreakSpaces(value ?? "");
    }

    public int Amount
    {
        set => _info.Text = ShopText.FormatAmount(_texts, _currency, value);
    }

    public void OnClick() => clickAction?.Invoke();
}
