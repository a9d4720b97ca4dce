using Vornata.Player;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App;

public sealed class I18NTextTests : IDisposable
{
    private readonly DialogStage _s = new();

    public void Dispose() => _s.Dispose();

    private static string Text(string? key) => I18NText.GetText(new I18NText(key));

    private UiLabel Label(string text, Vornata.Runtime.Core.Actor? parent = null) => UiKit.Label(parent ?? _s.Root, "l", text);

    [Fact]
    public void BeforeAnyTableKeysAreShownAsTheyAreAndNoKeyIsKnown()
    {
        Assert.Equal("BUTTON_OK", Text("BUTTON_OK"));
        Assert.False(I18NText.HasKey("BUTTON_OK"));
        var label = Label("BUTTON_OK");
        I18NText.Register(label);
        Assert.Equal("BUTTON_OK", label.Text);
    }

    [Theory]
    [InlineData("PRESENT", "Yes", true)]
    [InlineData("NULL_TEXT", "NULL_TEXT", true)]
    [InlineData("EMPTY", "", true)]
    [InlineData("MISSING", "MISSING", false)]
    public void LookupGivesTheTextTheKeyForMissingOrNullTextsAndEmptyAsEmpty(string key, string expected, bool known)
    {
        I18NText.SetI18N(new Dictionary<string, string> { ["PRESENT"] = "Yes", ["NULL_TEXT"] = null!, ["EMPTY"] = "" });
        Assert.Equal(expected, Text(key));
        Assert.Equal(known, I18NText.HasKey(key));
    }

    [Fact]
    public void NoTextOrANullKeyGivesTheEmptyString()
    {
        I18NText.SetI18N(new Dictionary<string, string> { ["A"] = "a" });
        Assert.Equal("", I18NText.GetText(null));
        Assert.Equal("", Text(null));
        Assert.False(I18NText.HasKey(null));
    }

    [Theory]
    [InlineData(@"two\nlines", "two\nlines")]
    [InlineData(@"tab\tstays", @"tab\tstays")]
    [InlineData(@"a\\nb", "a\\\nb")]
    [InlineData(@"\n\n", "\n\n")]
    public void OnlyBackslashNBecomesALineBreak(string stored, string shown)
    {
        I18NText.SetI18N(new Dictionary<string, string> { ["K"] = stored });
        Assert.Equal(shown, Text("K"));
    }

    [Fact]
    public void TheTableIsACopyAndAMissingTableIsRefusedWithoutChangingIt()
    {
        var table = new Dictionary<string, string> { ["K"] = "first" };
        I18NText.SetI18N(table);
        table["K"] = "changed";
        table["NEW"] = "new";
        Assert.Equal("first", Text("K"));
        Assert.False(I18NText.HasKey("NEW"));
        Assert.Throws<ArgumentNullException>(() => I18NText.SetI18N(null!));
        Assert.Equal("first", Text("K"));
    }

    [Fact]
    public void RegisteredLabelsFollowEveryChangeOfLanguageAndMissingKeysShowTheKey()
    {
        var ok = Label("BUTTON_OK");
        var cancel = Label("BUTTON_CANCEL");
        var plain = Label("BUTTON_OK");
        I18NText.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK", ["BUTTON_CANCEL"] = "Cancel" });
        I18NText.Register(ok);
        I18NText.Register(cancel);
        Assert.Equal(("OK", "Cancel"), (ok.Text, cancel.Text));

        I18NText.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "Хорошо" });
        Assert.Equal(("Хорошо", "BUTTON_CANCEL"), (ok.Text, cancel.Text));
        Assert.Equal("BUTTON_OK", plain.Text);
    }

    [Fact]
    public void RegisteringNothingAddsNoBinding()
    {
        I18NText.Register(null);
        var gone = Label("K");
        gone.Actor.Destroy();
        I18NText.Register(gone);
        Assert.Empty(I18NText.Bindings);
    }

    [Fact]
    public void UnregisterDropsTheLabelsOfASubtreeOnly()
    {
        var panel = UiKit.Element("panel", _s.Root);
        var inner = Label("A", UiKit.Element("row", panel));
        var own = UiKit.Element("own", panel).AddBehavior<UiLabel>();
        own.Text = "A";
        var outside = Label("A");
        foreach (var l in new[] { inner, own, outside }) I18NText.Register(l);
        I18NText.Unregister(panel);
        I18NText.Unregister(null);
        I18NText.SetI18N(new Dictionary<string, string> { ["A"] = "translated" });
        Assert.Equal(("A", "A", "translated"), (inner.Text, own.Text, outside.Text));
        Assert.Single(I18NText.Bindings);
    }

    [Fact]
    public void ADestroyedBoundLabelIsDroppedAndTheOthersStillChange()
    {
        var first = Label("A");
        var second = Label("A");
        I18NText.Register(first);
        I18NText.Register(second);
        first.Actor.Destroy();
        I18NText.SetI18N(new Dictionary<string, string> { ["A"] = "x" });
        Assert.Equal("x", second.Text);
        Assert.Single(I18NText.Bindings);
    }
}
