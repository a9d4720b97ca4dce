using Vornata.Runtime.Render;

namespace Vornata.Player.UI;

/// <summary>
/// The one link between the text content module and the story screen: turns every view call of the
/// module into operations on the screen's parts, and asks its host for choice prices, purchases and
/// the backlog text. It keeps no story state of its own.
/// </summary>
public sealed class GameUIPresenter : StoryView, IRenderModule
{
    private readonly GameUIView view;
    private StoryQuestionHost? host;

    /// <summary>Registers with the content module as the view of <paramref name="view"/>.</summary>
    public GameUIPresenter(GameUIView view)
    {
        this.view = view;
        view.OnBacklogVisible = OnBacklogVisible;
        Content.SetView(this);
    }

    public GameUIView View => view;
    public StoryQuestionHost? Host => host;

    public void SetHost(StoryQuestionHost? host) => this.host = host;

    public bool IsJapaneseMode
    {
        get => view.TextBox?.IsJapaneseMode ?? false;
        set => view.IsJapaneseMode = value;
    }

    // ---- the content module's view ----

    public void SetTextBoxVisible(bool visible)
    {
        view.TextBox?.SetVisible(visible);
        host?.SetTextBoxShown(visible);
    }

    public void ShowText(string? speaker, string? text)
    {
        view.TextBox?.SetSpeaker(speaker);
        view.TextBox?.SetText(text);
    }

    public void SetTextBackgroundAlpha(float alpha) => view.TextBox?.SetBackgroundAlpha(alpha);

    public void SkipTyping() => view.TextBox?.SkipTyping();

    public bool IsTypingDone() => view.TextBox?.IsTypingDone() ?? true;

    public void SetAutoIndicator(bool on) => view.TextBox?.SetAutoIndicator(on);

    public void SetReadyIcon(bool ready) => view.TextBox?.SetReadyIcon(ready);

    public void ClearQuestions()
    {
        view.Questions?.Clear();
        view.Questions?.SetVisible(false);
        host?.SetChoicesShown(false);
    }

    public void AddQuestion(string? text, string? purchaseID, Action onChoice)
    {
        var h = RequireHost();
        view.Questions?.SetVisible(true);
        h.SetChoicesShown(true);
        var price = h.GetChoicePrice(purchaseID);
        view.Questions?.AddChoice(text, price, () => ProcessQuestion(purchaseID, onChoice));
    }

    /// <summary>
    /// A click: the price is asked again, so a choice bought or made free since the panel was filled
    /// runs at once; otherwise the host buys it and the click is processed again once it went through.
    /// </summary>
    private void ProcessQuestion(string? id, Action onComplete)
    {
        var h = RequireHost();
        if (h.GetChoicePrice(id) < 1)
        {
            onComplete();
            return;
        }
        h.PurchaseChoice(id, () => ProcessQuestion(id, onComplete));
    }

    private StoryQuestionHost RequireHost() =>
        host ?? throw new InvalidOperationException("The story screen has no question host: choices cannot be priced.");

    public void HideModal() => view.Modal?.CloseAllModals();

    public void ShowPopup(string? title, string? message, Action onClose) => view.Modal?.ShowMessage(title, message, onClose);

    public void ShowYesNoModal(string? title, string? message, Action onYes, Action onNo) =>
        view.Modal?.ShowYesNoModal(title, message, onYes, onNo);

    // ---- drawing for the engine ----

    public int GetOrder() => view.GetOrder();

    public void RenderTo(RenderTexture? target) => view.RenderTo(target);

    public void SetVisible(bool visible) => view.SetVisible(visible);

    // ---- for the in-story menus ----

    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        view.Modal?.ShowChapterEnd(freeRestart, onRestart, onContinue, onDramaList);

    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) =>
        view.Modal?.ShowGameEnd(onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList);

    public void CloseBacklog() => view.CloseBacklog();

    public bool CancelTopmost() => view.CancelTopmost();

    /// <summary>The backlog button (true) or the backlog closing (false); a blank backlog opens nothing.</summary>
    public void OnBacklogVisible(bool visible)
    {
        if (host is null) return;
        if (!visible)
        {
            host.OnBacklogVisible(false);
            return;
        }
        var text = host.GetBacklogText();
        if (IsBlank(text))
        {
            host.OnBacklogVisible(false);
            return;
        }
        view.ShowBacklog(text);
        host.OnBacklogVisible(true);
    }

    private static bool IsBlank(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var c in text)
            if (!char.IsWhiteSpace(c)) return false;
        return true;
    }
}
