using System.Numerics;
using System.Text;
using Vornata.Player;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;

namespace Vornata.WindowTests.Scene;

/// <summary>
/// The story stage in the test window: the real engine with the stage module and the basic node
/// types, fed a chapter and scene data that went through the object format. The canvas is the
/// window's size, so canvas units are pixels (origin bottom left).
/// </summary>
internal sealed class StageWindow : IDisposable
{
    public const int W = WindowFixture.Width;
    public const int H = WindowFixture.Height;

    private sealed class MemoryProvider : ResourceProvider
    {
        public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            onData(Files.TryGetValue(name, out var b) ? b : null);
    }

    private readonly MemoryProvider _provider = new();

    public RuntimeContext Context { get; }
    public WindowHost Host { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Taps through the scripted snapshot, each taken by one frame.</summary>
    public TestInput User => _user ??= TestInput.Headless(Input, () => Frames(1), () => Context);
    private TestInput? _user;
    public Scene2D Stage { get; }

    public StageWindow()
    {
        Context = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = true, LogToFile = false, LogLevel = LogLevel.Warning, ScreenWidth = W, ScreenHeight = H,
        });
        WindowFixture.OnThisThread();
        Host = new WindowHost(Context);
        Context.InputSource = Input;
        ResourceProvider.provider = _provider;

        new Actor("engine").AddBehavior(new Player.Engine());
        var camActor = new Actor("main camera");
        camActor.Transform.Position = new Vector3(0, 0, -1000);
        var camera = camActor.AddBehavior<Camera>();
        camera.OrthographicSize = H / 2f;
        camera.BackgroundColor = Color.Black;
        var types = new Actor("node types");
        types.AddBehavior<TransformNode>();
        types.AddBehavior<AnchorNode>();
        types.AddBehavior<VariantsNode>();
        types.AddBehavior<SequenceNode>();
        types.AddBehavior(new ImageNode { _shader = null });
        var stageActor = new Actor("stage");
        Stage = new Scene2D { _mainCamera = camera, _root = new Actor("root", stageActor), _objectFadeShader = null, _imposterRenderCamera = null, _sceneRenderCamera = null };
        stageActor.AddBehavior(Stage);
    }

    public void AddFile(string name, PixelImage image) => AddFile(name, PngEncoder.Encode(image));
    public void AddFile(string name, string text) => AddFile(name, Encoding.UTF8.GetBytes(text));
    public void AddFile(string name, byte[] bytes) => _provider.Files[name] = bytes;

    /// <summary>Stores both records in the object format, reads them back as the start-up does, and plays the first state.</summary>
    public void Play(Scene2DData data, Chapter chapter)
    {
        var scene = DramaDataLoader.LoadScene2DData(BinarySerializer.Serialize(data))
            ?? throw new InvalidOperationException("Scene data did not survive the object format.");
        var story = DramaDataLoader.LoadChapter(BinarySerializer.Serialize(chapter))
            ?? throw new InvalidOperationException("Chapter did not survive the object format.");
        Scene2D.SetScreenSize(scene.width, scene.height);
        Scene2D.SetSceneLayers(scene.layers);
        Scene2D.SetDescriptions(scene.descriptions);
        Player.Engine.SetChapter(story, null);
        Player.Engine.Load(null, null);
        Frames(3);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame(1f / 60f);
    }

    public PixelImage Capture()
    {
        Host.CaptureNextFrame();
        Host.RunFrame(1f / 60f);
        return Host.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    public static PixelImage Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var img = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) img.SetPixel(x, y, Color.FromBytes(r, g, b, a));
        return img;
    }

    public static ImageNode.Description Image(string id, string layer, float x, float y, float w, float h,
        float r = 1, float g = 1, float b = 1, string? path = null, ImageNode.BlendMode mode = ImageNode.BlendMode.Normal) =>
        new() { id = id, layer = layer, x = x, y = y, w = w, h = h, r = r, g = g, b = b, path = path, blendMode = mode };

    public void Dispose()
    {
        Host.Dispose();
        Context.Dispose();
    }
}
