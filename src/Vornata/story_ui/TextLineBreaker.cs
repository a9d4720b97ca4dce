using System.Text;
using Vornata.Runtime.Core;

namespace Vornata.Player.UI;

/// <summary>
/// Line breaking for Japanese mode, where the text has no spaces to wrap at: a line feed after every
/// so many characters, moved back when the next line would begin with a character that may not
/// start a line. Callers pass plain text; tags are theirs to remove.
/// </summary>
public static class TextLineBreaker
{
    public static readonly char ZeroWidthSpace = '\u200B';

    // What the punctuation categories leave out: the small tsu, the degree sign and the long-vowel mark.
    private const string NonStarters = "っ？！。、…：；）°ー〜";

    public static bool CanStartLine(char c) => !char.IsPunctuation(c) && NonStarters.IndexOf(c) < 0;

    /// <summary>
    /// Joins the text into one paragraph and breaks it every <paramref name="charsPerLine"/> UTF-16
    /// units; a break moves back at most to half a line to avoid a non-starter.
    /// </summary>
    public static string? Wrap(string? text, int charsPerLine)
    {
        if (charsPerLine < 1 || string.IsNullOrEmpty(text)) return text;
        var result = text;
        StringBuilder? b = null;
        try
        {
            result = result.Replace(ZeroWidthSpace.ToString(), "", StringComparison.Ordinal)
                .Replace("...", "…", StringComparison.Ordinal)
                .Replace("\r", "", StringComparison.Ordinal)
                .Replace("\n", "", StringComparison.Ordinal);

            b = new StringBuilder(result);
            var shortest = Math.Max(1, charsPerLine / 2);
            var pos = 0;
            while (pos + charsPerLine < b.Length)
            {
                var i = charsPerLine;
                while (i > 0 && !CanStartLine(b[pos + i])) i--;
                if (i < shortest) i = charsPerLine;
                b.Insert(pos + i, '\n');
                pos += i + 1;
            }
            return b.ToString();
        }
        catch (Exception ex)
        {
            Log.Warning("Line breaking failed: " + ex.Message);
            return b?.ToString() ?? result;
        }
    }

    /// <summary>True when Japanese letters outnumber the others two to one; digits, spaces and punctuation do not count.</summary>
    public static bool IsMostlyJapanese(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var japanese = 0;
        var other = 0;
        foreach (var c in text)
        {
            if (c < '\u0021' || c == ZeroWidthSpace || char.IsSeparator(c) || char.IsNumber(c) || char.IsPunctuation(c)) continue;
            if (IsJapanese(c)) japanese++;
            else other++;
        }
        return japanese * 2 > other;
    }

    private static bool IsJapanese(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u4E00' and <= '\u9FBF' or >= '\uFF00' and <= '\uFFEF';
}
