using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// The controller of the running application: owns the long-lived services, runs the start-up chain from the
/// settings file to a playing chapter, and afterwards serves chapter play, the user status and pause handling.
/// One exists per run; it stays alive through the callbacks it registers.
/// </summary>
public sealed partial class AppController
{
    public const string SettingsFile = "cfg.dat";
    public const string NetworkDefaultError = "NETWORK_DEFAULT_ERROR";

    internal readonly ApiServerSettings serverSettings;
    internal readonly ApiIdentity deviceIdentity;
    internal readonly AdsService adsService;
    internal readonly AnalyticsService analytics;
    internal readonly GameServerApi serverApi;
    internal readonly GameMenuController gameMenu;
    internal readonly MainMenuController mainMenu;
    internal readonly SaveManager saveManager;
    internal readonly LoadingUI loading;
    internal readonly I18NTable texts;
    private readonly LocalNotificationScheduler notifications;
    internal readonly CrashReportMetadata crash;
    internal readonly StepRunner steps;
    private readonly AppLifecycleHook lifecycleHook;
    private readonly BackgroundDecoding? decoding;
    internal SaveData? lastUploadedSave;
    internal DateTime lastUploadTime = DateTime.MinValue;
    internal bool playStarted;
    internal bool saveManagerLoaded;
    internal bool startAdOffered;
    internal StepHandle? ticketRefillWait;

    /// <summary>Takes its parts as <see cref="AppComposition"/> made them; <see cref="StartSequence"/> starts it.</summary>
    public AppController(AppServiceSet services, I18NTable texts, MainMenuController mainMenu, GameMenuController gameMenu, LoadingUI loading)
    {
        this.texts = texts;
        this.loading = loading;
        serverSettings = services.ServerSettings;
        deviceIdentity = services.Identity;
        adsService = services.Ads;
        saveManager = services.Saves;
        analytics = services.Analytics;
        serverApi = services.Server;
        decoding = services.Decoding;
        notifications = services.Notifications;
        crash = services.Crash;
        steps = services.Steps;
        this.mainMenu = mainMenu;
        this.gameMenu = gameMenu;
        lifecycleHook = new AppLifecycleHook(null, Tick, null, ProcessApplicationPause);
    }

    public GameServerApi ServerApi => serverApi;
    public GameMenuController GameMenu => gameMenu;
    public MainMenuController MainMenu => mainMenu;
    public SaveManager SaveManager => saveManager;
    public AdsService Ads => adsService;
    public AnalyticsService Analytics => analytics;

    private static string ApplicationId => RuntimeContext.Current.App.ApplicationId;

    /// <summary>Told of each step of the start and of every chapter load as it starts (tests look at the order and the depth).</summary>
    internal Action<string>? onStepStarting;

    /// <summary>Runs the whole chain from the settings file; also after a change of language.</summary>
    public void StartSequence()
    {
        var identifier = ApplicationId;
        var run = new StartRun(ReadSettings());
        var chain = new StepChain { onStepStarting = onStepStarting }
            .Then("localize", next => Localize(identifier, run.settings, languages =>
            {
                run.languages = languages;
                next();
            }))
            .Then("login", next => Login(identifier, (drama, constants, bonus, status) =>
            {
                (run.drama, run.constants, run.bonus, run.status) = (drama, constants, bonus, status);
                next();
            }))
            .Then("menus", next => InitUI(run.bonus!, run.status, run.constants!, run.settings, run.languages, next))
            .Then("shop", InitShop)
            .Then("resources", next => SetupResourcesProvider(run.drama!.package, provider =>
            {
                run.provider = provider;
                next();
            }))
            .Then("saves", next => SetupSaveManager(run.status?.userId, run.settings.language, next))
            // Runs again each time a season is picked later in the run.
            .Then("season", next => SetupSeasons(run.drama!, _ => next()))
            .Then("chapter", _ => LoadChapter(run.provider!, run.drama!, run.settings.language));
        chain.Start();
    }

    /// <summary>What the steps of one start hand on to the later ones.</summary>
    private sealed class StartRun(LocalUserSettings settings)
    {
        public readonly LocalUserSettings settings = settings;
        public List<string> languages = new();
        public DramaData? drama;
        public GameConstants? constants;
        public BonusInfo? bonus;
        public PlayerStatus? status;
        public PackageResourceProvider? provider;
    }

    private static LocalUserSettings ReadSettings() => LocalUserSettings.Read(SettingsFile);

    /// <summary>Signs in (when configured) and logs in; a failure asks again from the sign-in on OK.</summary>
    internal void Login(string packageName, Action<DramaData, GameConstants, BonusInfo, PlayerStatus?> onFinished)
    {
        playStarted = false;
        deviceIdentity.AuthGPG(playerId =>
            serverApi.Login(playerId, packageName, Referrer(), (drama, constants, bonus, status) =>
            {
                UpdateRefillTimers(status);
                ScheduleWeeklyReminder();
                analytics.SendLogin();
                onFinished(drama, constants, bonus, status);
            }, error => ShowNetworkError(error, () => Login(packageName, onFinished))));
    }

    private string Referrer()
    {
        try { return analytics.GetReferrer(); }
        catch (Exception ex)
        {
            Log.Error("Unable to read the referrer: " + ex.Message);
            return "";
        }
    }

    internal void SetupSaveManager(string? userId, string? language, Action onDone)
    {
        saveManager.Load(userId ?? "", language ?? "");
        saveManagerLoaded = true;
        onDone();
    }

    /// <summary>The chapter of a save in the catalogue: null ids mean any episode and its first chapter.</summary>
    public static DramaData.Chapter? FindChapter(DramaData? drama, string? episodeId, string? chapterId)
    {
        if (drama?.episodes is null) return null;
        foreach (var episode in drama.episodes)
        {
            if (episodeId is not null && episode.id != episodeId) continue;
            foreach (var chapter in episode.chapters ?? [])
                if (chapterId is null || chapter.id == chapterId) return chapter;
        }
        return null;
    }

    /// <summary>
    /// The common failure report: an interface key is shown translated, any other text is logged and the
    /// generic message shown. OK closes the message and runs <paramref name="action"/> once.
    /// </summary>
    public void ShowNetworkError(string? message, Action? action)
    {
        string text;
        if (texts.HasKey(message))
        {
            text = texts.GetText(new I18NText(message));
            Log.Error(text);
        }
        else
        {
            Log.Error(message ?? "(no message)");
            text = texts.GetText(new I18NText(NetworkDefaultError));
        }
        loading.ShowMessageModal(null, text, action);
    }

    internal void Tick() => saveManager.Tick(RuntimeContext.Current.Time.DeltaTime);
}
