namespace Vornata.Services;

/// <summary>The attribution service: started once with its developer key, then told of a few events.</summary>
public interface IAttributionSdk
{
    void Init(string devKey, string appId);
    void Start();
    void SetOutOfStore(string source);
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

public enum AnalyticsDependencyStatus
{
    Available = 0,
    Missing = 1,
    Disabled = 2,
    UpdateRequired = 3,
    Other = 4,
}

/// <summary>The analytics and messaging service: a dependency check, collection on or off, a token and messages, topics.</summary>
public interface IFirebaseSdk
{
    /// <summary>Checks (and repairs) what the service needs; the result comes back on the main thread.</summary>
    void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onCompleted);
    void SetAnalyticsCollectionEnabled(bool enabled);
    event Action<string>? TokenReceived;

    /// <summary>A message arrived; the argument is its sender.</summary>
    event Action<string?>? MessageReceived;

    /// <summary>Subscribes messaging to a topic; the callback tells whether it succeeded.</summary>
    void SubscribeToTopic(string topic, Action<bool> onCompleted);
}

/// <summary>The app-events service, which also hands out the deferred deep link the install came with.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();

    /// <summary>The deferred app link's target address, or none when there is no link data.</summary>
    void FetchDeferredAppLinkData(Action<string?> onResult);
}

/// <summary>The install referrer the platform recorded for this installation, or none.</summary>
public interface IInstallReferrerSource
{
    string? GetReferrer();
}

/// <summary>Bytes of a named file of the local file store; the store keeps a backup of the previous version.</summary>
public interface IAnalyticsFileStore
{
    byte[]? ReadBytes(string fileName);
    bool WriteBytes(string fileName, byte[] bytes);
}
