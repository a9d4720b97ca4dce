using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A message over a control that yields a text, an OK button and close and back buttons shown while closing
/// is allowed; closing reports null.
/// </summary>
public abstract class ModalClosableView : ModalView
{
    internal UiLabel _message = null!;
    internal UiLabel _buttonText = null!;
    internal UiRect _closeBtn = null!;
    internal UiRect _backBtn = null!;

    public Action<string?>? callback;

    public bool allowClose { get; private set; } = true;

    public void SetMessage(string? text) => SetLabel(_message, text);

    public void SetAllowClose(bool value)
    {
        allowClose = value;
        _closeBtn.Actor.SetActive(value);
        _backBtn.Actor.SetActive(value);
    }

    public abstract void OnOK();

    public void OnClose()
    {
        if (allowClose) callback?.Invoke(null);
    }
}
