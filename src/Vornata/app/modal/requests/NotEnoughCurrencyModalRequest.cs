namespace Vornata.Player.UI;

/// <summary>A currency-shortage notice; cancelling it declines the shop.</summary>
public sealed class NotEnoughCurrencyModalRequest(ModalNotEnoughRuby view, string? message, Action<bool>? action) : ModalUI.IModalRequest
{
    public readonly ModalNotEnoughRuby view = view;
    public readonly string? message = message;
    public readonly Action<bool>? action = action;

    public void Show()
    {
        view.SetMessage(message);
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => action?.Invoke(false);
}
