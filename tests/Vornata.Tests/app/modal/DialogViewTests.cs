/*
 * Opens the menu host's dialog views and checks their layout, labels, input rules and reported
 * answers. The constructor builds the stage and host and runs one frame. A test then opens a
 * dialog with a `Show…` method, or pushes a request directly, and acts on the view by tapping,
 * typing or calling its handlers. The difference matters: callbacks given to `Show…` run after the
 * host has closed the dialog, while a directly pushed callback leaves it open. xUnit creates a new
 * instance per test, so neither the host nor the log carries over.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App;

/// <summary>Each dialog view through its controls, shown by its request on a menu host.</summary>
public sealed class DialogViewTests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly MenuModalUI _menu;
    /// <summary>
    /// Answers in the order the callbacks ran. A null string is written as "null", which keeps it
    /// apart from an empty answer.
    /// </summary>
    private readonly List<string> _log = new();

    public DialogViewTests()
    {
        _menu = _s.MenuHost();
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void PanelsThatNoRequestShowsHideThemselvesWhenTheLayerFirstOpens()
    {
        // The panels hide only once the layer becomes active, so before the first request they
        // still carry their active flag.
        Assert.All(_menu.Actor.Children, c => Assert.True(c.ActiveSelf));
        _menu.ShowReview(null);
        var shown = _menu.Actor.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal([_menu._review.Actor], shown);
        // The view's own flag has to agree with its actor's state, for the hidden panels as well
        // as the shown one.
        Assert.All(_menu.Actor.Children.Select(c => c.GetBehavior<ModalView>()!), v => Assert.Equal(v == _menu._review, v.visible));
    }

    /// <summary>Top and bottom edges of <paramref name="r"/>, in panel units down from the top of <paramref name="panel"/>.</summary>
    private static (float Top, float Bottom) FromTop(UiRect panel, UiRect r)
    {
        // Corner 0 is used as the bottom edge and corner 1 as the top, with world Y growing
        // upwards. Dividing by the scale makes the result independent of the canvas size. A panel
        // 400 units high that spans world Y 0 to 800 has scale 2, so a rect from 600 to 700 gives
        // (50, 100).
        var p = panel.GetWorldCorners();
        var scale = (p[1].Y - p[0].Y) / panel.Height;
        var c = r.GetWorldCorners();
        return ((p[1].Y - c[1].Y) / scale, (p[1].Y - c[0].Y) / scale);
    }

    /// <summary>
    /// The gap above OK may exceed its lower bound by up to 20 units: 60 to 80 for the list, 10 to
    /// 30 for the input.
    /// </summary>
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 10)]
    public void TheListAndInputDialogsStackMessageControlAndOkWithoutAnEmptyBand(bool list, float roomAboveOk)
    {
        ModalClosableView view = list ? _menu._list : _menu._input;
        var panel = view.Actor.GetBehavior<UiRect>()!;
        var control = list ? _menu._list._dropDown.Rect : _menu._input._inputField.Rect;
        var message = FromTop(panel, view._message.Rect);
        var field = FromTop(panel, control);
        var ok = FromTop(panel, view.Actor.FindChild("BtnOK")!.GetBehavior<UiRect>()!);
        var close = FromTop(panel, view._closeBtn);

        // A negative distance here or below would mean that two elements overlap, so these ranges
        // catch overlaps as well as wide gaps.
        Assert.InRange(message.Top, close.Bottom, close.Bottom + 5);
        Assert.InRange(field.Top - message.Bottom, 0, 8);
        Assert.InRange(ok.Top - field.Bottom, roomAboveOk, roomAboveOk + 20);
    }

    [Fact]
    public void FixedLabelsAreTranslatedWhenTheViewStartsAndFollowTheLanguage()
    {
        _s.Texts.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK", ["BUTTON_CANCEL"] = "Cancel" });
        // The message is deliberately a key of the table: if it were looked up, it would read
        // "OK".
        _menu.ShowConfirm("Sure?", "BUTTON_OK", null);
        Assert.Equal(("OK", "Cancel"), (_menu._confirm._confirmText.Text, _menu._confirm._cancelText.Text));
        // Caption and message are the caller's texts, never looked up.
        Assert.Equal("BUTTON_OK", _menu._confirm._message.Text);
        _s.Texts.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "Да", ["BUTTON_CANCEL"] = "Нет" });
        Assert.Equal(("Да", "Нет"), (_menu._confirm._confirmText.Text, _menu._confirm._cancelText.Text));
        // No request has shown the message view, yet its button follows the new table, because
        // labels are bound when the view starts rather than when it is shown.
        Assert.Equal("Да", _menu.messageView._buttonText.Text);
    }

    [Theory]
    [InlineData("Title", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheCaptionLineIsShownOnlyWithACaption(string? caption, bool shown)
    {
        var view = _menu.messageView;
        // Starting from a visible caption makes the empty and null cases prove that the line is
        // switched off again.
        view.SetCaption("Before");
        view.SetCaption(caption);
        Assert.Equal(shown, view._caption.Actor.ActiveSelf);
        Assert.Equal(caption ?? "", view._caption.Text);
        view.SetMessage(null);
        Assert.Equal("", view._message.Text);
    }

    [Fact]
    public void ButtonsCallTheirCallbackOnEveryPressAndDoNothingWithoutOne()
    {
        // No request has supplied a callback yet, so these calls pass simply by not throwing.
        _menu._confirm.OnOK();
        _menu._prizeRuby.OnOK();
        _menu._review.OnOK();
        _menu._list.OnOK();
        _menu._input.OnOK();
        _menu._ad.OnOK();
        _menu._notEnoughRuby.OnOK();
        var confirms = new List<bool>();
        // Pushing the request directly hands `confirms.Add` to the view without the host's closing
        // step, so the same dialog can be pressed three times.
        _menu.PushModal(new ConfirmModalRequest(_menu._confirm, "c", "t", confirms.Add));
        _s.Tap(_menu._confirm, "BtnOK");
        _s.Tap(_menu._confirm, "BtnOK");
        _s.Tap(_menu._confirm, "BtnCancel");
        Assert.Equal([true, true, false], confirms);
        // A plain callback leaves the dialog open: only the hosts' callbacks close it.
        Assert.True(_menu._confirm.visible);
    }

    [Fact]
    public void TheNameFieldTakesLettersOfAnyScriptAndDigitsOnly()
    {
        _menu.ShowNameInput("Name", "", 20, true, r => _log.Add(r ?? "null"));
        _s.Frame();
        _s.User.TapControl(_menu._input._inputField.Rect);
        Assert.True(_menu._input._inputField.IsFocused);
        // The spaces and punctuation are dropped one by one while the letters around them stay.
        // The emoji is a surrogate pair in UTF-16, and neither half counts as a letter.
        _s.User.Type("Aé9Жか -_!😀z");
        Assert.Equal("Aé9Жかz", _menu._input._inputField.Text);
        _s.Tap(_menu._input, "BtnOK");
        Assert.Equal(["Aé9Жかz"], _log);
    }

    /// <summary>
    /// The filter sees one UTF-16 unit at a time and returns it unchanged, or '\0' to reject it.
    /// The cases include a modifier letter, which passes, and a lone high surrogate, which does
    /// not.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('7', true)]
    [InlineData('ü', true)]
    [InlineData('Ж', true)]
    [InlineData('ひ', true)]
    [InlineData('ʰ', true)]
    [InlineData(' ', false)]
    [InlineData('-', false)]
    [InlineData('_', false)]
    [InlineData('!', false)]
    [InlineData('\uD83D', false)]
    public void TheNameFilterPassesLettersAndDecimalDigits(char c, bool passes) =>
        Assert.Equal(passes ? c : '\0', ModalInput.Filter("", 0, c));

    /// <summary>
    /// A caller can tell an empty name from a dismissed dialog only by "" against null. The initial
    /// "Bob" must not leak into the answer when the dialog is dismissed.
    /// </summary>
    [Fact]
    public void OkOnAnEmptyFieldReportsTheEmptyTextAndTheCloseButtonReportsNull()
    {
        _menu.ShowNameInput("Name", "", 10, true, r => _log.Add(r ?? "null"));
        _s.Tap(_menu._input, "BtnOK");
        _menu.ShowNameInput("Name", "Bob", 10, true, r => _log.Add(r ?? "null"));
        _s.Tap(_menu._input, "BtnBack");
        _menu.ShowNameInput("Name", "Bob", 10, true, r => _log.Add(r ?? "null"));
        _s.Tap(_menu._input, "BtnClose");
        Assert.Equal(["", "null", "null"], _log);
    }

    [Fact]
    public void AnInitialNameLongerThanTheLimitIsCutAndAnUncoveredInputShowsItsOwnValueAgain()
    {
        // The name has 14 characters and the limit is 10, so the last four are cut.
        _menu.ShowNameInput("Name", "Maximilianusxy", 10, true, r => _log.Add(r ?? "null"));
        Assert.Equal("Maximilian", _menu._input._inputField.Text);
        _menu._input._inputField.Text = "Typed";
        _menu.ShowConfirm(null, "cover", null);
        // Cancelling the cover shows the input request again, which writes its initial value back
        // into the field. "Typed" is therefore lost, and the limit of 10 is applied again.
        _menu._confirm.OnCancel();
        Assert.Equal("Maximilian", _menu._input._inputField.Text);
        Assert.Equal(10, _menu._input._inputField.CharacterLimit);
    }

    [Fact]
    public void ListOkReportsTheCallersOwnStringOrNullOutsideTheList()
    {
        // Building the strings at run time gives them their own identity, so `Assert.Same` proves
        // that the caller's instance comes back and not an equal copy.
        var a = new string("first".AsSpan());
        var b = new string("second".AsSpan());
        var view = _menu._list;
        view.SetOptions([]);
        var results = new List<string?>();
        _menu.PushModal(new ListModalRequest(view, "m", [a, b], true, results.Add));
        view._dropDown.Value = 1;
        view.OnOK();
        Assert.Same(b, results[0]);
        // A shorter list keeps the index, which now points past its end.
        view.SetOptions([a]);
        Assert.Equal(1, view._dropDown.Value);
        // Index 1 is outside a list of one, so OK reports null instead of throwing or picking the
        // nearest option. The empty list below takes the same path.
        view.OnOK();
        view.SetOptions([]);
        view.OnOK();
        Assert.Equal([b, null, null], results);
    }

    [Fact]
    public void ListCloseButtonsShowWhileClosingIsAllowed()
    {
        _menu.ShowList("Pick", ["x"], r => _log.Add(r ?? "null"));
        Assert.True(_menu._list._closeBtn.Actor.ActiveSelf);
        Assert.True(_menu._list._backBtn.Actor.ActiveSelf);
        _s.Tap(_menu._list, "BtnClose");
        Assert.Equal(["null"], _log);
    }

    private void TapStar(int oneBased) => _s.User.TapControl(_menu._review._stars[oneBased - 1].Rect);

    /// <summary>
    /// The last tap decides, not the highest: 3, 5, 2 leaves two stars lit. Tapping the same star
    /// twice keeps it lit, and no tap at all submits 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 3, 5, 2 }, 2)]
    [InlineData(new[] { 2, 2 }, 2)]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 4, 4, 1 }, 1)]
    public void SubmitReportsTheStarsUpToTheLastOneTapped(int[] taps, int expected)
    {
        _menu.ShowReview(r => _log.Add(r.ToString()));
        _s.Frame();
        foreach (var t in taps) TapStar(t);
        var lit = _menu._review._stars.Select(s => s.IsOn).ToArray();
        // For an expected 2 this builds true, true, false, false, false, so a gap in the row would
        // fail as well as a wrong count.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < expected), lit);
        _s.Tap(_menu._review, "BtnSubmit");
        Assert.Equal([expected.ToString()], _log);
    }

    /// <summary>
    /// Four stars are lit when the review is cancelled, yet the answer is 0. The view is reused, so
    /// the second showing has to clear them.
    /// </summary>
    [Fact]
    public void CancellingTheReviewReportsZeroAndTheNextShowingStartsDark()
    {
        _menu.ShowReview(r => _log.Add(r.ToString()));
        _s.Frame();
        TapStar(4);
        _s.Tap(_menu._review, "BtnCancel");
        _menu.ShowReview(r => _log.Add(r.ToString()));
        Assert.All(_menu._review._stars, s => Assert.False(s.IsOn));
        _s.Tap(_menu._review, "BtnSubmit");
        Assert.Equal(["0", "0"], _log);
    }

    [Theory]
    [InlineData(800, 400, 600, 300)]
    [InlineData(400, 800, 600, 1200)]
    [InlineData(3, 1, 600, 200)]
    public void TheAdvertPictureSpansTheFrameWidthWithItsOwnAspect(int w, int h, float width, float height)
    {
        // Fixes the frame width at 600, from which the height follows as width × h / w: 800 by 400
        // gives 300, and 3 by 1 gives 200.
        _menu._ad._rect.SetSize(0, 600);
        _menu.ShowAd(DialogStage.Picture(w, h), r => _log.Add(r.ToString()));
        Assert.Equal(600, _menu._ad._rect.Width);
        Assert.Equal(new System.Numerics.Vector2(width, height), _menu._ad._image.Rect.SizeDelta);
    }

    [Fact]
    public void AHiddenAdvertShowsBlackAndALaterAdvertIsFittedAnew()
    {
        _menu.ShowAd(DialogStage.Picture(200, 100), r => _log.Add(r.ToString()));
        var frame = _menu._ad._rect.Width;
        _s.Tap(_menu._ad, "BtnClose");
        Assert.Equal(["False"], _log);
        Assert.Same(Texture.Black, _menu._ad._image.Texture);
        _menu.ShowAd(DialogStage.Picture(100, 100), r => _log.Add(r.ToString()));
        // A square picture must become a square. Keeping the size fitted for the earlier 2:1
        // picture would leave it half as high.
        Assert.Equal(new System.Numerics.Vector2(frame, frame), _menu._ad._image.Rect.SizeDelta);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShortageMessageAuthoredAsAKeyFollowsTheLanguageOverTheShownMessage(bool ticket)
    {
        // The table must hold the keys before the first request, because the view starts then and
        // binds its message label only if the authored text is a known key.
        _s.Texts.SetI18N(new Dictionary<string, string> { ["MS_NOT_ENOUGH_RUBY"] = "No rubies", ["GET_TICKET_NOW"] = "No tickets" });
        ModalNotEnoughRuby view = ticket ? _menu._notEnoughTicket : _menu._notEnoughRuby;
        if (ticket) _menu.ShowNotEnoughTicket("You need 3 more", r => _log.Add(r.ToString()));
        else _menu.ShowNotEnoughRuby("You need 3 more", r => _log.Add(r.ToString()));
        Assert.Equal("You need 3 more", view._message.Text);
        _s.Texts.SetI18N(new Dictionary<string, string> { ["MS_NOT_ENOUGH_RUBY"] = "Рубинов мало", ["GET_TICKET_NOW"] = "Билетов нет" });
        // The binding outlives the caller's text, so a language change replaces "You need 3 more"
        // with the translated default.
        Assert.Equal(ticket ? "Билетов нет" : "Рубинов мало", view._message.Text);
    }

    [Fact]
    public void AShortageMessageThatIsNoKeyIsNotBound()
    {
        _s.Texts.SetI18N(new Dictionary<string, string> { ["OTHER"] = "x" });
        _menu.ShowNotEnoughRuby("Plain", null);
        // The key arrives only after the view has started without it, so the label stays unbound
        // and the caller's text survives.
        _s.Texts.SetI18N(new Dictionary<string, string> { ["MS_NOT_ENOUGH_RUBY"] = "No rubies" });
        Assert.Equal("Plain", _menu._notEnoughRuby._message.Text);
    }
}
