namespace Vornata.Player.UI;

/// <summary>The chapter-end dialog; cancelling never dismisses it.</summary>
public sealed class ChapterEndModalRequest(ModalChapterEnd view, bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList)
    : ModalUI.IModalRequest
{
    public readonly ModalChapterEnd view = view;
    public readonly bool freeRestart = freeRestart;

    public void Show()
    {
        view.SetFreeRestart(freeRestart);
        view.onRestart = onRestart;
        view.onContinue = onContinue;
        view.onDramaList = onDramaList;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() { }
}
