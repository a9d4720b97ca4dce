namespace Vornata.Player.UI;

public static class TextUtil
{
    /// <summary>The text with every ordinary space made a no-break space, so a label never wraps it between words.</summary>
    public static string ToNoBreakSpaces(string text) => text.Replace(' ', '\u00A0');
}
