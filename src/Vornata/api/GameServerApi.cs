using Vornata.Api;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// The one object through which the screens talk to the game server: one operation per server call, replies
/// turned into the application's own records. Keeps what it learned since start-up (story id, episodes, shop,
/// banners, languages, constants, texts, resource list, story data) and the files "const.dat", "drama.dat"
/// and "lang.dat".
/// </summary>
public sealed partial class GameServerApi
{
    public const string LangFile = "lang.dat";
    public const string ConstantsFile = "const.dat";
    public const string DramaFile = "drama.dat";

    /// <summary>The OAuth client the application signs in as.</summary>
    public const string OAuthClientId = "2";

    private readonly ApiClient client;
    private readonly IAnalyticsSource? analytics;
    private readonly ApiServerSettings settings;
    private readonly CrashReportMetadata crash;
    private string? language;
    private string? packageName;
    private int dramaId;
    private DramaSex dramaSex;
    private List<EpisodeInfo>? episodes;
    private List<ShopProduct>? shopProducts;
    private List<ShopExchangeItem>? exchangeItems;
    private List<PromoBanner>? banners;
    private List<ResourceListEntry>? resourceList;
    private Dictionary<string, string>? constants;
    private List<LanguageEntry>? languages;
    private Data.I18NData? i18n;
    private string? userId;
    private Data.DramaData? dramaData;

    private GameServerApi(string? packageName, string? uuid, string? guid, IAnalyticsSource? analytics, ApiServerSettings settings,
        CrashReportMetadata crash, StepRunner steps, ApiTransportOptions? transport, PackageRequests packageRequests)
    {
        this.crash = crash;
        dramaId = -1;
        PackageRequests = packageRequests;
        this.packageName = packageName;
        this.analytics = analytics;
        this.settings = settings;
        client = new ApiClient(packageName, settings.ServerUrl, settings.OAuthUrl, OAuthClientId, settings.OAuthClientSecret,
            uuid ?? "", guid ?? "", AndroidDeviceInfo.GetVersionName(),
            analytics is null ? null : new AnalyticsBridge(analytics), ClientAppType.First, steps, transport);
    }

    /// <summary>The facade over the server, token service and secret of the run's configuration.</summary>
    public static GameServerApi Create(string? packageName, string? uuid, string? guid, IAnalyticsSource? analytics,
        ApiServerSettings settings, CrashReportMetadata crash, StepRunner steps, ApiTransportOptions? transport = null,
        PackageRequests? packageRequests = null) =>
        new(packageName, uuid, guid, analytics, settings, crash, steps, transport, packageRequests ?? new PackageRequests());

    /// <summary>The request runner the story packages' providers share.</summary>
    public PackageRequests PackageRequests { get; }

    public ApiClient Client => client;
    public string? PackageName => packageName;
    public string? Language => language;
    public int DramaId => dramaId;
    public DramaSex DramaSex => dramaSex;
    public IReadOnlyList<EpisodeInfo>? Episodes => episodes;
    public IReadOnlyList<ShopProduct>? ShopProducts => shopProducts;
    public IReadOnlyList<ShopExchangeItem>? ExchangeItems => exchangeItems;
    public IReadOnlyDictionary<string, string>? Constants => constants;
    public string? UserId => userId;
    public Data.DramaData? DramaData => dramaData;

    public void SetOnMaintenance(MaintenanceHandler? handler) =>
        client.onMaintenance = handler is null ? null : (till, fb, vk) => handler(till, fb, vk);

    public void SetOnForceUpdate(Action? handler) => client.onForceUpdate = handler;

    public void GetUserStatus(Action<PlayerStatus?> onFinished, Action<string> onFailure) =>
        client.GetUserStatus(reply => onFinished(ConvertUserStatus(reply.status)), onFailure);

    /// <summary>The screens' form of a "050001" block; none for a reply without one.</summary>
    internal PlayerStatus? ConvertUserStatus(UserStatus? status)
    {
        if (status is null) return null;
        string? title = null;
        if (languages is not null)
            foreach (var entry in languages)
                if (entry.id == status.lang) { title = entry.title; break; }
        return new PlayerStatus
        {
            userId = status.identifier,
            language = title,
            points = status.point,
            tickets = status.ticket,
            rubies = status.ruby,
            freeTicketTime = status.freeTicketTimeStamp,
            videoBonusTime = status.videoBonusTimeStamp,
        };
    }

    /// <summary>The client's analytics slots over the analytics service.</summary>
    private sealed class AnalyticsBridge(IAnalyticsSource source) : ApiAnalyticsDelegate
    {
        public bool HasPendingRecords() => source.HasPending();
        public string GetUploadPayload() => source.GetPayload();
        public void RemoveRecords(List<string>? ids) =>
            source.Remove(ids is null ? null : new SortedSet<string>(ids, StringComparer.Ordinal));
        public void StopRecording() => source.StopRecording();
    }
}
