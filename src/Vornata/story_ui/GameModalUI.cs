using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The story screen's dialog host: a stack of dialogs of which only the top one is shown, with the
/// story's message and yes/no popups and the chapter-end and game-end dialogs. Messages that are
/// mostly Japanese lose their markup and are broken into lines by hand.
/// </summary>
public sealed class GameModalUI : Behavior
{
    public const string OkButton = "Ok", YesButton = "Yes", NoButton = "No";
    public const string RestartFreeButton = "RestartFree", RestartTicketButton = "RestartTicket", ContinueButton = "Continue",
        DramaListButton = "DramaList", RestartChapterButton = "RestartChapter", RestartEpisodeButton = "RestartEpisode",
        SelectSeasonButton = "SelectSeason";

    public GameDialogView? messageView;
    public GameDialogView? _confirm;
    public GameDialogView? _chapterEnd;
    public GameDialogView? _gameEnd;
    public int _jpCharsPerLine = 16;

    /// <summary>One open dialog: what shows it, hides it and what the back key does to it.</summary>
    public interface IModalRequest
    {
        void Show();
        void Hide();
        void Cancel();
    }

    public sealed class ModalEntry(IModalRequest modal)
    {
        public IModalRequest modal { get; } = modal;
        public bool visible { get; private set; }

        public void SetVisible(bool value)
        {
            visible = value;
            if (value) modal.Show(); else modal.Hide();
        }

        public void Cancel() => modal.Cancel();
        public bool IsVisible() => visible;
    }

    private readonly List<ModalEntry> entries = new();

    public IReadOnlyList<ModalEntry> Entries => entries;

    public bool HasModals() => entries.Count > 0;

    public ModalEntry PushModal(IModalRequest modal)
    {
        ArgumentNullException.ThrowIfNull(modal);
        var entry = new ModalEntry(modal);
        entries.Add(entry);
        UpdateVisible();
        return entry;
    }

    public void CloseModal(ModalEntry? entry)
    {
        if (entry is null || !entries.Contains(entry)) return;
        entry.SetVisible(false);
        entries.Remove(entry);
        UpdateVisible();
    }

    /// <summary>Cancels the top dialog; true when it left the stack.</summary>
    public bool CancelTopmost()
    {
        if (entries.Count == 0) return false;
        var top = entries[^1];
        top.Cancel();
        return entries.Count == 0 || !ReferenceEquals(entries[^1], top);
    }

    public void CloseAllModals()
    {
        if (entries.Count == 0) return;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            entries[i].SetVisible(false);
            entries.RemoveAt(i);
        }
        Actor.SetActive(false);
        RebuildLayout();
    }

    private void UpdateVisible()
    {
        Actor.SetActive(entries.Count > 0);
        if (entries.Count == 0) return;
        var shown = entries.Find(e => e.visible);
        var top = entries[^1];
        if (ReferenceEquals(shown, top)) return;
        if (shown is not null)
        {
            try { shown.SetVisible(false); } catch (Exception) { /* the new top is shown all the same */ }
        }
        top.SetVisible(true);
        RebuildLayout();
    }

    private void RebuildLayout()
    {
        try
        {
            if (Actor.GetBehavior<UiRect>() is { } r) UiLayout.ForceRebuild(r);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>A story question; the answer closes it, then runs yes or no, each at most once.</summary>
    public void ShowYesNoModal(string? title, string? message, Action? onYes, Action? onNo)
    {
        ModalEntry? entry = null;
        void Answer(bool yes)
        {
            CloseModal(entry);
            var run = yes ? onYes : onNo;
            onYes = null;
            onNo = null;
            run?.Invoke();
        }
        entry = PushModal(new DialogRequest(_confirm, title, message, (YesButton, () => Answer(true)), (NoButton, () => Answer(false)))
        {
            OnCancel = () => Answer(false),
        });
    }

    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        PushModal(new DialogRequest(_chapterEnd, null, null,
            (freeRestart ? RestartFreeButton : RestartTicketButton, onRestart), (ContinueButton, onContinue), (DramaListButton, onDramaList)));

    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList)
    {
        var buttons = new List<(string, Action?)> { (RestartChapterButton, onRestartChapter), (RestartEpisodeButton, onRestartEpisode) };
        if (onSelectSeason is not null) buttons.Add((SelectSeasonButton, onSelectSeason));
        buttons.Add((DramaListButton, onDramaList));
        PushModal(new DialogRequest(_gameEnd, null, null, buttons.ToArray()));
    }

    /// <summary>A message with OK; mostly Japanese text is stripped of markup and wrapped first.</summary>
    public void ShowMessage(string? title, string? message, Action? onOK)
    {
        if (_jpCharsPerLine > 0 && TextLineBreaker.IsMostlyJapanese(message))
            message = StoryText.ToNoBreakSpaces(TextLineBreaker.Wrap(new RichTextRevealer(message).GetPlainText(), _jpCharsPerLine) ?? "");
        ModalEntry? entry = null;
        void Ok()
        {
            CloseModal(entry);
            var run = onOK;
            onOK = null;
            run?.Invoke();
        }
        entry = PushModal(new DialogRequest(messageView, title, message, (OkButton, Ok)) { OnCancel = Ok });
    }

    /// <summary>A dialog on one of the host's views; it re-applies its own texts and buttons at every show.</summary>
    private sealed class DialogRequest(GameDialogView? view, string? caption, string? message, params (string, Action?)[] buttons) : IModalRequest
    {
        public Action? OnCancel { get; init; }

        public void Show()
        {
            if (view is null) return;
            view.Fill(caption, message, buttons);
            view.SetVisible(true);
        }

        public void Hide() => view?.SetVisible(false);

        public void Cancel() => OnCancel?.Invoke();
    }
}
