namespace Vornata.Player.UI;

/// <summary>The star rating; cancelling it reports no stars.</summary>
public sealed class ReviewModalRequest(ModalReview view, Action<int>? action) : ModalUI.IModalRequest
{
    public readonly ModalReview view = view;
    public readonly Action<int>? action = action;

    public void Show()
    {
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => action?.Invoke(0);
}
