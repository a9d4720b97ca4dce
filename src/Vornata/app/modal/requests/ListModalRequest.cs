namespace Vornata.Player.UI;

/// <summary>A choice from a list; cancelling reports null while closing is allowed and does nothing otherwise.</summary>
public sealed class ListModalRequest(ModalList view, string? message, IReadOnlyList<string> options, bool allowClose, Action<string?>? action)
    : ModalUI.IModalRequest
{
    public readonly ModalList view = view;
    public readonly bool allowClose = allowClose;
    public readonly string? message = message;
    public readonly IReadOnlyList<string> options = options;
    public readonly Action<string?>? action = action;

    public void Show()
    {
        view.SetMessage(message);
        view.SetOptions(options);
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
