using Vornata.Player.UI;

namespace Vornata.Tests.StoryUi;

public class RichTextRevealerTests
{
    private const string Hide = "<color=#00000000>";
    private const string End = "</color>";

    public static TheoryData<string, int, string> Reveals => new()
    {
        { "<b>Hello</b> world", 0, "" },
        { "<b>Hello</b> world", 3, "<b>Hel</b>" + Hide + "lo world" + End },
        { "<b>Hello</b> world", 6, "<b>Hello</b> " + Hide + "world" + End },
        { "<b>Hello</b> world", 11, "<b>Hello</b> world" },
        { "<b>Hello</b> world", 50, "<b>Hello</b> world" },
        // An opening tag waits for its first character.
        { "Hello <b>world</b>", 6, "Hello " + Hide + "world" + End },
        { "<color=#ff0000>red</color> x", 2, "<color=#ff0000>re</color>" + Hide + "d x" + End },
        // Nested tags of one name pair from the inside out.
        { "<b>a<b>b</b>c</b>", 1, "<b>a</b>" + Hide + "bc" + End },
        { "<b>a<b>b</b>c</b>", 2, "<b>a<b>b</b></b>" + Hide + "c" + End },
        // A closing tag that matches nothing is always shown.
        { "</i>ab", 1, "</i>a" + Hide + "b" + End },
        { "<b>bold</bold>", 2, "<b>bo</bold>" + Hide + "ld" + End },
        { "<b></b>", 0, "" },
        { "<b></b>", 1, "<b></b>" },
        // Brackets around spaces, and a '<' with no '>', are prose.
        { "a < b > c", 4, "a < " + Hide + "b > c" + End },
        { "x < 3", 2, "x " + Hide + "< 3" + End },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Shows_the_first_n_visible_characters_and_keeps_the_rest_transparent(string text, int n, string expected) =>
        Assert.Equal(expected, new RichTextRevealer(text).GetText(n));

    public static TheoryData<string?, int, string> Plain => new()
    {
        { null, 0, "" },
        { "", 0, "" },
        { "<b>Hello</b> <i>world</i>", 11, "Hello world" },
        { "a < b > c", 9, "a < b > c" },
        { "x < 3", 5, "x < 3" },
        { "<>", 0, "" },
        { "<b></b>", 0, "" },
        { "line\nbreak", 10, "line\nbreak" },
        // Outside the basic plane a character counts two.
        { "\U0001F600a", 3, "\U0001F600a" },
        // A '<' inside a tag already taken belongs to that tag.
        { "x<a<b>y", 2, "xy" },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void Plain_text_drops_every_tag_and_counts_utf16_units(string? text, int visibleLength, string plain)
    {
        var revealer = new RichTextRevealer(text);
        Assert.Equal(visibleLength, revealer.VisibleLength);
        Assert.Equal(plain, revealer.GetPlainText());
    }

    [Fact]
    public void The_hidden_part_carries_no_markup()
    {
        var result = new RichTextRevealer("<b>one</b> <i>two</i> three").GetText(1);
        var hidden = result[(result.IndexOf(Hide, StringComparison.Ordinal) + Hide.Length)..^End.Length];
        Assert.Equal("ne two three", hidden);
    }

    [Fact]
    public void Repeated_reveals_of_one_revealer_do_not_leak_into_each_other()
    {
        var revealer = new RichTextRevealer("<b>Hello</b> world");
        var first = revealer.GetText(3);
        Assert.Equal("Hello world", revealer.GetPlainText());
        Assert.Equal(first, revealer.GetText(3));
    }
}
