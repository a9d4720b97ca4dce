/*
 * Creates the presenter once and, for each Init, a PlayContext that holds the rules of that
 * session. Calls from the story reach the context through a HostCallbacks object, which is given
 * to both the content module and the presenter. In the other direction, the context opens its end
 * dialogs through ShowChapterEnd and ShowGameEnd here, which add click metrics before passing them
 * to the presenter.
 */
using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// Joins a playing chapter to the application shell: records the reading position, keeps the home button
/// to when there is something to act on, answers the back key, and runs the chapter-end and premium-choice
/// flows. One lives for the run; each <see cref="Init"/> builds a new play context that replaces the last.
/// </summary>
public sealed partial class GameMenuController
{
    /// <summary>
    /// SetLanguage compares with this by ordinal equality, so another spelling or a null language
    /// turns Japanese mode off.
    /// </summary>
    public const string JapaneseLanguage = "日本語";

    public static class MetricKeys
    {
        public const string Click = "click";
        public const string Choice = "choice";
        public const string ChapterEndUrl = "ch_end_url";
        public const string DramaEndUrl = "dr_end_url";
    }

    /// <summary>
    /// May be null, in which case the metrics calls are skipped.
    /// </summary>
    internal readonly AnalyticsService? analytics;
    internal readonly MinigameRegistry minigames;
    internal readonly I18NTable texts;
    internal readonly GameUIPresenter presenter;
    internal readonly LoadingUI loading;
    private PlayContext? context;

    /// <summary>
    /// Building the presenter also registers it with the content module as the story's view, so
    /// this has an effect beyond the object itself.
    /// </summary>
    public GameMenuController(AnalyticsService? analytics, MinigameRegistry minigames, I18NTable texts, GameUIView screen, LoadingUI loading)
    {
        this.analytics = analytics;
        this.minigames = minigames;
        this.texts = texts;
        this.loading = loading;
        presenter = new GameUIPresenter(screen);
    }

    public GameUIPresenter Presenter => presenter;

    /// <summary>
    /// The mode is not stored here: the presenter passes it to the screen and reads it back from
    /// the text box, giving false if there is none.
    /// </summary>
    public void SetLanguage(string? language) => presenter.IsJapaneseMode = string.Equals(language, JapaneseLanguage, StringComparison.Ordinal);

    public bool IsJapaneseMode() => presenter.IsJapaneseMode;

    /// <summary>
    /// Must run before the story adds its first choice, because the presenter throws when it has to
    /// price one without a host.
    /// </summary>
    public void Init(DramaData drama, Action uploadSave, Action playFromSave, GameServerApi client, MainMenuController ui, SaveManager save,
        TextBacklogModule backlog, Action<PlayerStatus?> updateUserStatus, Action<string?, Action?> showNetworkError)
    {
        var c = new PlayContext(this, drama, uploadSave, playFromSave, client, ui, save, backlog, updateUserStatus, showNetworkError);
        context = c;
        // Both balances start hidden; pricing a choice or ending a chapter brings them up when
        // needed.
        ui.ShowRubyBalance(false);
        ui.ShowTicketBalance(false);
        ui.onRestartGame = c.RestartGame;
        // The callback captures this context rather than the field, so an answer arriving after a
        // later Init fills the session that asked for it. A failure is only logged and leaves the
        // list null.
        client.GetLocalProducts(list => c.localProducts = list, error => Log.Error(error));
        c.UpdateHomeButtonVisible();
        // Like onRestartGame above, this points the shell at the new context in place of the
        // previous one.
        ui.SetBackKeyHandler(c.HandleBackKey);
        var host = c.BuildHost();
        // One object serves both sides: the content module reports story events to it, and the
        // presenter asks it for prices, purchases and the backlog text.
        Content.SetHost(host);
        presenter.SetHost(host);
    }

    /// <summary>
    /// Only the drama-list button is wrapped, so that its click is recorded before the action runs;
    /// the record is made even when the action is null.
    /// </summary>
    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        presenter.ShowChapterEnd(freeRestart, onRestart, onContinue, () =>
        {
            analytics?.AddMetricsRecord(MetricKeys.Click, [MetricKeys.ChapterEndUrl]);
            onDramaList?.Invoke();
        });

    /// <summary>
    /// Works like ShowChapterEnd but records the click under its own key, so the two dialogs can be
    /// told apart in the metrics.
    /// </summary>
    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) =>
        presenter.ShowGameEnd(onRestartChapter, onRestartEpisode, onSelectSeason, () =>
        {
            analytics?.AddMetricsRecord(MetricKeys.Click, [MetricKeys.DramaEndUrl]);
            onDramaList?.Invoke();
        });

    /// <summary>The host object: one callback per operation of the two host interfaces, and nothing else.</summary>
    public sealed class HostCallbacks : StoryHost, StoryQuestionHost
    {
        /// <summary>
        /// Any of these callbacks may stay null; the methods below then do nothing or return a
        /// neutral value.
        /// </summary>
        public Action<string>? onInput;
        public Func<string?, string, string?, bool>? onChoice;
        public Action<string?>? onChapterEnd;
        public Action<string?, string?>? onJumpToChapter;
        public Action<string?>? onEpisodeEnd;
        public Action<bool>? pause;
        public Func<string?, int>? getChoicePrice;
        public Action<string?, Action>? purchaseChoice;
        public Func<string?>? getBacklogText;
        public Action<bool>? setTextBoxShown;
        public Action<bool>? setChoicesShown;
        public Action<bool>? onBacklogVisible;

        public void OnInput(string nextCommandId) => onInput?.Invoke(nextCommandId);
        /// <summary>
        /// Without a callback the choice is refused.
        /// </summary>
        public bool OnChoice(string? commandId, string nextCommandId, string? purchaseId) => onChoice?.Invoke(commandId, nextCommandId, purchaseId) ?? false;
        public void OnChapterEnd(string? commandId) => onChapterEnd?.Invoke(commandId);
        public void OnJumpToChapter(string? commandId, string? nextChapterId) => onJumpToChapter?.Invoke(commandId, nextChapterId);
        public void OnEpisodeEnd(string? commandId) => onEpisodeEnd?.Invoke(commandId);
        public void Pause(bool paused) => pause?.Invoke(paused);
        /// <summary>
        /// Without a callback the price is 0, which the presenter treats as free and runs without a
        /// purchase.
        /// </summary>
        public int GetChoicePrice(string? purchaseId) => getChoicePrice?.Invoke(purchaseId) ?? 0;
        /// <summary>
        /// The callback has to call onComplete itself after a successful purchase, as the presenter
        /// continues the choice only from there.
        /// </summary>
        public void PurchaseChoice(string? purchaseId, Action onComplete) => purchaseChoice?.Invoke(purchaseId, onComplete);
        public string? GetBacklogText() => getBacklogText?.Invoke();
        public void SetTextBoxShown(bool shown) => setTextBoxShown?.Invoke(shown);
        public void SetChoicesShown(bool shown) => setChoicesShown?.Invoke(shown);
        public void OnBacklogVisible(bool visible) => onBacklogVisible?.Invoke(visible);
    }
}
