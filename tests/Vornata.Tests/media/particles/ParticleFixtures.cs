using System.Numerics;
using Vornata.Player.Particles;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.ParticleSystem;

/// <summary>A headless runtime with a recording back-end, a camera over the origin and a seeded particle random.</summary>
internal sealed class ParticleStage : IDisposable
{
    public RuntimeContext Context { get; }
    public HeadlessHost Host { get; }
    public Actor Layer { get; }
    public ParticleRandom Random { get; }

    public ParticleStage(int seed = 7)
    {
        Context = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, ScreenWidth = 200, ScreenHeight = 200 });
        Random = new ParticleRandom(seed);
        Host = new HeadlessHost(Context);
        var cam = new Actor("cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddBehavior<Camera>().OrthographicSize = 100;
        Layer = new Actor("layer") { Layer = 3 };
    }

    /// <summary>Runs one frame in which the action runs among the behaviours, and returns what was drawn.</summary>
    public IReadOnlyList<RecordedDraw> Frame(Action during, float dt = 1f / 60f)
    {
        var a = new Actor("driver");
        a.AddBehavior(new FrameAction(during));
        Host.Recorder.ClearLog();
        Host.RunFrames(1, dt);
        a.Destroy();
        return Host.Recorder.Draws;
    }

    public void Dispose() => Context.Dispose();

    private sealed class FrameAction(Action a) : Behavior
    {
        protected internal override void OnFrame() => a();
    }
}

/// <summary>Small records built in code; every test states what it changes.</summary>
internal static class Bundles
{
    public static AtlasData.Frame Frame(float x, float y, float w, float h, bool rotated = false, float pivotX = 0.5f, float pivotY = 0.5f) => new()
    {
        frame = new AtlasData.PosSize { x = x, y = y, w = w, h = h },
        rotated = rotated,
        spriteSourceSize = new AtlasData.PosSize { w = rotated ? h : w, h = rotated ? w : h },
        pivot = new AtlasData.Pos { x = pivotX, y = pivotY },
    };

    public static AtlasData Atlas(params (string Name, AtlasData.Frame Frame)[] frames) => new()
    {
        frames = frames.ToDictionary(f => f.Name, f => f.Frame),
        meta = new AtlasData.Meta { image = "atlas.png" },
    };

    /// <summary>A settings record that lives long, stays put and shows the atlas frame "dot".</summary>
    public static BundleData.Settings Settings(Action<BundleData.Settings>? change = null)
    {
        var s = new BundleData.Settings
        {
            componentType = 0, componentID = "dot",
            componentParams = new BundleData.ComponentParams { anchorX = 0.5f, anchorY = 0.5f },
            durationMin = 10, durationMax = 10,
            spawn = new BundleData.Spawns(),
        };
        change?.Invoke(s);
        return s;
    }

    /// <summary>An infinite box emitter of zero size that emits one particle per 0.1 s.</summary>
    public static BundleData.Emitter Emitter(int id, Action<BundleData.Emitter>? change = null)
    {
        var e = new BundleData.Emitter
        {
            id = id, name = "e" + id,
            core = new BundleData.Core { type = "box", @params = new BundleData.Params() },
            spawnFrequencyMin = 0.1f, spawnFrequencyMax = 0.1f,
            spawnCountMin = 1, spawnCountMax = 1,
            infinite = true,
            particleSettings = Settings(),
        };
        change?.Invoke(e);
        return e;
    }

    public static readonly AtlasData DotAtlas = Atlas(("dot", Frame(0, 0, 4, 4)));

    /// <summary>A spawn function that records the records it was handed and starts nothing.</summary>
    public static SpawnFunction Recording(List<BundleData.Spawn> into) => r => { into.Add(r); return null; };
}
