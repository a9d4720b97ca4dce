/*
 * Provides the headless stage that the scene tests run on, with the test doubles that plug into
 * it. StageHost builds the runtime, camera, node types and stage in its constructor; a test then
 * calls SetUp before Play, because the stage ignores commands until it has layers and
 * descriptions. Play gathers resources, schedules the commands on a new Timeline and runs what is
 * due at time 0. CountingNodeType makes TestLeaf nodes that record what the stage tells them,
 * while MemoryProvider, DictionarySource and RecordingCollector answer resource calls from memory
 * or write them down.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene;

/// <summary>
/// A fresh runtime with the stage module, its main camera and every basic node type enabled;
/// static stage, engine and provider state are reset around it.
/// </summary>
internal sealed class StageHost : IDisposable
{
    public RuntimeContext Context { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Taps and keys, each taken by one frame.</summary>
    public TestInput User => _user ??= TestInput.Headless(Input, () => Context.RunFrames(1), () => Context);
    /// <summary>
    /// Made on the first read of User and then kept, so later taps go through the same helper. It
    /// stays null in tests that drive Input directly.
    /// </summary>
    private TestInput? _user;
    public MemoryLogSink Log { get; } = new();
    public Scene2D Stage { get; }
    public Camera Camera { get; }
    public Actor NodeTypes { get; }
    /// <summary>
    /// Null unless the host was made with withEngine; tests that load chapters or follow jump
    /// targets need it.
    /// </summary>
    public Player.Engine? Engine { get; }

    /// <summary>
    /// The default orthographic size of 9.6 is half the view height, so 1920 pixels span 19.2 units
    /// and one pixel is 0.01 units. Expected values in the tests build on that ratio.
    /// </summary>
    public StageHost(bool withEngine = false, int screenWidth = 1080, int screenHeight = 1920, float orthographicSize = 9.6f)
    {
        Context = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug, Input = Input,
            ScreenWidth = screenWidth, ScreenHeight = screenHeight,
        });
        Context.Logger.AddSink(Log);
        if (withEngine) Engine = new Actor("engine").AddBehavior(new Player.Engine());
        var camActor = new Actor("main camera");
        // Lower Z is nearer to the viewer on this stage, so the camera stands well below the
        // layers' small positive depths and looks at them from the front.
        camActor.Transform.Position = new Vector3(0, 0, -100);
        Camera = camActor.AddBehavior<Camera>();
        Camera.OrthographicSize = orthographicSize;
        NodeTypes = new Actor("node types");
        NodeTypes.AddBehavior<TransformNode>();
        NodeTypes.AddBehavior<AnchorNode>();
        NodeTypes.AddBehavior<VariantsNode>();
        NodeTypes.AddBehavior<SequenceNode>();
        // No shader is assigned, yet images built here end up with "Vornata/Stage/Image", which
        // ImageNodeTests checks by name.
        NodeTypes.AddBehavior(new ImageNode { _shader = null });
        var stageActor = new Actor("stage");
        // The fields are filled in before the behavior is attached at the end, so the camera and
        // root are already set when it joins its actor.
        Stage = new Scene2D { _mainCamera = Camera, _root = null, _objectFadeShader = null, _imposterRenderCamera = null, _sceneRenderCamera = null };
        Stage._root = new Actor("root", stageActor);
        stageActor.AddBehavior(Stage);
    }

    /// <summary>Canvas, layers and descriptions as the application start-up gives them.</summary>
    public void SetUp(int width, int height, string[] layers, params Scene2D.NodeDescription[] descriptions)
    {
        Scene2D.SetScreenSize(width, height);
        Scene2D.SetSceneLayers(layers.Select(n => new Scene2D.LayerDescription { name = n }).ToList());
        Scene2D.SetDescriptions(descriptions.ToList());
    }

    /// <summary>Runs a command list as a state of its own: start, then every event at its time.</summary>
    public Timeline Play(params Command[] commands)
    {
        // Time starts again at 0 on a new timeline while the placed objects stay in the stage.
        // That is what lets two calls in a row act as two successive states.
        var t = new Timeline();
        var set = new ResourceSet();
        // Resources for the whole list are collected and loaded up front, because both Start and
        // the commands read their assets from this set.
        Stage.CollectResources(commands, set);
        set.Load(null);
        // Start is queued before the commands, so at time 0 the objects are prepared before a
        // command acts on them.
        t.AddEvent(null, 0f, _ => Stage.Start(t, commands, set));
        foreach (var c in commands) Stage.Apply(t, c, set);
        t.Jump(null, false);
        // Advancing by 0 runs the events due at time 0 and no later ones. A command with startTime
        // 0.5 waits until the test calls Advance(0.5f) on the returned timeline.
        t.Advance(0f);
        return t;
    }

    /// <summary>
    /// Throws with the id instead of returning null, so a misspelt name fails clearly. Tests that
    /// expect an object to be absent use Stage.FindObject.
    /// </summary>
    public Scene2D.SceneObject Object(string id) => Stage.FindObject(id) ?? throw new InvalidOperationException($"Object '{id}' is not placed.");

    public void Dispose()
    {
        Context.Dispose();
    }
}

/// <summary>A leaf that reports a fixed list of layer names and counts what it is told.</summary>
internal sealed class TestLeaf : Scene2D.Node
{
    private readonly List<string>? _names;
    /// <summary>
    /// The leaf attaches itself to the parent, so a caller must not add it a second time. Without
    /// names it reports null and not an empty list.
    /// </summary>
    public TestLeaf(string? id, GroupNode? parent, params string[] names) : base(id)
    {
        _names = names.Length == 0 ? null : names.ToList();
        parent?.AddChild(this);
    }

    /// <summary>
    /// NaN marks a leaf that SetZ has not reached. Starting from 0 would hide a missed call, since
    /// 0 is the right depth for the first leaf.
    /// </summary>
    public float Z = float.NaN;
    public int Updates;
    public bool Visible = true;
    public bool Destroyed;
    public bool ThrowOnUpdate;

    public override void SetZ(float z) => Z = z;
    public override void SetVisible(bool visible) => Visible = visible;
    public override List<string>? GetNames() => _names;
    public override void Destroy() => Destroyed = true;
    public override void Update(float dt)
    {
        // Throwing before the count keeps Updates at the number of updates that succeeded.
        if (ThrowOnUpdate) throw new InvalidOperationException("broken leaf");
        Updates++;
    }
}

/// <summary>A description whose node type counts creations; registered only where a test wants it.</summary>
public class CountedDescription : Scene2D.NodeDescription
{
    /// <summary>
    /// Null makes a leaf that reports no layer names.
    /// </summary>
    public string? layer;
    /// <summary>
    /// Makes Create throw before it counts, so Created covers successful creations.
    /// </summary>
    public bool fail;
}

public class DerivedCountedDescription : CountedDescription;

internal sealed class CountingNodeType : Scene2D.INodeType
{
    public int Created;
    /// <summary>
    /// Kept in creation order, and destroyed leaves stay listed, so a test can still inspect a leaf
    /// after the stage has dropped it.
    /// </summary>
    public readonly List<TestLeaf> Leaves = new();
    public List<Scene2D.NodeDescription>? GetChildren(Scene2D.NodeDescription description, Dictionary<string, string> variables) => null;
    public void Preload(IResourceCollector requests, Scene2D.NodeDescription description) { }
    public Scene2D.Node? Create(IResourceSource resources, Scene2D.NodeDescription description, GroupNode parent)
    {
        var d = (CountedDescription)description;
        if (d.fail) throw new InvalidOperationException("cannot be made");
        Created++;
        var leaf = d.layer is null ? new TestLeaf(d.id, parent) : new TestLeaf(d.id, parent, d.layer);
        Leaves.Add(leaf);
        return leaf;
    }
}

/// <summary>Resources served from memory by name.</summary>
internal sealed class MemoryProvider : ResourceProvider
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    /// <summary>
    /// Calls back before returning, with null for an unknown name, so loading through this provider
    /// needs no waiting.
    /// </summary>
    protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
        onData(Files.TryGetValue(name, out var b) ? b : null);
}

/// <summary>Records what node types name for loading.</summary>
internal sealed class RecordingCollector : IResourceCollector
{
    public readonly List<string> Calls = new();
    public void Add<TLoader>(string[]? paths) where TLoader : AssetLoaderBase, new() => Calls.Add($"add {typeof(TLoader).Name} {string.Join("@", paths ?? [])}");
    public void Add<TLoader>(string name, string[]? paths) where TLoader : AssetLoaderBase, new() => Calls.Add($"add {typeof(TLoader).Name} {string.Join("@", ResourceSet.PrependName(name, paths))}");
    public void SetKeepCount<TLoader>(int count) where TLoader : AssetLoaderBase, new() => Calls.Add($"keep {typeof(TLoader).Name} {count}");
}

/// <summary>Hands out given assets by key.</summary>
internal sealed class DictionarySource : IResourceSource
{
    /// <summary>
    /// Keys are the path list joined with "@", so a single path is its own key.
    /// </summary>
    public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    /// <summary>
    /// An asset stored under the right key but of another type counts as missing and yields the
    /// default, just like an unknown key.
    /// </summary>
    public TAsset? Get<TAsset>(string[]? paths) => paths is not null && Assets.TryGetValue(string.Join("@", paths), out var a) && a is TAsset t ? t : default;
    public TAsset? Get<TAsset>(string name, string[]? paths) => Get<TAsset>(ResourceSet.PrependName(name, paths));
}

internal static class TestTextures
{
    /// <summary>An RGBA texture whose texel (x, y) (bottom row first) is given by the function.</summary>
    public static Texture Make(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> texel)
    {
        var data = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = texel(x, y);
                // Four bytes per texel, row after row from the bottom. In a texture 200 wide,
                // texel (3, 1) starts at (1 * 200 + 3) * 4 = 812.
                var i = (y * w + x) * 4;
                data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
            }
        var t = Texture.Create(TextureFormat.RGBA32, w, h);
        t.UploadRaw(data);
        return t;
    }
}
