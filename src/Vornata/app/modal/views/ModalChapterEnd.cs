using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The chapter-end dialog: restart (free or for a ticket), continue, or back to the list of dramas.</summary>
public sealed class ModalChapterEnd : ModalView
{
    public required UiLabel _message;
    public required UiButton _restartFree;
    public required UiButton _restartTicket;
    public required UiButton _continue;
    public required UiButton _dramaList;

    public Action? onRestart;
    public Action? onContinue;
    public Action? onDramaList;

    public void SetFreeRestart(bool value)
    {
        _restartFree.Actor.SetActive(value);
        _restartTicket.Actor.SetActive(!value);
    }

    public void OnRestart() => onRestart?.Invoke();
    public void OnContinue() => onContinue?.Invoke();
    public void OnDramaList() => onDramaList?.Invoke();

    protected override void OnViewStart()
    {
        SetVisible(visible);
        _texts.Register(_message);
        foreach (var b in new[] { _restartFree, _restartTicket, _continue, _dramaList }) LocalizeButton(_texts, b);
    }

    internal static void LocalizeButton(I18NTable texts, UiButton button) =>
        texts.Register(button.Actor.FindChild("Text")?.GetBehavior<UiLabel>());
}
