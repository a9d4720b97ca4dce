namespace Vornata.Player;

/// <summary>
/// What the text content module asks of the story screen. The screen owns all presentation:
/// typing speed, layout and the modal dialog. Every call comes from the main thread.
/// </summary>
public interface StoryView
{
    void SetTextBoxVisible(bool visible);

    /// <summary>A new line with this speaker name; the view starts its typing reveal.</summary>
    void ShowText(string? speaker, string? text);

    void SetTextBackgroundAlpha(float alpha);

    /// <summary>Shows the whole current text at once.</summary>
    void SkipTyping();

    /// <summary>True when no typing reveal is running.</summary>
    bool IsTypingDone();

    void SetAutoIndicator(bool on);

    /// <summary>Shows or hides the icon that tells the reader a tap goes on.</summary>
    void SetReadyIcon(bool ready);

    /// <summary>Removes every shown choice and hides the choice panel.</summary>
    void ClearQuestions();

    /// <summary>Adds one choice; <paramref name="onChoice"/> runs once the reader picked it and it may be taken (a paid choice after its purchase).</summary>
    void AddQuestion(string? text, string? purchaseID, Action onChoice);

    /// <summary>Closes the popup that is open.</summary>
    void HideModal();

    void ShowPopup(string? title, string? message, Action onClose);

    /// <summary>A question popup; exactly one of the two actions runs when it is answered.</summary>
    void ShowYesNoModal(string? title, string? message, Action onYes, Action onNo);
}
