using Vornata.Runtime.Core;

namespace Vornata.Player.Kestrin;

/// <summary>
/// The minigames of the process by name, so the shell can start one the server names without knowing its
/// type. Main thread only; games register once and are never removed.
/// </summary>
public static class MinigameRegistry
{
    private static readonly ContextSlot<Dictionary<string, IMinigame>> s_games = new(static () => new());
    private static readonly ContextSlot<int> s_points = new();
    private static readonly ContextSlot<IMinigame?> s_current = new();

    private static Dictionary<string, IMinigame> Games => s_games.Value;

    public static void Register(IMinigame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var name = game.GetName();
        if (!Games.TryAdd(name, game))
            Log.Error("Error: minigame " + name + " is already registered at Minigames");
    }

    public static List<string> GetNames() => new(Games.Keys);

    /// <summary>Not kept: a game registered later does not hear of it.</summary>
    public static void SetAvailable(bool value)
    {
        foreach (var game in Games.Values.ToArray()) game.SetAvailable(value);
    }

    public static void SetPoints(int value)
    {
        foreach (var game in Games.Values.ToArray()) game.SetPoints(value);
        s_points.Value = value;
    }

    /// <summary>An empty or unknown name is ignored and none of the callbacks is ever called.</summary>
    public static void StartGame(string? name, Action<Action<int, string?>>? requestResult, Action? onRoundEnd, Action? onExit)
    {
        if (string.IsNullOrEmpty(name) || !Games.TryGetValue(name, out var game)) return;
        s_current.Value = game;
        game.StartGame(requestResult, onRoundEnd, () =>
        {
            s_current.Value = null;
            onExit?.Invoke();
        });
        game.SetPoints(s_points.Value);
    }

    /// <summary>Forgets the running game at once; the game itself may still be closing.</summary>
    public static void StopGame()
    {
        if (s_current.Value is not { } game) return;
        game.Exit();
        s_current.Value = null;
    }

    public static bool IsPlaying() => s_current.Value is not null;
}
