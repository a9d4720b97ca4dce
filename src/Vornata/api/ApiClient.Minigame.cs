using Vornata.Api;

namespace Vornata.Player;

public sealed partial class ApiClient
{
    /// <summary>Plays the minigame once; the server decides the outcome.</summary>
    public void RequestMinigameStart(Action<Api013001Response> onResult, Action<string>? onFailure) =>
        SendRequest(FillHeaders(MinigameStartMessages.HeaderList, null, null, null, null), new Api013001Request(), onResult, onFailure);

    /// <summary>Claims the extra reward of the last play after a rewarded video.</summary>
    public void RequestMinigameAdBonus(Action<Api013002Response> onResult, Action<string>? onFailure) =>
        SendRequest(FillHeaders(MinigameAdBonusMessages.HeaderList, null, null, null, null), new Api013002Request(), onResult, onFailure);
}
