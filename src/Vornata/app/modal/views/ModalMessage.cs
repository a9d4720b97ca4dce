namespace Vornata.Player.UI;

/// <summary>A caption, a message and one OK button.</summary>
public sealed class ModalMessage : ModalOkView;
