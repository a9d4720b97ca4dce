using Vornata.DemoStory;
using Vornata.Desktop;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Audio;
using Vornata.Services;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

// A second copy on the same data folder would overwrite the first one's progress: it brings the first forward and ends.
using var folderLock = DataFolderLock.TakeOrTellOwner(DataFolderLock.DefaultDataPath());
if (folderLock is null) return DataFolderLock.InUseExitCode;

// The font, the shaders and the formats' first use get a head start on the pool while the window opens.
_ = StartupPreparation.Begin();

// Opening the window is the longest step of a start and needs this thread: the run context, the build information
// and the server's start (it publishes the demo story) are made on the pool meanwhile.
var made = Task.Run(() =>
{
    var context = RuntimeContext.Create(new RuntimeOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
    // The crash marks go with the run: its reporter's hook on the process is removed with the context.
    var crash = context.Own(CrashReportMetadata.Desktop());
    BuildInfo.Initialize(crash);
    crash.Reporter?.Install(context.Folders);
    var dataPath = context.Folders.DataPath;
    return (context, crash, options.TestPicture ? Task.FromResult<EmbeddedServer?>(null) : Task.Run(() => StartLoopbackServer(args, dataPath)));
});
var windowOptions = new WindowOptions { Title = "Vornata", Width = options.Width, Height = options.Height };
string? windowError = null;
if (!options.Headless)
{
    try { WindowHost.OpenWindow(windowOptions); }
    catch (InvalidOperationException ex) { windowError = ex.Message; }
}
var (madeContext, crashMarks, loopbackStart) = made.GetAwaiter().GetResult();
using var ctx = madeContext;
ctx.MakeCurrent();
using var loopbackScope = new LoopbackScope(loopbackStart);
// The reader hears of progress the embedded server cannot keep.
var storageNotices = new StorageNotices();
_ = loopbackStart.ContinueWith(t => t.Result?.ReportTo(storageNotices), TaskContinuationOptions.OnlyOnRanToCompletion);

// The application needs the server; false when it could not be served (the message is written).
bool AwaitLoopback()
{
    try
    {
        loopbackStart.GetAwaiter().GetResult();
        return true;
    }
    catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException or TimeoutException)
    {
        Console.Error.WriteLine("The demo story could not be served: " + ex.Message);
        return false;
    }
}

// What the program is made of is put together in one place.
AppComposition? app = null;
// The settings are read at the launch, which follows the loopback server's start.
RunSettings Settings() => loopbackStart.Result?.Settings ?? RunSettings.FromEnvironment(Environment.GetEnvironmentVariable, args);
void StartApplication(Func<bool>? launchWhen = null, bool decodeInBackground = false) =>
    app = AppComposition.Start(ctx, launchWhen, Settings, storageNotices, crash: crashMarks, decodeInBackground: decodeInBackground);

if (options.Headless)
{
    if (!AwaitLoopback()) return 1;
    using var headless = new HeadlessHost(ctx);
    if (options.TestPicture) TestPicture.Build(ctx);
    else StartApplication();
    headless.RunFrames(options.Frames);
    Log.Info($"Ran {options.Frames} frame(s) headless; {headless.Recorder.Draws.Count} draw(s) recorded.");
    return 0;
}

if (windowError is not null)
{
    Console.Error.WriteLine(windowError);
    return 1;
}
var host = new WindowHost(ctx, windowOptions);
folderLock.ComeForwardOnRequest(ctx.Loop);
try
{
    if (StartupMarks.Enabled) StartupMarks.Attach(ctx, LoadingShown, ChapterShown, StoryTextShown);
    if (options.TestPicture)
    {
        StartAudio();
        if (!AwaitLoopback()) return 1;
        TestPicture.Build(ctx);
    }
    else
    {
        // The scenes are built and drawn while the server comes up; only the launch waits for it. These frames
        // are not counted in --frames. The sound device opens on the pool after the first of them.
        // Images, sounds and chapter data decode on the pool while frames go on; the headless run keeps loads synchronous.
        StartApplication(() => loopbackStart.IsCompletedSuccessfully, decodeInBackground: true);
        // Waiting for the server counts as work in flight: the launch follows it at once.
        ctx.Loop.AddInFlightCheck(() => !loopbackStart.IsCompleted);
        host.RunFrame();
        StartAudio();
        while (!loopbackStart.IsCompleted && !host.IsQuitting) host.RunFrame();
        if (!AwaitLoopback()) return 1;
    }
    if (options.Frames > 0)
    {
        if (options.WaitForStory)
        {
            var ran = 0;
            while (ran < options.Frames - 1 && !StoryTextShown() && !host.IsQuitting)
            {
                host.RunFrame();
                ran++;
            }
            if (!StoryTextShown())
            {
                Console.Error.WriteLine($"No story text was shown within {options.Frames} frames.");
                return 1;
            }
        }
        // Run(0) would mean "until closed": a single frame is only the last one below.
        else if (options.Frames > 1) host.Run(options.Frames - 1);
        if (options.ScreenshotPath is not null) host.RequestScreenshot(options.ScreenshotPath);
        host.RunFrame();
        if (options.ScreenshotPath is not null && !File.Exists(options.ScreenshotPath))
        {
            Console.Error.WriteLine($"The screenshot {options.ScreenshotPath} could not be written.");
            return 1;
        }
    }
    else host.Run();
}
finally
{
    host.Dispose();
    WindowHost.CloseWindow();
}
return 0;

// Without a sound device the mixer keeps running on its silent sink.
static void StartAudio() => _ = AudioSystem.Current.StartDeviceInBackground();

// Without a game server named in the environment the demo story is served from inside this process.
static EmbeddedServer? StartLoopbackServer(string[] args, string dataPath) =>
    EmbeddedServer.StartUnlessConfigured(Environment.GetEnvironmentVariable, args, dataPath, DemoStory.PublishTo, DemoStory.ClientSetting);

bool LoadingShown() => app?.Interface?.Loading.visible ?? false;

// The chapter plays with the loading screen gone: its stage is what the frame shows.
bool ChapterShown() => Engine.IsChapterPlaying() && !LoadingShown();

// The story screen shows a whole line of text with the loading screen gone.
bool StoryTextShown() =>
    app?.Story?.Screen.TextBox is { } box && box.Actor.ActiveInHierarchy && box.IsTypingDone()
    && !string.IsNullOrEmpty(box.CurrentText?.Text) && !LoadingShown();

/// <summary>Stops the loopback server on the way out, once its start has finished, whether or not anyone waited for it.</summary>
internal sealed class LoopbackScope(Task<EmbeddedServer?> start) : IDisposable
{
    public void Dispose()
    {
        try
        {
            start.GetAwaiter().GetResult()?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException or TimeoutException)
        {
            // Already reported when the application waited for it.
        }
    }
}
