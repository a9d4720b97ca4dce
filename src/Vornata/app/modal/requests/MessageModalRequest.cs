namespace Vornata.Player.UI;

/// <summary>A plain message; cancelling it acknowledges it.</summary>
public sealed class MessageModalRequest(ModalMessage view, string? caption, string? text, Action? onOK)
    : OkModalRequest(view, caption, text, onOK)
{
    public readonly ModalMessage view = view;
    public readonly Action? onOK = onOK;
}
