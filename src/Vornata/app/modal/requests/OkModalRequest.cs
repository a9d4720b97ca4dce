namespace Vornata.Player.UI;

/// <summary>A caption and a message with one OK button; cancelling it acknowledges it.</summary>
public abstract class OkModalRequest(ModalOkView okView, string? caption, string? text, Action? callback) : ModalUI.IModalRequest
{
    public readonly string? caption = caption;
    public readonly string? text = text;

    public void Show()
    {
        okView.SetCaption(caption);
        okView.SetMessage(text);
        okView.callback = callback;
        okView.SetVisible(true);
    }

    public void Hide() => okView.SetVisible(false);

    public void Cancel() => callback?.Invoke();
}
