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
        Assert.True(end.Button(GameModalUI.RestartFreeButton)!.Actor.ActiveSelf);
        Assert.False(end.Button(GameModalUI.RestartTicketButton)!.Actor.ActiveSelf);
        Assert.False(s.Presenter.CancelTopmost());
        Assert.True(end.IsVisible);
        end.Button(GameModalUI.ContinueButton)!.Click();
        end.Button(GameModalUI.DramaListButton)!.Click();
        Assert.Equal(["continue"], log);

        // A question above it covers it; answering brings it back with its own buttons.
        s.StoryView.ShowYesNoModal(null, "Sure?", () => { }, () => { });
        Assert.False(end.IsVisible);
        Assert.True(s.Presenter.CancelTopmost());
        Assert.True(end.IsVisible);

        s.Presenter.ShowGameEnd(() => log.Add("chapter"), () => log.Add("episode"), null, () => log.Add("dramas"));
        var gameEnd = s.Modal._gameEnd!;
        Assert.False(gameEnd.Button(GameModalUI.SelectSeasonButton)!.Actor.ActiveSelf);
        gameEnd.Button(GameModalUI.RestartEpisodeButton)!.Click();
        Assert.Equal("episode", log[^1]);

        s.Presenter.HideModal();
        Assert.False(s.Modal.HasModals());
        Assert.False(s.Modal.Actor.ActiveSelf);
        Assert.False(end.IsVisible);
        Assert.False(gameEnd.IsVisible);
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
