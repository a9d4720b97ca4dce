using System.Numerics;
using Vornata.Player.Kestrin;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.UI;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>What the story scene is made of: the engine with its modules, the stage, the sound and the story screen.</summary>
public sealed record StoryStage(Engine Engine, Scene2D Stage, SceneTransitions Transitions, Audio Audio, GameUIView Screen);

/// <summary>What the interface scene is made of: the menu with its dialogs and the loading layer above it.</summary>
public sealed record InterfaceScreens(MenuUI Menu, LoadingUI Loading);

/// <summary>The long-lived services of a run, made once every scene is loaded.</summary>
public sealed record AppServiceSet(ApiServerSettings ServerSettings, PlatformServiceSettings PlatformSettings, ApiIdentity Identity,
    AnalyticsService Analytics, GameServerApi Server, SaveManager Saves, AdsService Ads, LocalNotificationScheduler Notifications,
    CrashReportMetadata Crash, StepRunner Steps)
{
    /// <summary>The run's background decoding, handed to the story packages' providers; none decodes in the caller's frame.</summary>
    public BackgroundDecoding? Decoding { get; init; }
}

/// <summary>
/// What the running program is made of, put together here and nowhere else. A run is three scenes by build
/// index, built in code: 0 the start scene (the backdrop camera), 1 the story scene (engine, its modules, the
/// stage with its cameras, the scene transitions, the sound and the story screen), 2 the interface (the menu
/// with its dialogs, the loading layer above it, and the jackpot, whose screen is built when it is first
/// started). The step runner, the crash-report marks and the local notifications are made with the
/// composition, before any scene. Once the scenes are loaded come the long-lived services (settings, device
/// identity, analytics, the game server's client, the save manager, the adverts with the panel they are shown
/// on), the menu controllers, and the application controller that is handed all of them. The desktop program
/// and the tests start a run through <see cref="Start"/>.
/// </summary>
public sealed class AppComposition
{
    public const int StartScene = 0, StoryScene = 1, InterfaceScene = 2;
    public const int InterfaceLayer = 6;
    /// <summary>Render layers that only one camera draws, to isolate what it captures.</summary>
    public const int TransitionLayer = 27, ImposterLayer = 28, HitTestLayer = 29, AdvertLayer = 30;
    public const string MasterVolume = "MasterVolume";
    public const string ObjectFadeShaderName = "ObjectTransition/Fade";
    public static readonly Color Backdrop = new(0, 0, 0);

    /// <summary>What the stage cameras draw: everything but the interface screens and the isolated layers.</summary>
    public const int StageMask = ~((1 << StoryScreenBuilder.UiLayer) | (1 << InterfaceLayer) | (1 << JackpotLayout.Layer)
        | (1 << ImposterLayer) | (1 << HitTestLayer) | (1 << AdvertLayer));

    private readonly Func<RunSettings>? _settings;
    private readonly ApiTransportOptions? _transport;

    private AppComposition(RuntimeContext context, Func<RunSettings>? settings, StorageNotices? notices, ApiTransportOptions? transport,
        CrashReportMetadata? crash, bool decodeInBackground)
    {
        Context = context;
        Notices = notices ?? new StorageNotices();
        Decoding = decodeInBackground ? new BackgroundDecoding(context.Loop) : null;
        Minigames = new MinigameRegistry();
        Texts = new I18NTable();
        Reading = new ReadingState();
        Steps = new StepRunner();
        // Both go with the run: the reporter's hook on the process and a notification service's resources
        // are let go of with the context.
        Crash = crash ?? context.Own(CrashReportMetadata.Desktop());
        Notifications = context.Own(new LocalNotificationScheduler());
        _settings = settings;
        _transport = transport;
    }

    public RuntimeContext Context { get; }
    /// <summary>What the reader is told about progress this device cannot keep; reported from any thread.</summary>
    public StorageNotices Notices { get; }
    /// <summary>Where pictures, sounds and chapter data decode while frames go on; none keeps every load in its caller's frame.</summary>
    public BackgroundDecoding? Decoding { get; }
    /// <summary>The run's minigames by name; the jackpot is named here when the interface is built.</summary>
    public MinigameRegistry Minigames { get; }
    /// <summary>The run's interface texts: every screen, dialog and controller shows its texts through this one table.</summary>
    public I18NTable Texts { get; }
    /// <summary>Where the reader is and what they chose: the engine plays from it, the save manager keeps it.</summary>
    public ReadingState Reading { get; }
    /// <summary>Runs the per-frame steps of the parts that are not behaviours: the scene loads, the API transport, the timers.</summary>
    public StepRunner Steps { get; }
    /// <summary>The crash-report marks of the run; every part that marks its progress is handed this one.</summary>
    public CrashReportMetadata Crash { get; }
    /// <summary>The local notifications of the run; tests give it a center of their own before the launch.</summary>
    public LocalNotificationScheduler Notifications { get; }
    /// <summary>The story scene's parts, once it is loaded.</summary>
    public StoryStage? Story { get; private set; }
    /// <summary>The interface scene's parts, once it is loaded.</summary>
    public InterfaceScreens? Interface { get; private set; }
    public AppServiceSet? Services { get; private set; }
    public MainMenuController? MainMenu { get; private set; }
    public GameMenuController? GameMenu { get; private set; }
    /// <summary>The application controller, once <see cref="Launch"/> has run.</summary>
    public AppController? App { get; private set; }

    /// <summary>
    /// Starts a run in a context as the platform would: the scenes registered, the start scene loaded, then
    /// the others one by one, and then <see cref="Launch"/> (once <paramref name="launchWhen"/>, when given, is
    /// true). <paramref name="settings"/> is read once, at the launch; without it the settings come from the environment.
    /// </summary>
    public static AppComposition Start(RuntimeContext ctx, Func<bool>? launchWhen = null, Func<RunSettings>? settings = null,
        StorageNotices? notices = null, ApiTransportOptions? transport = null, CrashReportMetadata? crash = null,
        bool decodeInBackground = false)
    {
        var app = Register(ctx, settings, notices, transport, crash, decodeInBackground);
        app.Begin(launchWhen);
        return app;
    }

    /// <summary>The start scene loaded and the frame settings made; the other scenes follow one by one, then the launch.</summary>
    public void Begin(Func<bool>? launchWhen = null)
    {
        // A chapter's loads are work in flight: frames take each finished one up at once.
        Context.Loop.AddInFlightCheck(Engine.IsPreparingPosition);
        Context.Scenes.ActiveScene = Context.Scenes.LoadAdditive(StartScene);
        Context.Time.VSyncCount = -1;
        Context.Time.TargetFrameRate = 30;
        Steps.Start(LoadScenes(launchWhen));
    }

    /// <summary>The three scenes registered with their builders; nothing is loaded yet.</summary>
    public static AppComposition Register(RuntimeContext ctx, Func<RunSettings>? settings = null, StorageNotices? notices = null,
        ApiTransportOptions? transport = null, CrashReportMetadata? crash = null,
        bool decodeInBackground = false)
    {
        var app = new AppComposition(ctx, settings, notices, transport, crash, decodeInBackground);
        ctx.Scenes.Register(StartScene, "Start", _ => BuildStart());
        ctx.Scenes.Register(StoryScene, "Story", _ => app.JoinScreens(app.Story = BuildStory(app.Minigames, app.Texts, app.Reading), app.Interface));
        ctx.Scenes.Register(InterfaceScene, "Interface", _ => app.JoinScreens(app.Story, app.Interface = BuildInterface(app.Minigames, app.Texts, app.Crash, app.Decoding)));
        return app;
    }

    /// <summary>The menu learns of the story screen under it once both scenes are built, in whichever order.</summary>
    private void JoinScreens(StoryStage? story, InterfaceScreens? screens)
    {
        if (screens is not null) screens.Menu.StoryScreen = story?.Screen;
    }

    private IEnumerable<StepWait?> LoadScenes(Func<bool>? launchWhen)
    {
        var scenes = Context.Scenes;
        for (var i = 1; i < scenes.SceneCountInBuild; i++)
        {
            if (scenes.IsLoaded(i)) continue;
            var scene = scenes.LoadAdditive(i);
            yield return StepWait.Until(() => scene.IsLoaded);
            if (scene.IsLoaded) scenes.ActiveScene = scene;
        }
        if (launchWhen is not null && !launchWhen()) yield return StepWait.Until(launchWhen);
        Launch();
    }

    /// <summary>The services, the menu controllers and the application controller, once every scene is loaded; starts the controller.</summary>
    public AppController Launch()
    {
        var screens = Interface ?? throw new InvalidOperationException("The interface scene must be loaded before the launch.");
        var story = Story ?? throw new InvalidOperationException("The story scene must be loaded before the launch.");
        var (serverSettings, platformSettings) = _settings?.Invoke() ?? RunSettings.FromEnvironment(Environment.GetEnvironmentVariable, []);
        // The desktop has no Play Games service: its sign-in finds no player.
        var identity = new ApiIdentity(serverSettings, playGamesService: null, Crash);
        var analytics = new AnalyticsService(AnalyticsPlatform.CreateDesktop(platformSettings), Crash, Steps);
        // One runner for every story package's downloads, so their limit on requests in flight is the run's.
        var packageRequests = new PackageRequests();
        var server = GameServerApi.Create(Context.App.ApplicationId, identity.uuid, identity.guid, analytics, serverSettings, Crash, Steps, _transport,
            packageRequests);
        var saves = new SaveManager(Reading) { Notices = Notices };
        // Lives with the interface scene: a deferred save is written when the window pauses, closes or goes away.
        saves.FlushOnPauseAndQuit(new Actor("Save Flush"));
        var adverts = new AdPanelPresenter(Steps, new AdPanelView(Texts, AdvertLayer));
        new Actor("Storage Notices").AddBehavior(new StorageNoticePresenter(Notices, Texts, screens.Loading));
        var ads = new AdsService(identity.uuid, AdsPlatform.CreateDesktop(platformSettings, adverts), Crash, Steps);
        Services = new AppServiceSet(serverSettings, platformSettings, identity, analytics, server, saves, ads, Notifications, Crash, Steps)
        {
            Decoding = Decoding,
        };
        MainMenu = new MainMenuController(analytics, screens.Menu, Steps, screens.Loading) { decoding = Decoding };
        GameMenu = new GameMenuController(analytics, Minigames, Texts, story.Screen, screens.Loading);
        App = new AppController(Services, Texts, MainMenu, GameMenu, screens.Loading);
        App.StartSequence();
        return App;
    }

    private static void BuildStart()
    {
        var cam = new Actor("Backdrop Camera").AddBehavior<Camera>();
        cam.CullingMask = 0;
        cam.Depth = -100;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Backdrop;
    }

    private static StoryStage BuildStory(MinigameRegistry minigames, I18NTable texts, ReadingState reading)
    {
        var engine = new Actor("Engine");
        var engineModule = engine.AddBehavior(new Engine(reading));
        engine.AddBehavior(new General());
        engine.AddBehavior(new Content());
        engine.AddBehavior(new QTE());

        var camActor = new Actor("Stage Camera");
        camActor.Transform.Position = new Vector3(0, 0, -100);
        var camera = camActor.AddBehavior<Camera>();
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = StageMask;
        // The stage as it is drawn, into a texture: scene transitions capture the previous picture with it.
        var sceneRender = OffscreenCamera(new Actor("Scene Render Camera", camActor), camera, StageMask & ~(1 << TransitionLayer));
        sceneRender.BackgroundColor = Backdrop;
        // Object fades, blurs and wipes capture one object on a layer of its own.
        var imposter = OffscreenCamera(new Actor("Imposter Camera") { Layer = ImposterLayer }, camera, 1 << ImposterLayer);
        imposter.Transform.Position = new Vector3(0, 0, -1000);
        // A skeleton's pixel under a tap is read with the skeleton alone on its layer, so transparent texels miss.
        var hitTest = OffscreenCamera(new Actor("Hit Test Camera") { Layer = HitTestLayer }, camera, 1 << HitTestLayer);
        hitTest.Transform.Position = new Vector3(0, 0, -1000);

        var stage = new Actor("Stage");
        var scene2D = new Scene2D
        {
            _mainCamera = camera, _root = new Actor("Stage Root", stage), _sceneRenderCamera = sceneRender,
            _imposterRenderCamera = imposter, _objectFadeShader = Shader.Find(ObjectFadeShaderName),
        };
        stage.AddBehavior(scene2D);

        var nodeTypes = new Actor("Node Types");
        nodeTypes.AddBehavior(new TransformNode { _stage = scene2D });
        nodeTypes.AddBehavior(new AnchorNode { _stage = scene2D });
        nodeTypes.AddBehavior(new VariantsNode { _stage = scene2D });
        nodeTypes.AddBehavior(new SequenceNode { _stage = scene2D });
        var image = nodeTypes.AddBehavior(new ImageNode { _stage = scene2D, _shader = Shader.Find(ImageNode.DefaultShaderName) });
        nodeTypes.AddBehavior(new ImageScrollNode { _stage = scene2D, _shader = Shader.Find(ImageScrollNode.DefaultShaderName), _imageNode = image });
        nodeTypes.AddBehavior(new TextNode { _stage = scene2D });
        nodeTypes.AddBehavior(new Scene2DNodes.Legacy.CameraAlphaNode { _stage = scene2D });
        nodeTypes.AddBehavior(new SpineNode { _stage = scene2D, _shader = Shader.Find(SpineNode.DefaultShaderName) });
        nodeTypes.AddBehavior(new SpineSkinNode { _stage = scene2D });
        nodeTypes.AddBehavior(new AnimationNode { _stage = scene2D });
        nodeTypes.AddBehavior(new Scene2DNodes.Legacy.BreathNode { _stage = scene2D, _shader = Shader.Find(Scene2DNodes.Legacy.BreathNode.DefaultShaderName) });
        nodeTypes.AddBehavior(new DragonbonesVariantsNode { _stage = scene2D });
        var dragonbones = new DragonbonesNode { _stage = scene2D, _shader = Shader.Find(DragonbonesNode.DefaultShaderName), __hitTestCamera = hitTest };
        nodeTypes.AddBehavior(new DragonbonesSkinNode { _stage = scene2D, _dragonbonesNode = dragonbones });
        nodeTypes.AddBehavior(new DragonbonesAnchorNode { _stage = scene2D });
        nodeTypes.AddBehavior(new Scene2DNodes.Legacy.DragonbonesTagsNode { _stage = scene2D });
        nodeTypes.AddBehavior(new ParticlesNode { _stage = scene2D });
        var video = nodeTypes.AddBehavior(new VideoNode { _stage = scene2D, _shader = Shader.Find(VideoNode.DefaultShaderName) });
        nodeTypes.AddBehavior(dragonbones);

        var transitions = new Actor("Scene Transitions");
        // Drawn by the stage camera in front of the stage, never into the stage's own capture.
        var overlays = new Actor("Overlays", transitions) { Layer = TransitionLayer };
        overlays.Transform.Position = new Vector3(0, 0, -50);
        SceneTransitionOverlay Overlay(string name, string? shader) =>
            new Actor(name, overlays) { Layer = TransitionLayer }.AddBehavior(new SceneTransitionOverlay { _shader = shader is null ? null : Shader.Find(shader) });
        var sceneTransitions = transitions.AddBehavior(new SceneTransitions
        {
            _scene2D = scene2D, _root = overlays,
            _fadeTransition = Overlay("Fade", "SceneTransition/Fade"), _maskTransition = Overlay("Mask", "SceneTransition/Mask"),
            _blendTransition = Overlay("Blend", "SceneTransition/Blend"), _shaderTransition = Overlay("Shader", null),
        });

        var mixer = new SoundMixer();
        mixer.ExposeVolume(MasterVolume, mixer.Master);
        var audio = new Actor("Audio");
        SoundSource Source(string name)
        {
            var s = new Actor(name, audio).AddBehavior<SoundSource>();
            s.Bus = mixer.Master;
            return s;
        }
        var audioModule = audio.AddBehavior(new Audio
        {
            _ambientAudioSource = Source("Ambient"), _bgmAudioSource = Source("Bgm"), _sfxAudioSource = Source("Sfx"),
            _voiceAudioSource = Source("Voice"), _mixer = mixer, _mixerMaster = MasterVolume, _videoPlayback = video.Playback,
        });

        var storyScreen = StoryScreenBuilder.Build(minigames, texts);
        engine.AddBehavior(new Experimental { _textBoxRect = storyScreen.TextBox?.Transform });
        return new StoryStage(engineModule, scene2D, sceneTransitions, audioModule, storyScreen);
    }

    /// <summary>A camera that renders only when asked, with the stage camera's view, drawing the given layers.</summary>
    private static Camera OffscreenCamera(Actor actor, Camera stage, int mask)
    {
        var cam = actor.AddBehavior<Camera>();
        cam.Enabled = false;
        cam.OrthographicSize = stage.OrthographicSize;
        cam.CullingMask = mask;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Clear;
        return cam;
    }

    private static InterfaceScreens BuildInterface(MinigameRegistry minigames, I18NTable texts, CrashReportMetadata crash, BackgroundDecoding? decoding)
    {
        // Half the story screen's reference, so dialogs come out at twice their laid-out size.
        var canvas = UiKit.Screen("Interface", InterfaceLayer, 50, new Vector2(640, 360));
        var menu = MenuLayout.Build(canvas.Actor, new MenuClock(), minigames, texts, crash);
        var loading = LoadingLayout.Build(canvas.Actor, texts);
        loading.TextureUploads = decoding?.Textures;
        JackpotLayout.RegisterUnbuilt(minigames, texts, crash, canvas.Actor.Scene);
        return new InterfaceScreens(menu, loading);
    }
}
