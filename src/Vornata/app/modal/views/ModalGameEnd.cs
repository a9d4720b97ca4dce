using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The episode-end and story-end dialog: restart the chapter or the episode, choose a season, or the list of dramas.</summary>
public sealed class ModalGameEnd : ModalView
{
    public required UiLabel _message;
    public required UiButton _restartChapter;
    public required UiButton _restartEpisode;
    public required UiButton _selectSeason;
    public required UiButton _dramaList;

    public Action? onRestartChapter;
    public Action? onRestartEpisode;
    public Action? onSelectSeason;
    public Action? onDramaList;

    /// <summary>The select-season button is offered exactly when there is an action for it.</summary>
    public void SetSelectSeason(Action? action)
    {
        _selectSeason.Actor.SetActive(action is not null);
        onSelectSeason = action;
    }

    public void OnRestartChapter() => onRestartChapter?.Invoke();
    public void OnRestartEpisode() => onRestartEpisode?.Invoke();
    public void OnSelectSeason() => onSelectSeason?.Invoke();
    public void OnDramaList() => onDramaList?.Invoke();

    protected override void OnViewStart()
    {
        SetVisible(visible);
        _texts.Register(_message);
        foreach (var b in new[] { _restartChapter, _restartEpisode, _selectSeason, _dramaList }) ModalChapterEnd.LocalizeButton(_texts, b);
    }
}
