namespace Vornata.Player.UI;

/// <summary>A plain message; cancelling it acknowledges it.</summary>
public sealed class MessageModalRequest(ModalMessage view, string? caption, string? text, Action? onOK) : ModalUI.IModalRequest
{
    public readonly ModalMessage view = view;
    public readonly string? caption = caption;
    public readonly string? text = text;
    public readonly Action? onOK = onOK;

    public void Show()
    {
        view.SetCaption(caption);
        view.SetMessage(text);
        view.callback = onOK;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onOK?.Invoke();
}
