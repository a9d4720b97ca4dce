using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Render;

public class FontTests
{
    [Fact]
    public void DefaultFontCoversLatinCyrillicAndJapaneseButNotEverything()
    {
        var f = Font.Default;
        foreach (var cp in "Aé Жя あア漢。") Assert.True(f.HasGlyph(cp), $"U+{(int)cp:X4}");
        Assert.False(f.HasGlyph(0x10FFFD)); // private use: no face has it
        Assert.True(f.GetCharacterAdvance('W', 20) > f.GetCharacterAdvance('i', 20));
        Assert.Equal(2 * f.GetCharacterAdvance('M', 10), f.GetCharacterAdvance('M', 20), 3);
        Assert.Equal(f.MeasureLine("ab", 16), f.MeasureLine("a\nb", 16), 3); // line breaks take no width
        Assert.True(f.LineHeight(20) > 20 && f.LineHeight(20) < 30);
        Assert.True(f.MeasureLine("Bold", 20, FontStyle.Bold) > f.MeasureLine("Bold", 20));
    }

    [Fact]
    public void MissingFontFileIsAClearError() =>
        Assert.Throws<FileNotFoundException>(() => Font.FromFiles("none", "/no/such/font.ttf"));

    [Fact]
    public void TextBlockGrowsWithLinesAndAlignsThem()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });
        var one = new Actor("one").AddBehavior<TextMesh>();
        one.Text = "wide line";
        one.FontSize = 40;
        var two = new Actor("two").AddBehavior<TextMesh>();
        two.Text = "wide line\nshort";
        two.FontSize = 40;
        Assert.Equal(one.LocalSize.X, two.LocalSize.X, 3);
        var line = Font.Default.LineHeight(40) / 10f;
        Assert.Equal(one.LocalSize.Y + line, two.LocalSize.Y, 2);

        // A bigger font size makes the same text proportionally bigger.
        two.Text = "wide line";
        two.FontSize = 80;
        Assert.Equal(2 * one.LocalSize.X, two.LocalSize.X, 1);
        two.CharacterSize = 0.5f;
        Assert.Equal(one.LocalSize.X, two.LocalSize.X, 1);
    }
}
