using Vornata.Api;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>
    /// One generator for every pick of a run: generators seeded from the clock one after another repeat each
    /// other. Tests seed their own.
    /// </summary>
    internal Random SymbolPicks { get; set; } = new();

    /// <summary>Plays the minigame once; the server decides the points and the prize.</summary>
    public void RequestMinigameStart(Action<MinigameResult?, PlayerStatus?> onFinished, Action<string> onFailure) =>
        client.RequestMinigameStart(reply => onFinished(ConvertMinigame(reply.result), ConvertUserStatus(reply.status)), onFailure);

    /// <summary>Claims the reward of a rewarded video after a play; it reaches the user through the new balances.</summary>
    public void RequestMinigameAdBonus(Action<PlayerStatus?> onFinished, Action<string> onFailure) =>
        client.RequestMinigameAdBonus(reply => onFinished(ConvertUserStatus(reply.status)), onFailure);

    // A reply without a result has no play to show.
    private MinigameResult? ConvertMinigame(AdRewardStatus? result) => result is null ? null : new MinigameResult
    {
        points = Math.Max(0, result.point),
        symbol = Symbol(result.prize),
        ad = result.ad,
        adNetwork = result.adnetwork,
        isAvailable = result.is_available,
        availableAt = result.available_at,
    };

    internal string? Symbol(int prize) => prize switch
    {
        1 => Either("cherry", "heart"),
        2 => Either("lemon", "rabbit"),
        3 => "Corvane",
        4 => Either("kun", "chan"),
        5 => "seven",
        _ => null,
    };

    private string Either(string first, string second) => SymbolPicks.Next(2) == 0 ? first : second;
}
