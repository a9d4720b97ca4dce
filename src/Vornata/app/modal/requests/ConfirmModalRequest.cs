namespace Vornata.Player.UI;

/// <summary>A yes/no question; cancelling it answers no.</summary>
public sealed class ConfirmModalRequest(ModalConfirm view, string? caption, string? text, Action<bool>? action) : ModalUI.IModalRequest
{
    public readonly ModalConfirm view = view;
    public readonly string? caption = caption;
    public readonly string? text = text;
    public readonly Action<bool>? action = action;

    public void Show()
    {
        view.SetCaption(caption);
        view.SetMessage(text);
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => action?.Invoke(false);
}
