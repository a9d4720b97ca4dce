namespace Vornata.Player.UI;

/// <summary>The episode-end or story-end dialog; cancelling never dismisses it.</summary>
public sealed class GameEndModalRequest(ModalGameEnd view, Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason,
    Action? onDramaList) : ModalUI.IModalRequest
{
    public readonly ModalGameEnd view = view;

    public void Show()
    {
        view.onRestartChapter = onRestartChapter;
        view.onRestartEpisode = onRestartEpisode;
        view.SetSelectSeason(onSelectSeason);
        view.onDramaList = onDramaList;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() { }
}
