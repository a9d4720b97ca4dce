namespace Vornata.Services;

/// <summary>Attribution on the desktop: events go to the event log. The developer key is never written.</summary>
public sealed class DesktopAttribution(DesktopEventLog log) : IAttributionSdk
{
    private bool _initialized;

    public void Init(string devKey, string appId)
    {
        _initialized = true;
        log.Append("attribution", "init", new Dictionary<string, string> { ["app_id"] = appId ?? "" });
    }

    public void Start()
    {
        if (!_initialized) throw new InvalidOperationException("attribution not initialised");
        log.Append("attribution", "start");
    }

    public void SetOutOfStore(string source) =>
        log.Append("attribution", "out_of_store", new Dictionary<string, string> { ["source"] = source ?? "" });

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => log.Append("attribution", name, values);
}

/// <summary>Analytics and messaging on the desktop: dependencies are there at once; no messages ever arrive.</summary>
public sealed class DesktopFirebase(DesktopEventLog log) : IFirebaseSdk
{
    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onCompleted) => onCompleted(AnalyticsDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) =>
        log.Append("analytics", "collection", new Dictionary<string, string> { ["enabled"] = enabled ? "true" : "false" });

    public event Action<string>? TokenReceived { add { } remove { } }
    public event Action<string?>? MessageReceived { add { } remove { } }

    public void SubscribeToTopic(string topic, Action<bool> onCompleted)
    {
        log.Append("analytics", "subscribe", new Dictionary<string, string> { ["topic"] = topic });
        onCompleted(true);
    }
}

/// <summary>App events on the desktop: initialised at once; the deferred deep link is a configuration value.</summary>
public sealed class DesktopFacebook(DesktopEventLog log, string deferredDeepLink) : IFacebookSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => log.Append("app_events", "activate");

    public void FetchDeferredAppLinkData(Action<string?> onResult) =>
        onResult(string.IsNullOrEmpty(deferredDeepLink) ? null : deferredDeepLink);
}

/// <summary>The install referrer on the desktop: a configuration value, none when empty.</summary>
public sealed class DesktopInstallReferrer(string referrer) : IInstallReferrerSource
{
    public string? GetReferrer() => string.IsNullOrEmpty(referrer) ? null : referrer;
}
