namespace Vornata.Player.UI;

/// <summary>A typed text; cancelling reports null (never an empty text) while closing is allowed.</summary>
public sealed class InputModalRequest(ModalInput view, string? message, string? value, int maxLength, bool allowClose, Action<string?>? action)
    : ClosableModalRequest(view, message, allowClose, action)
{
    public readonly ModalInput view = view;
    public readonly string? value = value;
    public readonly int maxLength = maxLength;

    private protected override void FillControl()
    {
        // The limit first, so an initial value longer than it is cut.
        view.SetMaxLength(maxLength);
        view.SetValue(value);
    }
}
