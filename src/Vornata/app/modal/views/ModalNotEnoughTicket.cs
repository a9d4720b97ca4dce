namespace Vornata.Player.UI;

/// <summary>The ticket shortage notice: the ruby notice on a panel of its own.</summary>
public sealed class ModalNotEnoughTicket : ModalNotEnoughRuby;
