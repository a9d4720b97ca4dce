namespace Vornata.Player.UI;

/// <summary>A typed text; cancelling reports null (never an empty text) while closing is allowed.</summary>
public sealed class InputModalRequest(ModalInput view, string? message, string? value, int maxLength, bool allowClose, Action<string?>? action)
    : ModalUI.IModalRequest
{
    public readonly ModalInput view = view;
    public readonly string? message = message;
    public readonly string? value = value;
    public readonly int maxLength = maxLength;
    public readonly bool allowClose = allowClose;
    public readonly Action<string?>? action = action;

    public void Show()
    {
        view.SetMessage(message);
        // The limit first, so an initial value longer than it is cut.
        view.SetMaxLength(maxLength);
        view.SetValue(value);
        view.SetAllowClose(allowClose);
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel()
    {
        if (allowClose) action?.Invoke(null);
    }
}
