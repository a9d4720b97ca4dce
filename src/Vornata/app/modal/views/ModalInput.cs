using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A message over a one-line field that takes letters and digits only, an OK button and close and back
/// buttons shown while closing is allowed.
/// </summary>
public sealed class ModalInput : ModalClosableView
{
    public required UiTextField _inputField;

    public void SetMaxLength(int maxLength) => _inputField.CharacterLimit = maxLength;

    public void SetValue(string? value) => _inputField.Text = value ?? "";

    /// <summary>Reports the field's text as it stands, empty or not.</summary>
    public override void OnOK() => callback?.Invoke(_inputField.Text);

    /// <summary>
    /// Letters of any script and decimal digits pass; everything else is dropped. Each UTF-16 unit is tested
    /// on its own, so a surrogate half never passes.
    /// </summary>
    internal static char Filter(string text, int position, char c) => char.IsLetter(c) || char.IsDigit(c) ? c : '\0';

    protected override void OnViewStart()
    {
        _texts.Register(_buttonText);
        SetVisible(visible);
        _inputField.ValidateInput = Filter;
    }
}
