using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A dialog panel of the story screen with an authored message and a set of named buttons, of which a
/// dialog shows the ones it needs. The buttons run what the dialog gave them and never close it.
/// </summary>
public sealed class GameDialogView : Behavior
{
    public UiLabel? _message;
    public List<UiButton> _buttons = new();

    private readonly Dictionary<string, Action?> _actions = new(StringComparer.Ordinal);

    public bool IsVisible => Actor.ActiveSelf;

    /// <summary>Shows the named buttons with what they run; the others hide.</summary>
    public void SetButtons(params (string Button, Action? Run)[] buttons)
    {
        _actions.Clear();
        foreach (var (name, run) in buttons) _actions[name] = run;
        foreach (var b in _buttons) b.Actor.SetActive(_actions.ContainsKey(b.Actor.Name));
    }

    public void SetVisible(bool visible) => Actor.SetActive(visible);

    /// <summary>Runs what the shown dialog bound to the button of that name.</summary>
    public void Press(string button)
    {
        if (_actions.TryGetValue(button, out var run)) run?.Invoke();
    }

    public UiButton? Button(string name) => _buttons.Find(b => b.Actor.Name == name);
}
