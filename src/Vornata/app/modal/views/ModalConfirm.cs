using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A yes/no question: a caption, a message, a confirm and a cancel button.</summary>
public sealed class ModalConfirm : ModalCaptionView
{
    public required UiLabel _confirmText;
    public required UiLabel _cancelText;

    public Action<bool>? callback;

    public void OnOK() => callback?.Invoke(true);

    public void OnCancel() => callback?.Invoke(false);

    protected override void OnViewStart()
    {
        _texts.Register(_confirmText);
        _texts.Register(_cancelText);
        SetVisible(visible);
    }
}
