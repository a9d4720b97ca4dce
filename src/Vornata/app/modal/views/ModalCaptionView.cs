using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A dialog with a title line (hidden while empty) and a message.</summary>
public abstract class ModalCaptionView : ModalView
{
    internal UiLabel _message = null!;
    internal UiLabel _caption = null!;

    public void SetCaption(string? caption)
    {
        SetLabel(_caption, caption);
        _caption.Actor.SetActive(!string.IsNullOrEmpty(caption));
    }

    public void SetMessage(string? text) => SetLabel(_message, text);
}
