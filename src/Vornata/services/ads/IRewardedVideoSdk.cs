namespace Vornata.Services;

/// <summary>How a rewarded-video show ended, as the rewarded-video service reports it.</summary>
public enum RewardedVideoShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Events of the rewarded-video service.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoReady(string placementId);
    void OnRewardedVideoError(string message);
    void OnRewardedVideoStart(string placementId);
    void OnRewardedVideoFinish(string placementId, RewardedVideoShowResult result);
}

/// <summary>The rewarded-video advertising service: initialise with a game id, ask a placement's readiness, show it.</summary>
public interface IRewardedVideoSdk
{
    bool IsSupported { get; }
    void AddListener(IRewardedVideoListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId);
}
