using System.Globalization;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The choice panel: builds one entry per choice from the normal or the premium template, in the order
/// added, and reports clicks. What a click does is the presenter's business.
/// </summary>
public sealed class QuestionUI : Behavior
{
    public required UiRect _content;
    public required QuestionChoiceUI _choiceTemplate;
    public required QuestionChoiceUI _premiumChoiceTemplate;
    public int _jpCharsPerLine = 18;
    public bool IsJapaneseMode;

    private readonly List<QuestionChoiceUI> _choices = new();

    public IReadOnlyList<QuestionChoiceUI> Choices => _choices;

    public void AddChoice(string? text, int price, Action? click)
    {
        var shown = text ?? "";
        if (IsJapaneseMode && _jpCharsPerLine > 0)
            shown = StoryText.ToNoBreakSpaces(TextLineBreaker.Wrap(new RichTextRevealer(shown).GetPlainText(), _jpCharsPerLine) ?? "");
        var template = price < 1 ? _choiceTemplate : _premiumChoiceTemplate;
        if (template is null) throw new InvalidOperationException($"Choice panel '{Actor.Name}' has no template for a price of {price}.");
        var parent = _content?.Actor ?? Actor;
        var item = Actor.Copy(template.Actor, parent).GetBehavior<QuestionChoiceUI>()!;
        item.SetText(shown);
        item.OnChoice = click;
        _choices.Add(item);
        item.SetPrice(price.ToString(CultureInfo.InvariantCulture));
    }

    public void Clear()
    {
        foreach (var c in _choices)
        {
            if (c.IsDestroyed || c.Actor.IsDestroyed) continue;
            c.Actor.SetActive(false);
            c.Actor.Destroy();
        }
        _choices.Clear();
        SetVisible(false);
    }

    public void SetVisible(bool visible) => Actor.SetActive(visible);
}
