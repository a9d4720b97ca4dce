namespace Vornata.Player.UI;

/// <summary>Small text helpers shared by the story screen's elements.</summary>
internal static class StoryText
{
    /// <summary>Every space becomes a no-break space, so only explicit line feeds break the text.</summary>
    public static string ToNoBreakSpaces(string text) => text.Replace(' ', '\u00A0');
}
