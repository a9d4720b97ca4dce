using Vornata.Player.UI;

namespace Vornata.Tests.StoryUi;

public class TextLineBreakerTests
{
    private static string Kana(int n) => new('あ', n);

    public static TheoryData<string?, int, string?> Wraps => new()
    {
        // No line length: untouched, normalisation included.
        { "a...b\r\nc", 0, "a...b\r\nc" },
        { "a...b\r\nc", -3, "a...b\r\nc" },
        { null, 18, null },
        { "", 18, "" },
        { Kana(18), 18, Kana(18) },
        { Kana(19), 18, Kana(18) + "\n" + Kana(1) },
        // The full stop may not start a line: it takes the character before it along.
        { Kana(18) + "。", 18, Kana(17) + "\n" + Kana(1) + "。" },
        { Kana(16) + "い」。", 18, Kana(16) + "\n" + "い」。" },
        // Nothing from offset 9 on may start a line: the line is cut full.
        { Kana(9) + new string('ー', 12), 18, Kana(9) + new string('ー', 9) + "\n" + new string('ー', 3) },
        { Kana(8) + new string('ー', 12), 18, Kana(8) + new string('ー', 10) + "\n" + new string('ー', 2) },
        { "....", 18, "…." },
        { "......", 18, "……" },
        { "ab\r\ncd\nef", 18, "abcdef" },
        { "a\u200Bb\u200B", 18, "ab" },
        { "abc", 1, "a\nb\nc" },
        { "a。b", 1, "a\n。\nb" },
        { Kana(40), 18, Kana(18) + "\n" + Kana(18) + "\n" + Kana(4) },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrap_breaks_after_the_line_length_and_never_before_a_non_starter_within_half_a_line(string? text, int charsPerLine, string? expected) =>
        Assert.Equal(expected, TextLineBreaker.Wrap(text, charsPerLine));

    [Theory]
    [InlineData('っ', false)]
    [InlineData('ー', false)]
    [InlineData('°', false)]
    [InlineData('。', false)]
    [InlineData('「', false)]
    [InlineData('（', false)]
    [InlineData('!', false)]
    [InlineData('ゃ', true)]
    [InlineData('ッ', true)]
    [InlineData('～', true)]
    [InlineData('あ', true)]
    [InlineData('a', true)]
    public void Punctuation_and_the_listed_marks_may_not_start_a_line(char c, bool canStart) =>
        Assert.Equal(canStart, TextLineBreaker.CanStartLine(c));

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("あ", true)]
    [InlineData("aあ", true)]
    [InlineData("abあ", false)]
    [InlineData("１２３！", false)]
    [InlineData("漢字abc", true)]
    [InlineData("  ... 123", false)]
    public void Mostly_japanese_counts_letters_only_and_needs_twice_the_others(string? text, bool expected) =>
        Assert.Equal(expected, TextLineBreaker.IsMostlyJapanese(text));
}
