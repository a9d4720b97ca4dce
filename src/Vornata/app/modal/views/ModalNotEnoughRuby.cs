using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A currency-shortage notice: a message and one button that leads to the shop.</summary>
public class ModalNotEnoughRuby : ModalView
{
    public required UiLabel _message;
    public required UiLabel _buttonText;

    public Action<bool>? callback;

    public void SetMessage(string? text) => SetLabel(_message, text);

    public void OnOK() => callback?.Invoke(true);

    protected override void OnViewStart()
    {
        SetVisible(visible);
        _texts.Register(_buttonText);
        // An authored default message that is a key follows the language like the button.
        if (_texts.HasKey(_message.Text)) _texts.Register(_message);
    }
}
