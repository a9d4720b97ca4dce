using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using Raylib_cs;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.WindowTests.Playthrough;

/// <summary>
/// One start of the player in this process, composed as the desktop program composes it with no server
/// named: the loopback server serving the demo story with its state kept in the data folder, the
/// application's scenes in the real window at 1280 x 720. It is driven only by pointer and key events sent
/// through the X server; its state is read to know when a screen is up and where a control is drawn.
/// </summary>
internal sealed class PlayerStart : IDisposable
{
    public const int Width = 1280, Height = 720;
    private const string ServerStateFile = "loopback-server.json";

    private readonly LoopbackGameServer _server;
    private readonly RuntimeContext _ctx;
    private readonly WindowHost _host;
    private readonly XInjector _x = new();
    private readonly WindowInput _input;
    private readonly MemoryLogSink _log = new();
    private readonly Deadline _deadline;
    private readonly Screens _screens;

    public PlayerStart(string dataRoot, Deadline deadline, Screens screens)
    {
        _deadline = deadline;
        _screens = screens;
        Resize(Width, Height);
        _server = LoopbackGameServer.Demo();
        _ctx = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = dataRoot, ScreenWidth = Width, ScreenHeight = Height,
            LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Info, LogUrlsInsteadOfOpening = true,
        });
        _ctx.Logger.AddSink(_log);
        // The server keeps devices, saves and purchases beside the player's own data, so a second start finds them.
        var state = Path.Combine(_ctx.Folders.DataPath, ServerStateFile);
        Directory.CreateDirectory(_ctx.Folders.DataPath);
        _server.World.State.UseFile(_server.World, state);
        _host = new WindowHost(_ctx);
        _input = new WindowInput(_x, Frames, TapTiming.Long);
        User = new TestInput(_input, () => _ctx);
        Composition = AppComposition.Start(_ctx, settings: () => _server.RunSettings);
    }

    /// <summary>The run's object graph, as the desktop program makes it.</summary>
    public AppComposition Composition { get; }

    /// <summary>The story screen, once the story scene is built.</summary>
    public GameUIView? StoryScreen => Composition.Story?.Screen;

    /// <summary>The loading layer, once the interface scene is built.</summary>
    public LoadingUI? Loading => Composition.Interface?.Loading;

    /// <summary>The line the text box shows in full, with no loading screen over it.</summary>
    public string? ShownText =>
        StoryScreen?.TextBox is { } box && box.Actor.ActiveInHierarchy && box.IsTypingDone() && Loading?.visible != true
        && box.CurrentText?.Text is { Length: > 0 } text ? text : null;

    /// <summary>A point of the stage clear of the menu's buttons and of the choices: a tap there reads on.</summary>
    public static readonly Vector2 Sky = new(Width * 0.1f, Height * 0.9f);

    public GameWorld World => _server.World;
    /// <summary>Presses held for a few frames (about 70 ms) and released, keys likewise, and typing.</summary>
    public TestInput User { get; }
    public bool IsQuitting => _host.IsQuitting;
    public IEnumerable<string> LogLines => _log.Lines.Select(l => l.Message);

    public void Dispose()
    {
        _x.Button(false);
        _x.Dispose();
        _host.Dispose();
        _ctx.Dispose();
        lock (_server.World.Gate) _server.World.State.Save(_server.World);
        _server.Dispose();
    }

    private static Vector2? s_fixturePosition;

    // The whole window must lie on the X screen, or the pointer cannot reach its lower part.
    private static void Resize(int width, int height)
    {
        s_fixturePosition ??= Raylib.GetWindowPosition();
        Raylib.SetWindowSize(width, height);
        if (width == WindowFixture.Width && height == WindowFixture.Height) Raylib.SetWindowPosition((int)s_fixturePosition.Value.X, (int)s_fixturePosition.Value.Y);
        else Raylib.SetWindowPosition(0, 0);
        for (var i = 0; i < 20 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height || (width != WindowFixture.Width && Raylib.GetWindowPosition() != Vector2.Zero)); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(20);
        }
    }

    /// <summary>Back to the fixture's window size, after the last start.</summary>
    public static void RestoreWindow() => Resize(WindowFixture.Width, WindowFixture.Height);


    // ---- frames and waiting ----

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _deadline.Check();
            _host.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails, with a picture and the log's end, after the time given.</summary>
    public void Until(Func<bool> done, string what, double seconds = 30)
    {
        try
        {
            FrameStepper.RunUntil(() =>
            {
                _deadline.Check();
                _host.RunFrame();
            }, done, what, seconds, inFlight: () => _ctx.Loop.HasWorkInFlight);
        }
        catch (GaveUpWaitingException gaveUp) { Fail(gaveUp.Message); }
    }

    /// <summary>The last line shown in full while reading on.</summary>
    public string? LastLine { get; private set; }

    /// <summary>Taps the sky after each whole line until <paramref name="done"/>; fails after a minute.</summary>
    public void ReadUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        var settled = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 60) Fail("read on for a minute without reaching " + what);
            // A whole line stays a moment before the tap, so a panel that comes with it is seen first.
            settled = ShownText is null ? 0 : settled + 1;
            LastLine = ShownText ?? LastLine;
            if (settled < 8)
            {
                Frames(1);
                continue;
            }
            User.TapScreen(Sky);
            settled = 0;
        }
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public void Wait(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Frames(1);
    }

    public void Fail(string message)
    {
        var shot = _screens.Save(Capture(), "gave-up");
        Assert.Fail(message + "\nscreen: " + shot + "\ntext box: \"" + StoryScreen?.TextBox?.CurrentText?.Text + "\"\nlog:\n"
            + string.Join("\n", LogLines.TakeLast(30)));
    }

    // ---- pictures ----

    public PixelImage Capture()
    {
        _host.CaptureNextFrame();
        _host.RunFrame();
        return _host.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    /// <summary>The next frame, saved under the playthrough's screenshots; a raw text key on it fails the run.</summary>
    public PixelImage Shot(string name)
    {
        var image = Capture();
        _screens.Save(image, name);
        var keys = Screens.RawKeys(_ctx);
        if (keys.Count > 0) Fail(name + " shows raw text keys: " + string.Join("; ", keys));
        return image;
    }

    /// <summary>The first shown object of that name in any loaded scene.</summary>
    public Actor? Find(string name) =>
        _ctx.Scenes.LoadedScenes.SelectMany(s => s.Roots).Select(r => Screens.Find(r, name)).FirstOrDefault(a => a is not null);

    // ---- input ----


    /// <summary>A click in the middle of a control, which must be shown.</summary>
    public void Click(Actor control, string what)
    {
        if (!control.ActiveInHierarchy) Fail(what + " is not shown");
        User.TapControl(control);
    }

    public void Key(ulong keysym) => _input.PressKeysym(keysym);

    /// <summary>Types a name into the name question's field from the keyboard, over what it holds.</summary>
    public void TypeName(string name)
    {
        const ulong control = 0xFFE3, letterA = 0x61;
        var field = Composition.App!.MainMenu.menu.Modal._input._inputField;
        Click(field.Actor, "the name field");
        Key(control, true);
        Key(letterA);
        Key(control, false);
        Type(name);
    }

    /// <summary>Answers the first start's language question: the list opened, the item picked, OK.</summary>
    public void PickLanguage(int item, string what)
    {
        Until(() => Loading?._modal._list.visible == true, "the language question");
        var list = Loading!._modal._list;
        Click(list._dropDown.Actor, "the language drop-down");
        Until(() => list._dropDown.IsExpanded, "the open language list");
        Click(Screens.Find(Find("Drop-down List")!, "Item " + item)!, what + " in the list");
        Click(Screens.Find(list.Actor, "BtnOK")!, "OK under the language");
    }

    /// <summary>A key pressed or released alone, for one held under others.</summary>
    public void Key(ulong keysym, bool press)
    {
        _x.Key(keysym, press);
        Frames(2);
    }

    public void Type(string text) => User.Type(text);

}

/// <summary>The whole playthrough's time limit: past it the run stops with a clear failure rather than hang.</summary>
internal sealed class Deadline(TimeSpan limit)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public TimeSpan Elapsed => _clock.Elapsed;

    public void Check()
    {
        if (_clock.Elapsed > limit) throw new TimeoutException($"The playthrough ran past its limit of {limit.TotalMinutes:0} minutes.");
    }
}
