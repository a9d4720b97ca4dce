using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The large tile that repeats one row of the rubies or tickets tab.</summary>
public sealed class ShopHotDealUI : Behavior
{
    public required UiLabel _price;
    public required I18NTable _texts;
    public required UiLabel _title;
    internal string _currency = "";

    public Action? clickAction;

    public string Price
    {
        set => _price.Text = value ?? "";
    }

    public int Amount
    {
        set => _title.Text = ShopText.FormatAmount(_texts, _currency, value);
    }

    public void OnClick() => clickAction?.Invoke();
}
