/*
 * Supplies in-memory replacements for the SDKs, the referrer source and the file store that
 * AnalyticsService talks to. AnalyticsRig owns one of each and Create wires them into a new
 * service. The fakes note the calls they get, and a test sets their fields beforehand to choose
 * answers or failures. FakeFirebase keeps callbacks for the test to invoke later, while
 * FakeFacebook answers before its methods return.
 */
using Vornata.Services;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Services;

/// <summary>
/// Setup calls go into Calls in the order they came, events into Events. FailInit and FailEvents
/// make the matching method throw the given exception.
/// </summary>
internal sealed class FakeAttribution : IAttributionSdk
{
    public readonly List<string> Calls = new();
    public readonly List<(string Name, Dictionary<string, string> Values)> Events = new();
    public Exception? FailInit;
    public Exception? FailEvents;

    public void Init(string devKey, string appId)
    {
        // The call is noted before the throw, so a failed Init still shows in Calls. SendEvent
        // throws first and leaves no trace of a failed event.
        Calls.Add($"init {devKey} {appId}");
        if (FailInit is not null) throw FailInit;
    }

    public void Start() => Calls.Add("start");
    public void SetOutOfStore(string source) => Calls.Add("store " + source);

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (FailEvents is not null) throw FailEvents;
        // The values are copied, so the entry stays as sent even if the caller reuses its
        // dictionary.
        Events.Add((name, values.ToDictionary(p => p.Key, p => p.Value)));
    }
}

internal sealed class FakeFirebase : IFirebaseSdk
{
    /// <summary>
    /// Holds the callback of the dependency check until the test invokes it with a status. It stays
    /// null if no check was made or FailCheck was thrown.
    /// </summary>
    public Action<AnalyticsDependencyStatus>? PendingCheck;
    public Exception? FailCheck;
    /// <summary>
    /// Null means the setting was never touched, which differs from being switched off.
    /// </summary>
    public bool? CollectionEnabled;
    public readonly List<string> Topics = new();
    public Action<bool>? PendingSubscription;

    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onCompleted)
    {
        if (FailCheck is not null) throw FailCheck;
        PendingCheck = onCompleted;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public event Action<string>? TokenReceived;
    public event Action<string?>? MessageReceived;
    /// <summary>
    /// An event can be inspected only inside its own class, so this property lets tests see whether
    /// a token handler is attached.
    /// </summary>
    public bool HasTokenHandler => TokenReceived is not null;

    public void SubscribeToTopic(string topic, Action<bool> onCompleted)
    {
        Topics.Add(topic);
        // Keeps the latest callback only, whereas Topics keeps every topic.
        PendingSubscription = onCompleted;
    }

    public void RaiseToken(string token) => TokenReceived?.Invoke(token);
    public void RaiseMessage(string? sender) => MessageReceived?.Invoke(sender);
}

internal sealed class FakeFacebook : IFacebookSdk
{
    public readonly List<string> Calls = new();
    public string? Link;
    public bool InitSucceeds = true;

    public bool IsInitialized { get; set; }

    public void Init(Action onInitComplete)
    {
        Calls.Add("init");
        // The state is set before the callback, so code running inside it already sees whether the
        // start succeeded. With InitSucceeds false the callback still comes.
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Calls.Add("activate");

    public void FetchDeferredAppLinkData(Action<string?> onResult)
    {
        Calls.Add("fetch");
        onResult(Link);
    }
}

internal sealed class FakeReferrer : IInstallReferrerSource
{
    public string? Answer;
    public int Calls;

    public string? GetReferrer()
    {
        Calls++;
        return Answer;
    }
}

/// <summary>Files in memory; every write is noted with the runtime time it happened at.</summary>
internal sealed class MemoryFileStore : IAnalyticsFileStore
{
    public readonly Dictionary<string, byte[]> Files = new();
    public readonly List<double> WriteTimes = new();

    /// <summary>
    /// Hands out the stored array itself, or null for an unknown name.
    /// </summary>
    public byte[]? ReadBytes(string fileName) => Files.TryGetValue(fileName, out var b) ? b : null;

    public bool WriteBytes(string fileName, byte[] bytes)
    {
        WriteTimes.Add(RuntimeContext.Current.Time.Time);
        Files[fileName] = bytes;
        return true;
    }
}

/// <summary>
/// Set Store, Settings and ApplicationId before calling Create, which reads them at that moment.
/// Each call makes another service on the same fakes; giving one store to two rigs imitates a
/// restart with the file kept.
/// </summary>
internal sealed class AnalyticsRig
{
    public FakeAttribution Attribution { get; } = new();
    public FakeFirebase Firebase { get; } = new();
    public FakeFacebook Facebook { get; } = new();
    public FakeReferrer Referrer { get; } = new();
    public IAnalyticsFileStore Store { get; set; } = new MemoryFileStore();
    public PlatformServiceSettings Settings { get; set; } = new();
    public string ApplicationId { get; set; } = "app.vornata.player";

    /// <summary>Runs the delayed writes of the services made here.</summary>
    public StepRunner Steps { get; } = new();

    /// <param name="crash">Where the start marks go; marks of their own by default.</param>
    public AnalyticsService Create(CrashReportMetadata? crash = null) => new(new AnalyticsPlatform
    {
        Settings = Settings,
        ApplicationId = ApplicationId,
        Attribution = Attribution,
        Firebase = Firebase,
        Facebook = Facebook,
        Referrer = Referrer,
        FileStore = Store,
    }, crash ?? CrashReportMetadata.Desktop(), Steps);
}
