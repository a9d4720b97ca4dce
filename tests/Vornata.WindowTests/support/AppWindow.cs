using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using Vornata.WindowTests.UI;

namespace Vornata.WindowTests.Support;

/// <summary>
/// The assembled application in the test window, started the way the desktop program starts it, against a
/// <see cref="StoryServer"/>, and worked only through real X pointer and key events.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    public const int Width = 640, Height = 360;
    /// <summary>The story screen's layout size; stage points are given in it.</summary>
    public const float LayoutWidth = 1280, LayoutHeight = 720;
    public const float Step = 1f / 30f;

    private readonly StoryServer _server;
    private bool _running;

    public AppWindow(StoryServer server, string? dataRoot = null)
    {
        _server = server;
        DataRoot = dataRoot ?? Path.Combine(Path.GetTempPath(), "vornata-app-window-" + Guid.NewGuid().ToString("N"));
        WindowFixture.OnThisThread();
        Raylib.SetWindowSize(Width, Height);
        X = new XInjector();
        User = new TestInput(new WindowInput(X, Frames, TapTiming.Quick), () => Ctx, new Vector2(LayoutWidth, LayoutHeight))
        {
            RunUntil = (done, what) => RunUntil(done, what),
        };
    }

    public string DataRoot { get; }
    public XInjector X { get; }
    /// <summary>Clicks whose press and release both fall before the next frame, and keys; stage points are the story screen's layout's.</summary>
    public TestInput User { get; }
    public RuntimeContext Ctx { get; private set; } = null!;
    /// <summary>The advertising and analytics settings each start runs with; none reads them from the environment.</summary>
    public PlatformServiceSettings? Platform { get; init; }
    public WindowHost Host { get; private set; } = null!;
    /// <summary>The run's object graph, from <see cref="Start"/> on.</summary>
    public AppComposition Composition { get; private set; } = null!;
    public MemoryLogSink Logs { get; private set; } = new();

    /// <summary>Starts the program over the data folder (again after <see cref="Stop"/>).</summary>
    public void Start()
    {
        Ctx = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = DataRoot, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Info, ApplicationId = _server.AppId,
            ScreenWidth = Width, ScreenHeight = Height, LogUrlsInsteadOfOpening = true,
        });
        Logs = new MemoryLogSink();
        Ctx.Logger.AddSink(Logs);
        _server.NameDevice(DeviceIdentity.GetOrCreateUuid());
        Host = new WindowHost(Ctx);
        // Leave the pointer in a corner no test uses.
        X.MoveTo(Width - 2, 2);
        var server = new ApiServerSettings { ServerUrl = _server.Host.ApiUrl, OAuthUrl = _server.Host.OAuthUrl, OAuthClientSecret = _server.Secret };
        var settings = new RunSettings(server, Platform ?? PlatformServiceSettings.FromEnvironment(Environment.GetEnvironmentVariable, []));
        Composition = AppComposition.Start(Ctx, settings: () => settings);
        _running = true;
    }

    /// <summary>Ends the run as the program's exit does: the context goes away with every actor in it.</summary>
    public void Stop()
    {
        if (!_running) return;
        _running = false;
        Host.Dispose();
        Ctx.Dispose();
        // A window that was closed stays closing: the next start, like a new process, gets a new one.
        if (Raylib.WindowShouldClose())
        {
            WindowFixture.Reopen();
            Raylib.SetWindowSize(Width, Height);
        }
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Host.RunFrame(Step);
    }

    /// <summary>Runs frames until the condition holds, bounded in real time; a program that quits meanwhile fails the wait.</summary>
    public void RunUntil(Func<bool> done, string what, double seconds = 30)
    {
        FrameStepper.RunUntil(() => Frames(), () => done() || Host.IsQuitting, what, seconds, shows: Shows, inFlight: () => Ctx.Loop.HasWorkInFlight);
        if (!done()) throw new GaveUpWaitingException($"gave up waiting for {what}: the program quit; " + Shows());
    }

    /// <summary>Runs frames until the program has been asked to quit, as the desktop program's loop does.</summary>
    public void RunUntilQuit(double seconds = 5) =>
        FrameStepper.RunUntil(() => Frames(), () => Host.IsQuitting, "the program to quit", seconds, inFlight: () => Ctx.Loop.HasWorkInFlight);

    /// <summary>What the window shows when a wait gives up: its picture is kept, and the text box and the log's end are told.</summary>
    private string Shows()
    {
        if (!Host.IsQuitting) Keep(Shot(), "gave-up");
        return $"the text box shows \"{Composition.Story?.Screen.TextBox?.CurrentText?.Text}\"; log:\n"
            + string.Join("\n", Logs.Lines.TakeLast(40).Select(l => l.Message));
    }

    /// <summary>The story screen, once the story scene is built.</summary>
    public GameUIView StoryScreen => Composition.Story?.Screen ?? throw new InvalidOperationException("The story scene is not built.");
    /// <summary>The loading layer, once the interface scene is built (null before).</summary>
    public LoadingUI? Loading => Composition.Interface?.Loading;
    /// <summary>The loading screen is up (not before the interface is built).</summary>
    public bool LoadingShown => Loading?.visible == true;
    public GameTextUI TextBox => StoryScreen.TextBox!;
    public string? ShownText => Composition.Story?.Screen.TextBox is { } box && box.Actor.ActiveInHierarchy ? box.CurrentText?.Text : null;

    /// <summary>Runs until the story screen shows the line whole, the loading screen gone.</summary>
    public void WaitForText(string text, double seconds = 30) =>
        RunUntil(() => ShownText == text && TextBox.IsTypingDone() && !LoadingShown, "the line \"" + text + "\"", seconds);

    /// <summary>The picture of the next frame.</summary>
    public PixelImage Shot()
    {
        Host.CaptureNextFrame();
        Frames();
        return Host.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    /// <summary>A pixel's bytes at window pixels, y from the bottom.</summary>
    public static (byte R, byte G, byte B) Pixel(PixelImage img, float x, float y)
    {
        var (r, g, b, _) = img.GetPixelBytes((int)x, img.Height - 1 - (int)y);
        return (r, g, b);
    }

    /// <summary>The pixel under a point of the stage's layout, y from the bottom.</summary>
    public static (byte R, byte G, byte B) StagePixel(PixelImage img, float x, float y) => Pixel(img, x * Width / LayoutWidth, y * Height / LayoutHeight);

    /// <summary>Writes a picture under the test output folder for a look by eye.</summary>
    public static void Keep(PixelImage img, string name) =>
        img.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name + ".png"));

    /// <summary>The repository's folder, found upwards from the test's output folder.</summary>
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vornata.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Repository root not found from " + AppContext.BaseDirectory);
    }

    /// <summary>Where pictures meant to be looked at are kept: $VORNATA_SCREENSHOT_DIR, or artifacts/screenshots in the repository.</summary>
    public static string ScreenshotFolder(string? sub = null)
    {
        var dir = Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR");
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(RepositoryRoot(), "artifacts", "screenshots");
        return Directory.CreateDirectory(sub is null ? dir : Path.Combine(dir, sub)).FullName;
    }

    /// <summary>The first behaviour of the type in the loaded scenes, inactive ones included.</summary>
    public T Find<T>() where T : class =>
        Ctx.Scenes.LoadedScenes.SelectMany(s => s.Roots).Select(r => r.GetBehaviorInChildren<T>(includeInactive: true)).FirstOrDefault(b => b is not null)
        ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the loaded scenes.");

    /// <summary>The first active actor of the name in the loaded scenes; "Parent/Child" looks for the child under an active parent.</summary>
    public Actor FindActor(string path) => User.FindActor(path);

    public bool IsActive(string path) => User.IsActive(path);

    public void Dispose()
    {
        Stop();
        X.Dispose();
        Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
        Host?.Dispose();
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }
}
