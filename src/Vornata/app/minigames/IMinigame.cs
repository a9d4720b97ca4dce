namespace Vornata.Player.Kestrin;

/// <summary>
/// A minigame screen the shell starts by name. The host decides every round's outcome: the game asks for
/// it through <c>requestResult</c>, and the host answers once with the points won and the winning symbol.
/// </summary>
public interface IMinigame
{
    string GetName();

    /// <summary>Shows the game ready for play; <paramref name="onExit"/> follows once the game has closed.</summary>
    void StartGame(Action<Action<int, string?>>? requestResult, Action? onRoundEnd, Action? onExit);

    void Exit();

    /// <summary>Whether a new round may start now (false while the server's cool-down runs).</summary>
    void SetAvailable(bool value);

    /// <summary>The user's point balance, for display.</summary>
    void SetPoints(int value);
}
