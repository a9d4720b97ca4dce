using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.WindowTests;

/// <summary>Opens the one window of the test process for every test of the collection.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private static IntPtr s_context;

    public WindowFixture() => Open();

    public void Dispose() => WindowHost.CloseWindow();

    private static void Open()
    {
        WindowHost.OpenWindow(new WindowOptions { Title = "Vornata window tests", Width = Width, Height = Height, Resizable = false });
        s_context = glXGetCurrentContext();
    }

    /// <summary>
    /// GL draws only on the thread that holds the window's context, and the test runner may move to another
    /// thread between tests: then the window is opened anew on this one. Every test host calls it first.
    /// </summary>
    public static void OnThisThread()
    {
        if (WindowHost.IsWindowOpen && glXGetCurrentContext() != s_context) Reopen();
    }

    /// <summary>A new window, as a new run of the program gets.</summary>
    public static void Reopen()
    {
        WindowHost.CloseWindow();
        Open();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentContext();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>
/// A fresh runtime context drawn into the shared window: build a scene, then <see cref="Render"/>
/// returns the pixels of the next frame (top row first).
/// </summary>
public sealed class WindowScene : IDisposable
{
    private WindowScene()
    {
        WindowFixture.OnThisThread();
        Context = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = true, LogToFile = false, LogLevel = LogLevel.Warning,
            ScreenWidth = WindowFixture.Width, ScreenHeight = WindowFixture.Height,
        });
        Host = new WindowHost(Context);
    }

    public RuntimeContext Context { get; }
    public WindowHost Host { get; }

    /// <summary>Real X events into the window, opened on first use.</summary>
    public XInjector X => _x ??= new XInjector();
    private XInjector? _x;

    /// <summary>Clicks, keys and typing over <see cref="X"/>, two frames after each step.</summary>
    public TestInput User => _user ??= TestInput.Window(X, n => Frames(n), TapTiming.Settled, () => Context);
    private TestInput? _user;

    public static WindowScene Create() => new();

    // Events reach the input snapshot one frame after the frame that polled them.
    public void Frames(int n = 2, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Host.RunFrame(dt);
    }

    /// <summary>A camera that maps one world unit to one pixel with (0, 0) at the bottom-left of the window.</summary>
    public Camera AddPixelCamera(string name = "Camera", Color? background = null, int cullingMask = -1, float depth = 0)
    {
        var a = new Actor(name);
        a.Transform.Position = new System.Numerics.Vector3(WindowFixture.Width / 2f, WindowFixture.Height / 2f, -10);
        var cam = a.AddBehavior<Camera>();
        cam.OrthographicSize = WindowFixture.Height / 2f;
        cam.BackgroundColor = background ?? Color.Black;
        cam.CullingMask = cullingMask;
        cam.Depth = depth;
        return cam;
    }

    /// <summary>A sprite of the white texture covering (x, y, w, h) in pixels at depth z.</summary>
    public SpriteRenderer AddRect(string name, float x, float y, float w, float h, Color color, float z = 0, int layer = 0, Material? material = null)
    {
        var a = new Actor(name) { Layer = layer };
        a.Transform.Position = new System.Numerics.Vector3(x, y, z);
        a.Transform.LocalScale = new System.Numerics.Vector3(w / 4f, h / 4f, 1);
        var r = a.AddBehavior<SpriteRenderer>();
        r.Sprite = Sprite.Create(Texture.White, 1f);
        r.Color = color;
        r.Material = material;
        return r;
    }

    public PixelImage Render(int frames = 1)
    {
        for (var i = 0; i < frames - 1; i++) Host.RunFrame(1f / 60f);
        Host.CaptureNextFrame();
        Host.RunFrame(1f / 60f);
        return Host.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    public void Dispose()
    {
        // A test that failed between press and release must not leave the button down for the next.
        if (_x is not null)
        {
            _x.Button(false);
            _x.Dispose();
        }
        Host.Dispose();
        Context.Dispose();
    }
}

public static class PixelAssert
{
    /// <summary>Checks a pixel (x from the left, y from the bottom) against a colour within a tolerance per channel.</summary>
    public static void Near(PixelImage img, int x, int yFromBottom, Color expected, int tolerance = 3)
    {
        var (r, g, b, _) = img.GetPixelBytes(x, img.Height - 1 - yFromBottom);
        var (er, eg, eb, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance,
            $"Pixel ({x}, {yFromBottom}) is ({r}, {g}, {b}), expected ({er}, {eg}, {eb}) ±{tolerance}.");
    }
}
