using System.Security.Cryptography;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using EngineApi = Vornata.Player.Engine;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Tests.App.Startup;

/// <summary>
/// The whole application headless: a loopback server serving <see cref="TinyStory"/>, a fresh data folder, the
/// application's scenes registered and the entry started as the desktop program starts it.
/// </summary>
internal sealed class StartupHarness : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vornata-startup-" + Guid.NewGuid().ToString("N"));
    public GameServerHost Server => _server.Host;
    private readonly LoopbackGameServer _server;
    public TinyStory Story { get; } = new();
    public RuntimeContext Ctx { get; private set; } = null!;
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Logs { get; private set; } = new();
    /// <summary>The advertising and analytics settings each start runs with; none reads them from the environment.</summary>
    public PlatformServiceSettings? Platform { get; init; }
    private readonly string secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public StartupHarness(Action<GameWorld>? prepare = null, IReadOnlyDictionary<string, string>? texts = null, bool twoSeasons = false,
        Action<TinyStory>? story = null)
    {
        if (twoSeasons) Story.WithSecondSeason();
        story?.Invoke(Story);
        _server = new LoopbackGameServer(world => Story.Publish(world, texts), secret);
        prepare?.Invoke(Server.World);
    }

    public GameWorld World => Server.World;
    /// <summary>The run's object graph, from <see cref="Start"/> on.</summary>
    public AppComposition Composition { get; private set; } = null!;
    public AppController App => AppIfAny ?? throw new InvalidOperationException("The application has not launched.");
    public AppController? AppIfAny => Composition?.App;
    public MainMenuController Menu => App.MainMenu!;
    public MenuModalUI MenuDialogs => Menu.menu.Modal;
    /// <summary>The menu's dialogs once the chain has made the menu.</summary>
    public MenuModalUI? MenuDialogsIfAny => AppIfAny?.MainMenu.menu.Modal;
    /// <summary>The story screen, once the story scene is built.</summary>
    public GameUIView StoryScreen => Composition.Story?.Screen ?? throw new InvalidOperationException("The story scene is not built.");
    /// <summary>The loading layer, once the interface scene is built.</summary>
    public LoadingUI Loading => Composition.Interface?.Loading ?? throw new InvalidOperationException("The interface scene is not built.");
    /// <summary>The loading screen is up (not before the interface is built).</summary>
    public bool LoadingShown => Composition?.Interface?.Loading.visible ?? false;
    public GameTextUI TextBox => StoryScreen.TextBox!;
    public string? ShownText => TextBox.Actor.ActiveInHierarchy ? TextBox.CurrentText?.Text : null;
    public ModalMessage LoadingMessage => Loading._modal.messageView;
    /// <summary>The loading layer's message is up (not before the interface is built).</summary>
    public bool LoadingMessageShown => Composition?.Interface?.Loading._modal.messageView.visible == true;
    public string DeviceUuid => DeviceIdentity.GetOrCreateUuid();

    /// <summary>Starts the application over the data folder (again after <see cref="Stop"/>).</summary>
    public void Start(bool preloadStory = false, bool decodeInBackground = false)
    {
        Ctx = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = Root, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug, ApplicationId = TinyStory.Package,
            Input = Input, LogUrlsInsteadOfOpening = true,
        });
        Logs = new MemoryLogSink();
        Ctx.Logger.AddSink(Logs);
        if (nickname is not null) _server.NameDevice(DeviceUuid, nickname);
        var server = new ApiServerSettings { ServerUrl = Server.ApiUrl, OAuthUrl = Server.OAuthUrl, OAuthClientSecret = secret };
        // Retries of a lost request wait a tenth of their time.
        var transport = new ApiTransportOptions { RetryWait = s => StepWait.Seconds(s / 10f) };
        var settings = new RunSettings(server, Platform ?? PlatformServiceSettings.FromEnvironment(Environment.GetEnvironmentVariable, []));
        Composition = AppComposition.Register(Ctx, () => settings, transport: transport, decodeInBackground: decodeInBackground);
        if (preloadStory) Ctx.Scenes.LoadAdditive(AppComposition.StoryScene);
        Composition.Begin();
    }

    public void Stop() => Ctx.Dispose();

    private string? nickname;

    /// <summary>Gives this device a nickname on the server at start, so the chapter starts without the name question.</summary>
    public void GiveNickname(string name) => nickname = name;

    /// <summary>Runs frames of a tenth of a second until the condition holds, bounded in real time.</summary>
    public void RunUntil(Func<bool> done, string what, double seconds = 20) =>
        FrameStepper.RunUntil(Ctx, done, what, 0.1f, seconds,
            shows: () => "log:\n" + string.Join("\n", Logs.Lines.TakeLast(60).Select(l => l.Message)));

    public void Frames(int n) => Ctx.RunFrames(n, 0.1f);

    /// <summary>Runs until the story screen shows the line whole.</summary>
    public void WaitForText(string text) => RunUntil(() => ShownText == text && TextBox.IsTypingDone() && !LoadingShown, "the line \"" + text + "\"");

    /// <summary>Taps and keys, each taken by one frame of a tenth of a second.</summary>
    public TestInput User => user ??= new TestInput(new HeadlessInput(Input, () => Frames(1)), () => Ctx) { RunUntil = (done, what) => RunUntil(done, what) };
    private TestInput? user;

    // Top left: clear of the choices, which open in the middle under the same tap.
    public void Tap() => User.TapScreen(60, 660);

    /// <summary>A tap in the middle of a shown button.</summary>
    public void Press(UiButton button) => User.TapControl(button.Actor);

    /// <summary>A tap on the shown choice at <paramref name="index"/>.</summary>
    public void Choose(int index) => User.TapControl(StoryScreen.Questions!.Choices[index].Actor);

    /// <summary>A tap on a dialog's OK, or on its cancel button.</summary>
    public void Answer(ModalView dialog, bool ok = true) => Press(dialog, ok ? "BtnOK" : "BtnCancel");

    /// <summary>A tap on a dialog's button of the name ("BtnClose" for its corner cross).</summary>
    public void Press(ModalView dialog, string button) =>
        User.TapControl(dialog.Actor.Find(button) ?? throw new InvalidOperationException($"{dialog.Actor.Name} has no {button}."));

    /// <summary>The option picked from a list dialog's drop-down, then its OK.</summary>
    public void Pick(ModalList list, string option)
    {
        User.Pick(list._dropDown, option);
        Answer(list);
    }

    /// <summary>The menu's home button, which opens the main menu.</summary>
    public void OpenMainMenu()
    {
        var home = Menu.menu._buttons.FindDeep("BtnHome")!;
        User.TapControl(home);
        if (!Menu.menu._mainMenu.IsVisible())
            throw new InvalidOperationException($"The home button (shown: {home.ActiveInHierarchy}) did not open the main menu; on top there: {Under(home)}.");
    }

    /// <summary>The shown graphics under the middle of a control, topmost first, for a tap that did not do what it should.</summary>
    public string Under(Actor control)
    {
        var hits = UiEvents.For(Ctx).RaycastAll(UiEvents.For(Ctx).Pointer.CopyAt(TestInput.ScreenPoint(control)));
        return hits.Count == 0 ? "nothing" : string.Join(", ", hits.Select(h => h.Graphic.Actor.Name));
    }

    /// <summary>A tap on the main menu's button "Btn" + <paramref name="id"/>, from the home button.</summary>
    public void OpenFromMainMenu(string id)
    {
        OpenMainMenu();
        User.TapControl(Menu.menu._mainMenu.Actor.FindDeep("Btn" + id) ?? throw new InvalidOperationException($"The main menu has no Btn{id}."));
    }

    /// <summary>The name typed into the menu's name question, then its OK.</summary>
    public void EnterName(string name)
    {
        var field = MenuDialogs._input._inputField;
        User.TapControl(field.Rect);
        // The field comes with the story's default name: it is cleared first, as a reader would.
        for (var i = field.Text.Length; i > 0; i--) User.Press(Key.Backspace);
        User.Type(name);
        Answer(MenuDialogs._input);
    }

    /// <summary>Taps past the first line and waits for the two choices.</summary>
    public QuestionUI ShowChoices()
    {
        Tap();
        var questions = StoryScreen.Questions!;
        RunUntil(() => questions.Choices.Count == 2, "the choices");
        return questions;
    }

    /// <summary>From the first line through the choice at <paramref name="choice"/> to the first chapter's end command.</summary>
    public void EndFirstChapter(int choice)
    {
        ShowChoices();
        Choose(choice);
        WaitForText(TinyStory.AfterChoice);
        Tap();
    }

    public void Dispose()
    {
        Ctx?.Dispose();
        Server.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
