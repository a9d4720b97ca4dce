using Vornata.Player.UI;

namespace Vornata.Tests.StoryUi;

public class ModalTests
{
    [Fact]
    public void AYesNoQuestionAnswersOnceAndCancellingItAnswersNo()
    {
        using var s = new StoryScreenStage();
        var log = new List<string>();
        s.StoryView.ShowYesNoModal("Door", "Open it?", () => log.Add("yes"), () => log.Add("no"));
        var confirm = s.Modal._confirm!;
        Assert.True(confirm.visible);
        Assert.Equal("Open it?", confirm._message.Text);
        // The view reports twice; the question answers once.
        confirm.OnOK();
        confirm.OnCancel();
        Assert.Equal(["yes"], log);
        Assert.False(s.Modal.HasModals());

        s.StoryView.ShowYesNoModal("Door", "Really?", () => log.Add("yes"), () => log.Add("no"));
        Assert.True(s.Presenter.CancelTopmost());
        Assert.Equal(["yes", "no"], log);
        Assert.False(s.Presenter.CancelTopmost());
    }

    [Fact]
    public void TheChapterEndAndGameEndDialogsIgnoreCancellingAndLeaveOnlyWithTheWholeStack()
    {
        using var s = new StoryScreenStage();
        var log = new List<string>();
        s.Presenter.ShowChapterEnd(true, () => log.Add("restart"), () => log.Add("continue"), null);
        var end = s.Modal._chapterEnd!;
        Assert.True(end._restartFree.Actor.ActiveSelf);
        Assert.False(end._restartTicket.Actor.ActiveSelf);
        Assert.False(s.Presenter.CancelTopmost());
        Assert.True(end.visible);
        end._continue.Click();
        end._dramaList.Click();
        end._restartFree.Click();
        Assert.Equal(["continue", "restart"], log);

        // A question above it covers it; answering brings it back with its own buttons.
        s.StoryView.ShowYesNoModal(null, "Sure?", () => { }, () => { });
        Assert.False(end.visible);
        Assert.True(s.Presenter.CancelTopmost());
        Assert.True(end.visible);
        Assert.True(end._restartFree.Actor.ActiveSelf);

        s.Presenter.ShowGameEnd(() => log.Add("chapter"), () => log.Add("episode"), null, () => log.Add("dramas"));
        var gameEnd = s.Modal._gameEnd!;
        Assert.True(gameEnd.visible);
        Assert.False(end.visible);
        Assert.False(gameEnd._selectSeason.Actor.ActiveSelf);
        Assert.False(s.Presenter.CancelTopmost());
        gameEnd._restartEpisode.Click();
        gameEnd._dramaList.Click();
        Assert.Equal(["episode", "dramas"], log[^2..]);

        s.Presenter.HideModal();
        Assert.False(s.Modal.HasModals());
        Assert.False(s.Modal.Actor.ActiveSelf);
        Assert.False(end.visible);
        Assert.False(gameEnd.visible);
    }

    [Fact]
    public void ALaterEndDialogOnTheSharedViewsBringsItsOwnButtonsAndCallbacks()
    {
        using var s = new StoryScreenStage();
        var log = new List<string>();
        s.Presenter.ShowChapterEnd(true, () => log.Add("free"), null, null);
        s.Presenter.HideModal();
        s.Presenter.ShowChapterEnd(false, () => log.Add("ticket"), () => log.Add("continue"), () => log.Add("dramas"));
        var end = s.Modal._chapterEnd!;
        Assert.False(end._restartFree.Actor.ActiveSelf);
        Assert.True(end._restartTicket.Actor.ActiveSelf);
        end._restartTicket.Click();
        end._continue.Click();
        end._dramaList.Click();
        Assert.Equal(["ticket", "continue", "dramas"], log);

        // At an episode's end a season can be chosen; at the story's end the button goes again.
        s.Presenter.HideModal();
        s.Presenter.ShowGameEnd(() => log.Add("chapter"), null, () => log.Add("season"), null);
        var gameEnd = s.Modal._gameEnd!;
        Assert.True(gameEnd._selectSeason.Actor.ActiveSelf);
        gameEnd._selectSeason.Click();
        gameEnd._restartChapter.Click();
        gameEnd._restartEpisode.Click();
        Assert.Equal(["season", "chapter"], log[^2..]);
        s.Presenter.HideModal();
        s.Presenter.ShowGameEnd(null, null, null, null);
        Assert.True(gameEnd.visible);
        Assert.False(gameEnd._selectSeason.Actor.ActiveSelf);
    }

    [Theory]
    [InlineData(16, "<b>Hello</b> there", "<b>Hello</b> there")]
    [InlineData(16, "<color=#ff0000>あいうえおかきくけこさしすせそ たちつ</color>", "あいうえおかきくけこさしすせそ\u00A0\nたちつ")]
    [InlineData(0, "<b>あいう</b>", "<b>あいう</b>")]
    public void MostlyJapaneseMessagesLoseTheirMarkupAndAreWrapped(int charsPerLine, string message, string shown)
    {
        using var s = new StoryScreenStage();
        s.Modal._jpCharsPerLine = charsPerLine;
        s.StoryView.ShowPopup("", message, () => { });
        Assert.Equal(shown, s.Modal.messageView._message.Text);
    }
}
