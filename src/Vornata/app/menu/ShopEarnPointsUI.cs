using System.Globalization;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The exchange tab's entry that leads to earning points, with the user's point count.</summary>
public sealed class ShopEarnPointsUI : Behavior
{
    public required UiLabel _points;
    public required I18NTable _texts;
    public required UiLabel _buttonText;

    public Action? clickAction;

    public void SetPoints(int points) => _points.Text = points.ToString(CultureInfo.InvariantCulture);

    public void OnClick() => clickAction?.Invoke();

    // The key the caption was authored with; the shown text is its translation, so it cannot stand for the key.
    private string? captionKey;

    /// <summary>The caption is translated afresh at every enable.</summary>
    protected override void OnEnabled()
    {
        captionKey ??= _buttonText.Text;
        _buttonText.Text = TextUtil.ToNoBreakSpaces(_texts.GetText(new I18NText(captionKey)));
    }
}
