namespace Vornata.Player.UI;

/// <summary>
/// The story screen's dialog host: the story's yes/no popups, the chapter-end and game-end dialogs,
/// and messages that, when mostly Japanese, lose their markup and are broken into lines by hand.
/// </summary>
public sealed class GameModalUI : ModalUI
{
    public required ModalConfirm _confirm;
    public required ModalChapterEnd _chapterEnd;
    public required ModalGameEnd _gameEnd;
    public int _jpCharsPerLine = 16;

    /// <summary>A story question, texts as given; the answer closes it, then runs yes or no, each at most once.</summary>
    public void ShowYesNoModal(string? title, string? message, Action? onYes, Action? onNo)
    {
        var confirm = View(_confirm, "yes/no");
        ModalEntry? entry = null;
        void Answer(bool yes)
        {
            CloseModal(entry);
            var run = yes ? onYes : onNo;
            onYes = null;
            onNo = null;
            run?.Invoke();
        }
        entry = PushModal(new ConfirmModalRequest(confirm, title, message, Answer));
    }

    /// <summary>Stays until the whole stack is closed: cancelling it does nothing.</summary>
    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        PushModal(new ChapterEndModalRequest(View(_chapterEnd, "chapter-end"), freeRestart, onRestart, onContinue, onDramaList));

    /// <summary>The select-season button shows only with its callback; cancelling the dialog does nothing.</summary>
    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) =>
        PushModal(new GameEndModalRequest(View(_gameEnd, "game-end"), onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList));

    public override void ShowMessage(string? caption, string? text, Action? onOK)
    {
        if (_jpCharsPerLine > 0 && TextLineBreaker.IsMostlyJapanese(text))
            text = StoryText.ToNoBreakSpaces(TextLineBreaker.Wrap(new RichTextRevealer(text).GetPlainText(), _jpCharsPerLine) ?? "");
        base.ShowMessage(caption, text, onOK);
    }

    // Named like the yes/no case, rather than a bare null failure deep inside the request's Show.
    private T View<T>(T? view, string what) where T : ModalView =>
        view ?? throw new InvalidOperationException($"Dialog host '{Actor.Name}' has no {what} view.");
}
