namespace Vornata.Player.UI;

/// <summary>The reward notice: a caption, a message and one OK button.</summary>
public sealed class ModalPrize : ModalOkView;
