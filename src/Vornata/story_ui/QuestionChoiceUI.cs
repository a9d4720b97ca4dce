using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>One entry of the choice panel, made from a template: the choice text and, on premium entries, its price.</summary>
public sealed class QuestionChoiceUI : Behavior
{
    /// <summary>Only premium entries have one: plain entries show no price.</summary>
    public UiLabel? _priceText;
    public required UiLabel _choiceText;
    public Action? OnChoice;

    public void SetText(string? text)
    {
        if (_choiceText is not null) _choiceText.Text = text ?? "";
        Actor.SetActive(true);
    }

    public void SetPrice(string? price)
    {
        if (_priceText is not null) _priceText.Text = price ?? "";
    }

    /// <summary>The entry's button handler.</summary>
    public void OnClick() => OnChoice?.Invoke();
}
