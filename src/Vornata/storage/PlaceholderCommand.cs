namespace Vornata.Player;

/// <summary>Stands in a chapter for a stored command whose type the system lacks; no module takes it.</summary>
public class PlaceholderCommand : Command
{
}
