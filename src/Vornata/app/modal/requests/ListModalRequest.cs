namespace Vornata.Player.UI;

/// <summary>A choice from a list; cancelling reports null while closing is allowed and does nothing otherwise.</summary>
public sealed class ListModalRequest(ModalList view, string? message, IReadOnlyList<string> options, bool allowClose, Action<string?>? action)
    : ClosableModalRequest(view, message, allowClose, action)
{
    public readonly ModalList view = view;
    public readonly IReadOnlyList<string> options = options;

    private protected override void FillControl() => view.SetOptions(options);
}
