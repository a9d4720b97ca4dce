/*
 * Checks which buttons the chapter-end and game-end dialogs offer, what they call, and how the
 * dialogs react to the back key and a language change. The constructor sets the texts, builds a
 * host layer, adds both views to it and wires the back key. Tests push requests straight onto that
 * host, so a button runs its callback and leaves the dialog open until `CloseModal` is called with
 * the pushed entry.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Menus;

/// <summary>The chapter-end and game-end dialogs on a dialog host, driven by their requests.</summary>
public sealed class EndDialogTests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly ModalUI _host;
    private readonly ModalChapterEnd _chapterEnd;
    private readonly ModalGameEnd _gameEnd;
    private readonly List<string> _log = new();

    public EndDialogTests()
    {
        _s.Texts.SetI18N(new Dictionary<string, string> { ["BUTTON_CONTINUE"] = "Continue", ["CHAPTER_END_MESSAGE"] = "The end" });
        _host = ModalLayout.Layer(_s.Root, "Story Modals", _s.Texts, (_, message) => new ModalUI { messageView = message });
        _chapterEnd = EndDialogLayout.BuildChapterEnd(_host.Actor, _s.Texts);
        _gameEnd = EndDialogLayout.BuildGameEnd(_host.Actor, _s.Texts);
        _s.WireBackKey(_host);
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Pushes a chapter-end request whose callbacks log their names. Both restart buttons share one
    /// callback, so `free` changes only which of them is visible. The returned entry is needed to
    /// close the dialog.
    /// </summary>
    private ModalUI.ModalEntry ChapterEnd(bool free) =>
        _host.PushModal(new ChapterEndModalRequest(_chapterEnd, free, () => _log.Add("restart"), () => _log.Add("continue"), () => _log.Add("list")));

    [Fact]
    public void ExactlyOneRestartButtonShowsAsTheRequestAsks()
    {
        var first = ChapterEnd(true);
        Assert.True(_chapterEnd._restartFree.Actor.ActiveSelf);
        Assert.False(_chapterEnd._restartTicket.Actor.ActiveSelf);
        _s.Tap(_chapterEnd, "BtnRestartFree");
        // The tap has not closed the dialog, so it is removed by hand before the other variant is
        // pushed.
        _host.CloseModal(first);
        ChapterEnd(false);
        Assert.False(_chapterEnd._restartFree.Actor.ActiveSelf);
        Assert.True(_chapterEnd._restartTicket.Actor.ActiveSelf);
        _s.Tap(_chapterEnd, "BtnRestartTicket");
        _s.Tap(_chapterEnd, "BtnContinue");
        _s.Tap(_chapterEnd, "BtnDramaList");
        Assert.Equal(["restart", "restart", "continue", "list"], _log);
        Assert.True(_chapterEnd.visible);
    }

    [Fact]
    public void TheBackKeyLeavesBothDialogsOpenAndCallsNothing()
    {
        ChapterEnd(true);
        _s.PressBack();
        Assert.True(_chapterEnd.visible);
        // The second dialog covers the first, so the next press is aimed at the game-end view.
        _host.PushModal(new GameEndModalRequest(_gameEnd, () => _log.Add("chapter"), null, null, null));
        _s.PressBack();
        Assert.True(_gameEnd.visible);
        Assert.Empty(_log);
    }

    [Fact]
    public void TheSelectSeasonButtonShowsOnlyWithItsActionAndNullCallbacksDoNothing()
    {
        // Only the episode callback is given. The chapter and list taps below must pass silently,
        // and the missing season callback hides its button.
        var end = _host.PushModal(new GameEndModalRequest(_gameEnd, null, () => _log.Add("episode"), null, null));
        Assert.False(_gameEnd._selectSeason.Actor.ActiveSelf);
        _s.Tap(_gameEnd, "BtnRestartChapter");
        _s.Tap(_gameEnd, "BtnDramaList");
        _s.Tap(_gameEnd, "BtnRestartEpisode");
        _host.CloseModal(end);
        Assert.False(_gameEnd.visible);

        // The same view is reused with the opposite set of callbacks. The season button has to
        // come back, and the old episode callback must be gone.
        _host.PushModal(new GameEndModalRequest(_gameEnd, null, null, () => _log.Add("season"), () => _log.Add("list")));
        Assert.True(_gameEnd._selectSeason.Actor.ActiveSelf);
        _s.Tap(_gameEnd, "BtnSelectSeason");
        _s.Tap(_gameEnd, "BtnDramaList");
        Assert.Equal(["episode", "season", "list"], _log);
    }

    [Fact]
    public void TheViewsHideThemselvesAtStartAndShowTranslatedTextsThatFollowTheLanguage()
    {
        // The layer is still inactive, so the views have not started and have not yet hidden
        // themselves. Activating the host by hand starts them without any request.
        Assert.True(_chapterEnd.Actor.ActiveSelf);
        _host.Actor.SetActive(true);
        Assert.False(_chapterEnd.Actor.ActiveSelf);
        Assert.False(_gameEnd.Actor.ActiveSelf);
        var caption = _chapterEnd._continue.Actor.FindChild("Text")!.GetBehavior<UiLabel>()!;
        Assert.Equal(("The end", "Continue"), (_chapterEnd._message.Text, caption.Text));
        _s.Texts.SetI18N(new Dictionary<string, string> { ["BUTTON_CONTINUE"] = "Weiter" });
        Assert.Equal("Weiter", caption.Text);
        // Neither table contains this key, and a label without a translation shows the key itself.
        Assert.Equal("GAME_END_MESSAGE", _gameEnd._message.Text);
    }
}
