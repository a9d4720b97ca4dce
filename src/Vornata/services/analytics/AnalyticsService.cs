using Data;
using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// The application's one gateway to the analytics and attribution services, and the owner of the queue of
/// analytics records that ride to the game server on its login and status requests.
/// </summary>
public sealed class AnalyticsService : IAnalyticsSource
{
    private readonly AnalyticsPlatform _platform;
    private readonly CrashReportMetadata _crash;
    private readonly StepRunner _steps;
    private readonly string fileName = "anl.dat";
    private readonly int uploadLimit = 10000;
    private readonly int maxFileBytes = 100000;
    private readonly List<AnalyticsData> records;
    private bool recording = true;
    private StepHandle? pendingWrite;
    private int episodeId;
    private int chapterId;
    private Dictionary<string, string>? choiceMap;
    private string? referrer;

    public AnalyticsService(PlatformServiceSettings settings, CrashReportMetadata crash, StepRunner steps)
        : this(AnalyticsPlatform.CreateDesktop(settings), crash, steps) { }

    /// <param name="steps">Runs the delayed writes of the queue.</param>
    public AnalyticsService(AnalyticsPlatform platform, CrashReportMetadata crash, StepRunner steps)
    {
        _platform = platform;
        _crash = crash;
        _steps = steps;
        records = LoadQueue();

        try
        {
            var attribution = _platform.Attribution;
            attribution.Init(_platform.Settings.AttributionDevKey, _platform.ApplicationId);
            attribution.Start();
            attribution.SetOutOfStore(GetStoreChannel());
        }
        catch (Exception ex)
        {
            Log.Info("Unable to init AppsFlyer " + ex.Message);
        }
        InitFirebase();
        InitFB();
    }

    /// <summary>The queue, oldest first (for the tests and the server client's fakes).</summary>
    internal IReadOnlyList<AnalyticsData> Records => records;

    internal bool IsWritePending => pendingWrite is { IsRunning: true };

    internal string GetStoreChannel()
    {
        var parts = (_platform.ApplicationId ?? "").Split('.');
        return parts.Length >= 4 ? parts[3] : "googleplay";
    }

    // Attribution events.

    public void SendEpisodeCompleted(string episodeId) =>
        SendEvent("g_episode_completed", new Dictionary<string, string> { ["episodeid"] = episodeId });

    public void SendChapterCompleted(string chapterId) =>
        SendEvent("g_chapter_completed", new Dictionary<string, string> { ["chapterid"] = chapterId });

    public void SendLogin() => SendEvent("af_login", new Dictionary<string, string>());

    private void SendEvent(string name, Dictionary<string, string> values)
    {
        try
        {
            _platform.Attribution.SendEvent(name, values);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>Has no effect: records are sent by the server client, and the outside services flush themselves.</summary>
    public void Flush() { }

    public void SetEpisodeContext(int episode, int chapter, Dictionary<string, string>? choices)
    {
        episodeId = episode;
        chapterId = chapter;
        choiceMap = choices;
    }

    // Start of the analytics and messaging service; each mark tells a crash report how far it got.

    private void InitFirebase()
    {
        _crash.SetFirebase("in");
        try
        {
            _platform.Firebase.CheckAndFixDependencies(OnFirebaseDependencies);
        }
        catch (Exception ex)
        {
            _crash.SetFirebase("ex " + ex.GetType().Name);
        }
    }

    private void OnFirebaseDependencies(AnalyticsDependencyStatus status)
    {
        _crash.SetFirebase("cw");
        if (status == AnalyticsDependencyStatus.Available)
        {
            var firebase = _platform.Firebase;
            firebase.SetAnalyticsCollectionEnabled(true);
            firebase.TokenReceived += OnFirebaseTokenReceived;
            firebase.MessageReceived += OnFirebaseMessageReceived;
            _crash.SetFirebase("rd");
        }
        else
        {
            _crash.SetFirebase("er " + status);
            Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
        }
    }

    private void OnFirebaseTokenReceived(string token)
    {
        _crash.SetFirebase("tr");
        SubscribeToTopic("allDevices.any");
    }

    private void SubscribeToTopic(string topic)
    {
        var full = (_platform.Settings.DevelopmentBuild ? "dev" : "prod") + "." + topic;
        try
        {
            _platform.Firebase.SubscribeToTopic(full, ok => { if (ok) _crash.SetFirebase("st"); });
        }
        catch (Exception)
        {
            // A failed subscription leaves no mark; nothing else depends on it.
        }
    }

    private static void OnFirebaseMessageReceived(string? sender) => Log.Info("Received a new message from: " + sender);

    // App events and the deferred deep link.

    private void InitFB()
    {
        if (string.IsNullOrEmpty(_platform.Settings.FacebookAppId)) return;
        var facebook = _platform.Facebook;
        if (facebook.IsInitialized)
        {
            ActivateAndFetchLink();
            return;
        }
        facebook.Init(() =>
        {
            if (!facebook.IsInitialized) Log.Info("Failed to Initialize the Facebook SDK");
            else ActivateAndFetchLink();
        });
    }

    private void ActivateAndFetchLink()
    {
        _platform.Facebook.ActivateApp();
        _platform.Facebook.FetchDeferredAppLinkData(ParseLink);
    }

    internal void ParseLink(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        try
        {
            var uri = new Uri(link);
            var host = uri.Host;
            var query = uri.Query.TrimStart('?');
            var values = new Dictionary<string, string?>(StringComparer.Ordinal);
            if (query.Length > 0)
            {
                foreach (var item in query.Split('&'))
                {
                    var parts = item.Split('=');
                    values.Add(parts[0], parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : null);
                }
            }
            if (host == "referrer" && values.TryGetValue("referrer", out var value)) referrer = value;
        }
        catch (Exception)
        {
            Log.Error("Error parsing deeplink: " + link);
        }
    }

    // Install referrer for the login request.

    public string GetReferrer() => referrer ?? GetNativeReferrer();

    private string GetNativeReferrer()
    {
        if (referrer is not null) return referrer;
        referrer = _platform.Referrer.GetReferrer();
        return referrer ?? "";
    }

    // The record queue.

    private List<AnalyticsData> LoadQueue()
    {
        List<AnalyticsData>? list = null;
        try
        {
            var bytes = _platform.FileStore.ReadBytes(fileName);
            if (bytes is not null && bytes.Length <= maxFileBytes) list = AnalyticsQueueCodec.Decode(bytes);
        }
        catch (Exception)
        {
            list = null;
        }
        if (list is null || list.Count == 0 || list[0] is null) return new List<AnalyticsData>();
        // Records of a type this build does not know come back empty; they cannot be uploaded.
        list.RemoveAll(r => r is null);
        return list;
    }

    public void AddMetricsRecord(string key, List<string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        try
        {
            if (choiceMap is not null && key == "choice" && values.Count == 1 && values[0] is { } v
                && choiceMap.TryGetValue(v, out var mapped))
                values[0] = mapped;
        }
        catch (Exception)
        {
            // An unmapped choice is still worth recording as it is.
        }
        AddRecord(new MetricsAnalyticsData
        {
            episode_id = episodeId,
            chapter_id = chapterId,
            key = key,
            value = string.Join(";", values.Select(x => x ?? "")),
        });
    }

    public void AddReviewRecord(int star) => AddRecord(new ReviewAnalyticsData { star = star });

    public void AddAssetDownloadRecord(int assetCount, int milliseconds) => AddRecord(new AssetDownloadAnalyticsData
    {
        episode_id = episodeId,
        chapter_id = chapterId,
        asset_num = assetCount,
        ms = milliseconds,
    });

    public void AddRecord(AnalyticsData? record)
    {
        if (record is null || !recording) return;
        if (!FitsAlone(record.ToJson()))
        {
            // It could never be uploaded, and at the head of the queue it would hold back every record behind it.
            Log.Warning($"Analytics record {record.id} ({record.type}) is too large to upload and was dropped");
            return;
        }
        records.Add(record);
        Write();
    }

    private const string UploadStart = "{\"list\":[";
    private const string UploadEnd = "]}";

    private bool FitsAlone(string json) => UploadStart.Length + json.Length <= uploadLimit - UploadEnd.Length;

    public void Write()
    {
        if (pendingWrite is not null) _steps.Stop(pendingWrite);
        pendingWrite = _steps.Start(WriteAfter1s());
    }

    private IEnumerator<StepWait?> WriteAfter1s()
    {
        yield return StepWait.Seconds(1f);
        pendingWrite = null;
        WriteNow();
    }

    private void WriteNow()
    {
        try
        {
            var bytes = EncodeCapped();
            if (bytes is not null) _platform.FileStore.WriteBytes(fileName, bytes);
        }
        catch (Exception ex)
        {
            // The queue stays in memory; the next change writes again.
            Log.Warning("Analytics queue not written: " + ex.Message);
        }
    }

    /// <summary>
    /// The stored queue, cut from the oldest end until it fits the size the next start accepts: a larger file
    /// would be thrown away whole.
    /// </summary>
    private byte[]? EncodeCapped()
    {
        var bytes = AnalyticsQueueCodec.Encode(records);
        var dropped = 0;
        while (bytes is not null && bytes.Length > maxFileBytes && records.Count > 0)
        {
            var excess = (long)bytes.Length - maxFileBytes;
            var drop = (int)Math.Clamp(excess * records.Count / bytes.Length + 1, 1, records.Count);
            records.RemoveRange(0, drop);
            dropped += drop;
            bytes = AnalyticsQueueCodec.Encode(records);
        }
        if (dropped > 0) Log.Warning($"Analytics queue too large for its file: {dropped} oldest records dropped");
        return bytes;
    }

    internal string BuildUploadJson(int limit)
    {
        var text = new System.Text.StringBuilder(UploadStart);
        var budget = limit - UploadEnd.Length;
        if (text.Length > budget) return "";
        var added = 0;
        var removed = false;
        for (var i = 0; i < records.Count; i++)
        {
            var json = records[i].ToJson();
            if (json.Length == 0) continue;
            if (UploadStart.Length + json.Length > budget)
            {
                // Stored by an earlier run; it can never be sent, so it must not block the queue.
                Log.Warning($"Analytics record {records[i].id} ({records[i].type}) is too large to upload and was dropped");
                records.RemoveAt(i--);
                removed = true;
                continue;
            }
            var needed = text.Length + (added > 0 ? 1 : 0) + json.Length;
            if (needed > budget) break;
            if (added > 0) text.Append(',');
            text.Append(json);
            added++;
        }
        if (removed) Write();
        text.Append(UploadEnd);
        return text.ToString();
    }

    // Upload contract of the server client.

    public bool HasPending() => recording && records.Count > 0;

    public string GetPayload() => BuildUploadJson(uploadLimit);

    public void Remove(ISet<string>? ids)
    {
        if (ids is null) return;
        if (records.RemoveAll(r => ids.Contains(r.id)) > 0) Write();
    }

    public void StopRecording() => recording = false;
}
