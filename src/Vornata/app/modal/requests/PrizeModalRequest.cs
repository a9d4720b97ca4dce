namespace Vornata.Player.UI;

/// <summary>A reward notice; cancelling it acknowledges it.</summary>
public sealed class PrizeModalRequest(ModalPrize view, string? caption, string? text, Action? action) : ModalUI.IModalRequest
{
    public readonly ModalPrize view = view;
    public readonly string? caption = caption;
    public readonly string? text = text;
    public readonly Action? action = action;

    public void Show()
    {
        view.SetCaption(caption);
        view.SetMessage(text);
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => action?.Invoke();
}
