using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The main menu panel: buttons under <see cref="_content"/> named "Btn" + their identifier.</summary>
public sealed class MainMenuUI : Behavior
{
    public enum ButtonID
    {
        Restart = 0,
        Seasons = 1,
        Shop = 2,
        Profile = 3,
        Settings = 4,
        Minigame = 5,
        MoreStories = 6,
        Facebook = 7,
        Twitter = 8,
        Instagram = 9,
        VKGroup = 10,
    }

    public required Actor _content;
    public required I18NTable _texts;

    public void SetButton(ButtonID id, Action? action, bool badge)
    {
        MenuButtons.Set(_content, id.ToString(), action, badge);
        Pack();
    }

    /// <summary>Size of a button and the step between grid cells, in canvas units.</summary>
    internal static readonly System.Numerics.Vector2 ButtonSize = new(150, 30), Step = new(160, 36);

    /// <summary>Space between the panel's edge and the button grid, in canvas units.</summary>
    internal const float Margin = 24;

    /// <summary>
    /// The shown buttons in two columns, in their order, the grid centred and a lone last one in the middle;
    /// the panel takes the grid's height, so however many buttons show it has no empty band.
    /// </summary>
    private void Pack()
    {
        var shown = _content.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Btn", StringComparison.Ordinal)).ToList();
        var rows = (shown.Count + 1) / 2;
        var panel = Actor.GetBehavior<UiRect>()!;
        panel.SetSize(new System.Numerics.Vector2(panel.Width, Math.Max(rows, 1) * Step.Y - (Step.Y - ButtonSize.Y) + 2 * Margin));
        for (var i = 0; i < shown.Count; i++)
        {
            var alone = i == shown.Count - 1 && shown.Count % 2 == 1;
            var x = alone ? 0 : (i % 2 == 0 ? -Step.X / 2 : Step.X / 2);
            var y = (rows - 1) * Step.Y / 2 - i / 2 * Step.Y;
            var centre = new System.Numerics.Vector2(x, y);
            shown[i].GetBehavior<UiRect>()!.Set(new(0.5f), new(0.5f), new(0.5f), centre - ButtonSize / 2, centre + ButtonSize / 2);
        }
    }

    public void SetVisible(bool value) => Actor.SetActive(value);

    public bool IsVisible() => Actor.ActiveSelf;

    protected override void OnCreated()
    {
        if (_content is null) return;
        foreach (var child in _content.Children)
        {
            var label = FirstActiveLabel(child);
            if (label is not null && label.Text.Contains('_')) _texts.Register(label);
        }
    }

    // Depth first over active objects only; children are not yet marked active while the panel is created.
    private static UiLabel? FirstActiveLabel(Actor a)
    {
        if (!a.ActiveSelf) return null;
        if (a.GetBehavior<UiLabel>() is { } own) return own;
        foreach (var c in a.Children)
            if (FirstActiveLabel(c) is { } found) return found;
        return null;
    }
}
