namespace Vornata.Player.UI;

/// <summary>
/// The story screen's dialog host: the story's yes/no popups, the chapter-end and game-end dialogs,
/// and messages that, when mostly Japanese, lose their markup and are broken into lines by hand.
/// </summary>
public sealed class GameModalUI : ModalUI
{
    public ModalConfirm? _confirm;
    // The chapter-end and game-end dialogs are plain panels of named buttons until their own views exist.
    public GameDialogView? _chapterEnd;
    public GameDialogView? _gameEnd;
    public int _jpCharsPerLine = 16;

    public const string RestartFreeButton = "RestartFree", RestartTicketButton = "RestartTicket", ContinueButton = "Continue",
        DramaListButton = "DramaList", RestartChapterButton = "RestartChapter", RestartEpisodeButton = "RestartEpisode",
        SelectSeasonButton = "SelectSeason";

    /// <summary>A story question, texts as given; the answer closes it, then runs yes or no, each at most once.</summary>
    public void ShowYesNoModal(string? title, string? message, Action? onYes, Action? onNo)
    {
        if (_confirm is null) throw new InvalidOperationException($"Dialog host '{Actor.Name}' has no yes/no view.");
        ModalEntry? entry = null;
        void Answer(bool yes)
        {
            CloseModal(entry);
            var run = yes ? onYes : onNo;
            onYes = null;
            onNo = null;
            run?.Invoke();
        }
        entry = PushModal(new ConfirmModalRequest(_confirm, title, message, Answer));
    }

    /// <summary>Stays until the whole stack is closed: cancelling it does nothing.</summary>
    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        PushModal(new DialogRequest(_chapterEnd,
            (freeRestart ? RestartFreeButton : RestartTicketButton, onRestart), (ContinueButton, onContinue), (DramaListButton, onDramaList)));

    /// <summary>The select-season button shows only with its callback; cancelling the dialog does nothing.</summary>
    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList)
    {
        var buttons = new List<(string, Action?)> { (RestartChapterButton, onRestartChapter), (RestartEpisodeButton, onRestartEpisode) };
        if (onSelectSeason is not null) buttons.Add((SelectSeasonButton, onSelectSeason));
        buttons.Add((DramaListButton, onDramaList));
        PushModal(new DialogRequest(_gameEnd, buttons.ToArray()));
    }

    public override void ShowMessage(string? caption, string? text, Action? onOK)
    {
        if (_jpCharsPerLine > 0 && TextLineBreaker.IsMostlyJapanese(text))
            text = StoryText.ToNoBreakSpaces(TextLineBreaker.Wrap(new RichTextRevealer(text).GetPlainText(), _jpCharsPerLine) ?? "");
        base.ShowMessage(caption, text, onOK);
    }

    /// <summary>A dialog of named buttons that re-applies its own buttons at every show and ignores cancelling.</summary>
    private sealed class DialogRequest(GameDialogView? view, params (string, Action?)[] buttons) : IModalRequest
    {
        public void Show()
        {
            if (view is null) return;
            view.SetButtons(buttons);
            view.SetVisible(true);
        }

        public void Hide() => view?.SetVisible(false);

        public void Cancel() { }
    }
}
