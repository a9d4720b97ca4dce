/*
 * Follows menu and loading dialogs from request to answer: stacking, the back key, bonus texts,
 * shortage messages and the advert picture's lifetime. Tests open dialogs through the host's
 * `Show…` methods and answer by tap, by back key or by calling a view handler. The host closes the
 * dialog first and then runs the caller's callback, which writes to `_log`. Requests of one kind
 * share a single view, so a request that returns to the top must put its own content back.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;

namespace Vornata.Tests.App;

/// <summary>The menu and loading hosts with their real dialog views, answered by taps and the back key.</summary>
public sealed class MenuModalUITests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly MenuModalUI _menu;
    private readonly List<string> _log = new();

    public MenuModalUITests()
    {
        _menu = _s.MenuHost();
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Reads visibility from the actors rather than from the stack's entries, so a panel left
    /// active by mistake is found. Children without a `ModalView` are dropped.
    /// </summary>
    private IEnumerable<ModalView> ShownViews() =>
        _menu.Actor.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehavior<ModalView>()).OfType<ModalView>();

    [Fact]
    public void TwoConfirmationsShareOneViewAndAnsweringTheSecondBringsBackTheFirst()
    {
        _menu.ShowConfirm("First", "Leave?", r => _log.Add("first " + r));
        _menu.ShowConfirm("Second", "Reset?", r => _log.Add("second " + r));
        // Two entries are on the stack, but they share one view, so only one panel is active.
        Assert.Equal([_menu._confirm], ShownViews());
        Assert.Equal(("Second", "Reset?"), (_menu._confirm._caption.Text, _menu._confirm._message.Text));

        _s.Tap(_menu._confirm, "BtnOK");
        Assert.Equal(["second True"], _log);
        // The view still held the second request's texts, so these values prove that the first
        // request was shown again in full.
        Assert.Equal(("First", "Leave?"), (_menu._confirm._caption.Text, _menu._confirm._message.Text));
        Assert.True(_menu._confirm.visible);

        _s.Tap(_menu._confirm, "BtnCancel");
        Assert.Equal(["second True", "first False"], _log);
        // With the last answer the stack is empty and the layer is switched off too.
        Assert.False(_menu.HasModals());
        Assert.False(_menu.Actor.ActiveSelf);
    }

    [Fact]
    public void TheCallerHearsTheAnswerWithTheDialogClosedAndMayOpenTheNextAtOnce()
    {
        _menu.ShowMessage("Note", "Saved", () =>
        {
            // Logging the count inside the callback records the stack at that very moment: 0 means
            // the dialog was removed before the caller was told.
            _log.Add("ok, open dialogs: " + _menu.Entries.Count);
            _menu.ShowConfirm(null, "Again?", r => _log.Add("again " + r));
        });
        _s.Tap(_menu.messageView, "BtnOK");
        Assert.Equal(["ok, open dialogs: 0"], _log);
        Assert.Equal([_menu._confirm], ShownViews());
        Assert.False(_menu._confirm._caption.Actor.ActiveSelf);
    }

    [Fact]
    public void AViewThatReportsTwiceClosesOneDialogAndReportsOnce()
    {
        _menu.ShowConfirm("Below", "Stay", r => _log.Add("below " + r));
        _menu.ShowMessage("Top", "Twice", () => _log.Add("ok"));
        _menu.messageView.OnOK();
        // This second report comes after its dialog has gone. It must neither call back again nor
        // close the confirmation that is now on top.
        _menu.messageView.OnOK();
        Assert.Equal(["ok"], _log);
        Assert.Single(_menu.Entries);
        Assert.True(_menu._confirm.visible);
    }

    /// <summary>
    /// Pairs each kind of dialog with the answer logged on cancel. The message and the prize have
    /// no negative answer, so cancelling them counts as OK.
    /// </summary>
    public static TheoryData<string, string> BackKeyCases => new()
    {
        { "message", "ok" },
        { "confirm", "False" },
        { "prize", "ok" },
        { "list", "null" },
        { "input", "null" },
        { "ruby", "False" },
        { "ticket", "False" },
        { "review", "0" },
        { "ad", "False" },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyCancelsTheTopDialogWithItsNegativeResult(string kind, string expected)
    {
        var back = _s.WireBackKey(_menu);
        // Brings bool, int, string and null results into one text form, so one theory can compare
        // them all.
        Action<object?> report = r => _log.Add(r?.ToString() ?? "null");
        switch (kind)
        {
            case "message": _menu.ShowMessage("c", "t", () => report("ok")); break;
            case "confirm": _menu.ShowConfirm("c", "t", r => report(r)); break;
            case "prize": _menu.ShowLoginBonus(3, () => report("ok")); break;
            case "list": _menu.ShowList("Pick", ["a", "b"], r => report(r)); break;
            case "input": _menu.ShowNameInput("Name", "Ann", 10, true, r => report(r)); break;
            case "ruby": _menu.ShowNotEnoughRuby(null, r => report(r)); break;
            case "ticket": _menu.ShowNotEnoughTicket(null, r => report(r)); break;
            case "review": _menu.ShowReview(r => report(r)); break;
            case "ad": _menu.ShowAd(DialogStage.Picture(8, 4), r => report(r)); break;
        }
        _s.Frame();
        _s.PressBack();
        Assert.Equal([expected], _log);
        // The single true records that the press cancelled a dialog.
        Assert.Equal([true], back.Results);
        Assert.False(_menu.HasModals());
        // One press cancels one dialog: a further press finds nothing to cancel.
        _s.PressBack();
        Assert.Single(_log);
    }

    [Fact]
    public void AnInputThatMayNotBeClosedIgnoresTheBackKeyAndItsCloseButtonsAreHidden()
    {
        var back = _s.WireBackKey(_menu);
        _menu.ShowNameInput("Name", "", 10, false, r => _log.Add(r ?? "null"));
        _s.PressBack();
        // The hidden buttons cannot be tapped, so the handler is called directly to prove that the
        // refusal does not rest on hiding them.
        _menu._input.OnClose();
        Assert.Empty(_log);
        Assert.Equal([false], back.Results);
        Assert.True(_menu._input.visible);
        Assert.False(_menu._input._closeBtn.Actor.ActiveSelf);
        Assert.False(_menu._input._backBtn.Actor.ActiveSelf);
    }

    [Fact]
    public void TheLoadingHostsListStaysUntilAnOptionIsPicked()
    {
        var host = ModalLayout.BuildLoadingHost(_s.Root, _s.Texts);
        var back = _s.WireBackKey(host);
        // Kept in a variable so that the answer can be compared by reference further down.
        string[] languages = ["English", "Русский"];
        host.ShowList("Choose", languages, r => _log.Add(r ?? "null"));
        _s.Frame();
        _s.PressBack();
        // The host's own cancel is refused as well, so the list cannot be dismissed by going round
        // the back key.
        Assert.False(host.CancelTopmost());
        host._list.OnClose();
        Assert.Empty(_log);
        Assert.Equal([false], back.Results);
        Assert.True(host._list.visible);
        Assert.False(host._list._closeBtn.Actor.ActiveSelf);
        Assert.False(host._list._backBtn.Actor.ActiveSelf);

        _s.User.TapControl(host._list._dropDown.Rect);
        // The opened drop-down's items are looked for under all scene roots, so the test does not
        // depend on where the popup is attached. "Item 1" is the second option, as the index
        // starts at 0.
        _s.User.TapControl(host._list._dropDown.Actor.Scene.Roots.SelectMany(r => Descendants(r)).First(a => a.Name == "Item 1"));
        _s.Tap(host._list, "BtnOK");
        Assert.Equal(["Русский"], _log);
        Assert.Same(languages[1], _log[0]);
        Assert.False(host.HasModals());
    }

    /// <summary>
    /// Walks the tree depth first and yields the actor itself before its children.
    /// </summary>
    private static IEnumerable<Vornata.Runtime.Core.Actor> Descendants(Vornata.Runtime.Core.Actor a) =>
        new[] { a }.Concat(a.Children.SelectMany(Descendants));

    /// <summary>
    /// Only the plural texts carry the {0} placeholder. The singular ones spell the amount out.
    /// </summary>
    private static readonly Dictionary<string, string> Bonuses = new()
    {
        ["LOGIN_BONUS_TITLE"] = "Daily bonus",
        ["LOGIN_BONUS_RUBY_MESSAGE"] = "One ruby for you",
        ["LOGIN_BONUS_RUBIES_MESSAGE"] = "{0} rubies for you",
        ["CHAPTER_COMPLETE_BONUS_TITLE"] = "Episode done",
        ["CHAPTER_COMPLETE_BONUS_RUBY_MESSAGE"] = "One ruby earned",
        ["CHAPTER_COMPLETE_BONUS_RUBIES_MESSAGE"] = "{0} rubies earned",
    };

    /// <summary>
    /// Exactly 1 selects the singular, so 0 takes the plural and reads "0 rubies for you". The
    /// count of 1000 is written without a group separator.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "Daily bonus", "One ruby for you")]
    [InlineData(false, 0, "Daily bonus", "0 rubies for you")]
    [InlineData(false, 2, "Daily bonus", "2 rubies for you")]
    [InlineData(false, 25, "Daily bonus", "25 rubies for you")]
    [InlineData(true, 1, "Episode done", "One ruby earned")]
    [InlineData(true, 1000, "Episode done", "1000 rubies earned")]
    public void BonusesUseTheSingularTextForOneRubyAndPutOtherCountsIntoThePlural(bool episode, int rubies, string caption, string message)
    {
        _s.Texts.SetI18N(Bonuses);
        if (episode) _menu.ShowEpisodeBonus(rubies, () => _log.Add("ok"));
        else _menu.ShowLoginBonus(rubies, () => _log.Add("ok"));
        Assert.Equal((caption, message), (_menu._prizeRuby._caption.Text, _menu._prizeRuby._message.Text));
        _s.Tap(_menu._prizeRuby, "BtnOK");
        Assert.Equal(["ok"], _log);
        Assert.False(_menu.HasModals());
    }

    // Japanese has no spaces to wrap at: a line the text does not break itself would be cut inside a phrase.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDemosJapaneseBonusMessagesBreakOnlyWhereTheirTextDoes(bool episode)
    {
        var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            Vornata.DemoStory.DemoSources.ReadText("texts/ja.json"))!;
        _s.Texts.SetI18N(table);
        if (episode) _menu.ShowEpisodeBonus(30, null);
        else _menu.ShowLoginBonus(30, null);
        _s.Frame();
        var message = _menu._prizeRuby._message;
        // A text with one line break must be laid out as two lines. A third would mean that the
        // label was too narrow and wrapped by itself.
        Assert.Equal(message.Text.Split('\n').Length, message.Layout.Lines.Count);
    }

    [Fact]
    public void ABonusTextWithBrokenBracesIsShownAsItIs()
    {
        // "{oops}" is not a numbered placeholder and cannot be formatted. The raw text has to
        // appear instead of an exception reaching the caller.
        _s.Texts.SetI18N(new Dictionary<string, string> { ["LOGIN_BONUS_RUBIES_MESSAGE"] = "{oops} rubies" });
        _menu.ShowLoginBonus(5, null);
        Assert.Equal("{oops} rubies", _menu._prizeRuby._message.Text);
    }

    /// <summary>
    /// Only null selects the default text. An empty string counts as the caller's message and is
    /// shown empty.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Not enough rubies")]
    [InlineData(false, "", "")]
    [InlineData(false, "Need 5 more", "Need 5 more")]
    [InlineData(true, null, "Get tickets now")]
    public void AShortageShowsTheCallersMessageOrItsDefaultText(bool ticket, string? message, string shown)
    {
        _s.Texts.SetI18N(new Dictionary<string, string> { ["MS_NOT_ENOUGH_RUBY"] = "Not enough rubies", ["GET_TICKET_NOW"] = "Get tickets now" });
        if (ticket) _menu.ShowNotEnoughTicket(message, r => _log.Add("shop " + r));
        else _menu.ShowNotEnoughRuby(message, r => _log.Add("shop " + r));
        ModalNotEnoughRuby view = ticket ? _menu._notEnoughTicket : _menu._notEnoughRuby;
        Assert.Equal([view], ShownViews());
        Assert.Equal(shown, view._message.Text);
        _s.Tap(view, "BtnShop");
        Assert.Equal(["shop True"], _log);
    }

    [Fact]
    public void AnAdvertWithoutAPictureIsDeclinedAtOnceAndNothingOpens()
    {
        // The open confirmation shows that declining the advert leaves the rest of the stack
        // untouched.
        _menu.ShowConfirm("c", "t", null);
        _menu.ShowAd(null, r => _log.Add("ad " + r));
        Assert.Equal(["ad False"], _log);
        Assert.Single(_menu.Entries);
        // An advert needs a callback even with a picture present, unlike the confirmation above,
        // which accepts null.
        Assert.Throws<ArgumentNullException>(() => _menu.ShowAd(DialogStage.Picture(4, 4), null!));
    }

    [Fact]
    public void ACoveredAdvertHoldsBlackAndGetsItsPictureBackAndThePictureIsReleasedOnceAfterTheAnswer()
    {
        var picture = DialogStage.Picture(80, 40);
        // Logs the picture's state during the callback. "released False" shows that the caller can
        // still use the picture while it handles the answer.
        _menu.ShowAd(picture, r => _log.Add($"ad {r}, released {picture.IsDestroyed}"));
        Assert.Same(picture, _menu._ad._image.Texture);
        // Covering the advert hides it, which swaps the picture for black without destroying it.
        // The picture is needed again once the cover closes.
        _menu.ShowConfirm("c", "t", null);
        Assert.Same(Texture.Black, _menu._ad._image.Texture);
        _menu._confirm.OnOK();
        Assert.Same(picture, _menu._ad._image.Texture);

        _s.Tap(_menu._ad, "BtnOK");
        Assert.Equal(["ad True, released False"], _log);
        Assert.True(picture.IsDestroyed);
        Assert.Same(Texture.Black, _menu._ad._image.Texture);
        // A late close after the answer must not report a second time.
        _menu._ad.OnClose();
        Assert.Single(_log);
    }
}
