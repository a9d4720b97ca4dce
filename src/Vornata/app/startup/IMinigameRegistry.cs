namespace Vornata.Player;

/// <summary>What the start-up and the in-story menus need of the minigames.</summary>
public interface IMinigameRegistry
{
    IReadOnlyCollection<string> GetNames();
    void SetPoints(int points);
    void SetAvailable(bool available);
    /// <summary>Starts a game; it asks for each round's outcome through <paramref name="onRequestResult"/>.</summary>
    void StartGame(string? name, Action<Action<int, string?>> onRequestResult, Action onResult, Action onExit);
    bool IsPlaying();
    void StopGame();
}
