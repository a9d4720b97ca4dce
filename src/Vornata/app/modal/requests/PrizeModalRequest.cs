namespace Vornata.Player.UI;

/// <summary>A reward notice; cancelling it acknowledges it.</summary>
public sealed class PrizeModalRequest(ModalPrize view, string? caption, string? text, Action? action)
    : OkModalRequest(view, caption, text, action)
{
    public readonly ModalPrize view = view;
    public readonly Action? action = action;
}
