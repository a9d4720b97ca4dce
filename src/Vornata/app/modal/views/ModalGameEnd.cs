using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The episode-end and story-end dialog: restart the chapter or the episode, choose a season, or the list of dramas.</summary>
public sealed class ModalGameEnd : ModalView
{
    internal UiLabel _message = null!;
    internal UiButton _restartChapter = null!;
    internal UiButton _restartEpisode = null!;
    internal UiButton _selectSeason = null!;
    internal UiButton _dramaList = null!;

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
        I18NText.Register(_message);
        foreach (var b in new[] { _restartChapter, _restartEpisode, _selectSeason, _dramaList }) ModalChapterEnd.LocalizeButton(b);
    }
}
