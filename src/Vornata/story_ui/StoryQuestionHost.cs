namespace Vornata.Player.UI;

/// <summary>
/// What the story screen asks of the in-story menus: choice prices and purchases, the backlog text, and
/// what the screen shows.
/// </summary>
public interface StoryQuestionHost
{
    /// <summary>The choice's price; below 1 means free or already paid.</summary>
    int GetChoicePrice(string? purchaseId);

    /// <summary>Buys the choice; <paramref name="onComplete"/> runs once the purchase went through, and not at all otherwise.</summary>
    void PurchaseChoice(string? purchaseId, Action onComplete);

    /// <summary>Everything read so far.</summary>
    string? GetBacklogText();

    void SetTextBoxShown(bool shown);

    void SetChoicesShown(bool shown);

    /// <summary>The backlog is now open (true) or closed (false).</summary>
    void OnBacklogVisible(bool visible);
}
