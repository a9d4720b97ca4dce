using Vornata.Player;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App;

public sealed class I18NTableTests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly I18NTable _t = new();

    public void Dispose() => _s.Dispose();

    private string Text(string? key) => _t.GetText(new I18NText(key));

    private UiLabel Label(string text, Vornata.Runtime.Core.Actor? parent = null) => UiKit.Label(parent ?? _s.Root, "l", text);

    [Fact]
    public void BeforeAnyTableKeysAreShownAsTheyAreAndNoKeyIsKnown()
    {
        Assert.Equal("BUTTON_OK", Text("BUTTON_OK"));
        Assert.False(_t.HasKey("BUTTON_OK"));
        var label = Label("BUTTON_OK");
        _t.Register(label);
        Assert.Equal("BUTTON_OK", label.Text);
    }

    [Theory]
    [InlineData("PRESENT", "Yes", true)]
    [InlineData("NULL_TEXT", "NULL_TEXT", true)]
    [InlineData("EMPTY", "", true)]
    [InlineData("MISSING", "MISSING", false)]
    public void LookupGivesTheTextTheKeyForMissingOrNullTextsAndEmptyAsEmpty(string key, string expected, bool known)
    {
        _t.SetI18N(new Dictionary<string, string> { ["PRESENT"] = "Yes", ["NULL_TEXT"] = null!, ["EMPTY"] = "" });
        Assert.Equal(expected, Text(key));
        Assert.Equal(known, _t.HasKey(key));
    }

    [Fact]
    public void NoTextOrANullKeyGivesTheEmptyString()
    {
        _t.SetI18N(new Dictionary<string, string> { ["A"] = "a" });
        Assert.Equal("", _t.GetText(null));
        Assert.Equal("", Text(null));
        Assert.False(_t.HasKey(null));
    }

    [Theory]
    [InlineData(@"two\nlines", "two\nlines")]
    [InlineData(@"tab\tstays", @"tab\tstays")]
    [InlineData(@"a\\nb", "a\\\nb")]
    [InlineData(@"\n\n", "\n\n")]
    public void OnlyBackslashNBecomesALineBreak(string stored, string shown)
    {
        _t.SetI18N(new Dictionary<string, string> { ["K"] = stored });
        Assert.Equal(shown, Text("K"));
    }

    [Fact]
    public void TheTableIsACopyAndAMissingTableIsRefusedWithoutChangingIt()
    {
        var table = new Dictionary<string, string> { ["K"] = "first" };
        _t.SetI18N(table);
        table["K"] = "changed";
        table["NEW"] = "new";
        Assert.Equal("first", Text("K"));
        Assert.False(_t.HasKey("NEW"));
        Assert.Throws<ArgumentNullException>(() => _t.SetI18N(null!));
        Assert.Equal("first", Text("K"));
    }

    [Fact]
    public void RegisteredLabelsFollowEveryChangeOfLanguageAndMissingKeysShowTheKey()
    {
        var ok = Label("BUTTON_OK");
        var cancel = Label("BUTTON_CANCEL");
        var plain = Label("BUTTON_OK");
        _t.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK", ["BUTTON_CANCEL"] = "Cancel" });
        _t.Register(ok);
        _t.Register(cancel);
        Assert.Equal(("OK", "Cancel"), (ok.Text, cancel.Text));

        _t.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "Хорошо" });
        Assert.Equal(("Хорошо", "BUTTON_CANCEL"), (ok.Text, cancel.Text));
        Assert.Equal("BUTTON_OK", plain.Text);
    }

    [Fact]
    public void RegisteringNothingAddsNoBinding()
    {
        _t.Register(null);
        var gone = Label("K");
        gone.Actor.Destroy();
        _t.Register(gone);
        Assert.Empty(_t.Bindings);
    }

    [Fact]
    public void UnregisterDropsTheLabelsOfASubtreeOnly()
    {
        var panel = UiKit.Element("panel", _s.Root);
        var inner = Label("A", UiKit.Element("row", panel));
        var own = UiKit.Element("own", panel).AddBehavior<UiLabel>();
        own.Text = "A";
        var outside = Label("A");
        foreach (var l in new[] { inner, own, outside }) _t.Register(l);
        _t.Unregister(panel);
        _t.Unregister(null);
        _t.SetI18N(new Dictionary<string, string> { ["A"] = "translated" });
        Assert.Equal(("A", "A", "translated"), (inner.Text, own.Text, outside.Text));
        Assert.Single(_t.Bindings);
    }

    [Fact]
    public void ADestroyedBoundLabelIsDroppedAndTheOthersStillChange()
    {
        var first = Label("A");
        var second = Label("A");
        _t.Register(first);
        _t.Register(second);
        first.Actor.Destroy();
        _t.SetI18N(new Dictionary<string, string> { ["A"] = "x" });
        Assert.Equal("x", second.Text);
        Assert.Single(_t.Bindings);
    }

    [Fact]
    public void TwoTablesKeepTheirOwnTextsAndLabels()
    {
        var other = new I18NTable();
        var mine = Label("A");
        var theirs = Label("A");
        _t.Register(mine);
        other.Register(theirs);
        other.SetI18N(new Dictionary<string, string> { ["A"] = "other" });
        Assert.Equal(("A", "other"), (mine.Text, theirs.Text));
        Assert.False(_t.HasKey("A"));
        Assert.Single(_t.Bindings);
    }
}
