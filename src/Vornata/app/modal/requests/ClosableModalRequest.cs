namespace Vornata.Player.UI;

/// <summary>
/// A message over a control that yields a text; cancelling reports null while closing is allowed and does
/// nothing otherwise.
/// </summary>
public abstract class ClosableModalRequest(ModalClosableView closableView, string? message, bool allowClose, Action<string?>? action)
    : ModalUI.IModalRequest
{
    public readonly string? message = message;
    public readonly bool allowClose = allowClose;
    public readonly Action<string?>? action = action;

    public void Show()
    {
        closableView.SetMessage(message);
        FillControl();
        closableView.SetAllowClose(allowClose);
        closableView.callback = action;
        closableView.SetVisible(true);
    }

    /// <summary>Sets the view's own control before the view is shown.</summary>
    private protected abstract void FillControl();

    public void Hide() => closableView.SetVisible(false);

    public void Cancel()
    {
        if (allowClose) action?.Invoke(null);
    }
}
