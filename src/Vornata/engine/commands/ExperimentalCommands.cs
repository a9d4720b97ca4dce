/*
 * Declares a command record that carries a single margin number.
 */
namespace Vornata.Player.Commands.Experimental;

public class TextBoxLeftMargin : Command
{
    public float value;
}
