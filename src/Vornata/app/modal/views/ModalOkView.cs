using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A caption, a message and one OK button that reports to the callback.</summary>
public abstract class ModalOkView : ModalCaptionView
{
    public required UiLabel _buttonText;

    public Action? callback;

    public void OnOK() => callback?.Invoke();

    protected override void OnViewStart()
    {
        _texts.Register(_buttonText);
        SetVisible(visible);
    }
}
