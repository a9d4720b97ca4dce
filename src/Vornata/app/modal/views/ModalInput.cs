using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A message over a one-line field that takes letters and digits only, an OK button and close and back
/// buttons shown while closing is allowed.
/// </summary>
public sealed class ModalInput : ModalView
{
    internal UiTextField _inputField = null!;
    internal UiLabel _message = null!;
    internal UiLabel _buttonText = null!;
    internal UiRect _closeBtn = null!;
    internal UiRect _backBtn = null!;

    public Action<string?>? callback;

    public bool allowClose { get; private set; } = true;

    public void SetMessage(string? text) => SetLabel(_message, text);

    public void SetMaxLength(int maxLength) => _inputField.CharacterLimit = maxLength;

    public void SetValue(string? value) => _inputField.Text = value ?? "";

    public void SetAllowClose(bool value)
    {
        allowClose = value;
        _closeBtn.Actor.SetActive(value);
        _backBtn.Actor.SetActive(value);
    }

    /// <summary>Reports the field's text as it stands, empty or not.</summary>
    public void OnOK() => callback?.Invoke(_inputField.Text);

    public void OnClose()
    {
        if (allowClose) callback?.Invoke(null);
    }

    /// <summary>
    /// Letters of any script and decimal digits pass; everything else is dropped. Each UTF-16 unit is tested
    /// on its own, so a surrogate half never passes.
    /// </summary>
    internal static char Filter(string text, int position, char c) => char.IsLetter(c) || char.IsDigit(c) ? c : '\0';

    protected override void OnViewStart()
    {
        I18NText.Register(_buttonText);
        SetVisible(visible);
        _inputField.ValidateInput = Filter;
    }
}
