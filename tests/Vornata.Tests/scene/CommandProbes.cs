/*
 * Supplies recording test doubles for the scene's node types, so command tests can see what was
 * built and called without drawing anything. A node type registered on the stage receives a
 * description in Create and adds a ProbeLeaf to the parent, or, for particles, takes part through
 * AddBundle, GetBundle, Spawn and CreateNode in that order. The doubles keep their results in
 * public lists that tests read afterwards. Preload requests nothing, and GetChildren returns null
 * because these nodes are leaves.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene.Commands;

/// <summary>A leaf on one layer with fixed world bounds that records the calls the commands make.</summary>
public class ProbeDescription : Scene2D.NodeDescription
{
    /// <summary>
    /// Null is allowed and makes GetNames return null instead of a list.
    /// </summary>
    public string? layer = "bg";
    /// <summary>
    /// The bounds' centre and full size; the default is a 1 x 1 box at the origin.
    /// </summary>
    public float cx, cy, w = 1, h = 1;
}

internal sealed class ProbeLeaf : Scene2D.Node
{
    private readonly ProbeDescription _d;
    public readonly List<(string? Animation, float T)> Animations = new();
    public readonly List<(string? Layer, Color Color, float Saturation)> Colors = new();

    /// <summary>
    /// The leaf attaches itself to the parent, so code that creates one must not add it again.
    /// </summary>
    public ProbeLeaf(ProbeDescription d, GroupNode parent) : base(d.id, parent)
    {
        _d = d;
        parent.AddChild(this);
        // Gives the object a layer transform on its layer, like a drawing node.
        parent.GetOrAdd(d.layer);
    }

    public ProbeDescription Description => _d;

    /// <summary>
    /// Calls are only appended, in order and with repeats, so a test can check how often a command
    /// animated the leaf as well as the last value.
    /// </summary>
    public override void Animate(string? animation, float t) => Animations.Add((animation, t));
    public override void SetColor(string? layer, Color color, float saturation) => Colors.Add((layer, color, saturation));
    public override List<string>? GetNames() => _d.layer is null ? null : [_d.layer];

    /// <summary>
    /// The box has zero depth and ignores the parent's position and scale, so moving the object
    /// does not move its bounds.
    /// </summary>
    public override bool TryGetBounds(out Bounds bounds)
    {
        bounds = new Bounds(new Vector3(_d.cx, _d.cy, 0), new Vector3(_d.w, _d.h, 0));
        return true;
    }
}

internal sealed class ProbeNodeType : Scene2D.INodeType
{
    /// <summary>
    /// Holds leaves in creation order. Entries stay after a leaf is destroyed, so this counts
    /// builds, not live nodes.
    /// </summary>
    public readonly List<ProbeLeaf> Leaves = new();
    public List<Scene2D.NodeDescription>? GetChildren(Scene2D.NodeDescription description, Dictionary<string, string> variables) => null;
    public void Preload(IResourceCollector requests, Scene2D.NodeDescription description) { }
    /// <summary>
    /// The cast throws InvalidCastException for a description that is not a ProbeDescription.
    /// </summary>
    public Scene2D.Node? Create(IResourceSource resources, Scene2D.NodeDescription description, GroupNode parent)
    {
        var leaf = new ProbeLeaf((ProbeDescription)description, parent);
        Leaves.Add(leaf);
        return leaf;
    }
}

/// <summary>Stands in for the particle node type: bundles are named emitter lists, effects record their settings.</summary>
public class FakeParticlesDescription : Scene2D.NodeDescription;

/// <summary>
/// Keeps only the last value of each setting. Fields start at zero, so a setter that was not called
/// shows up as 0.
/// </summary>
internal sealed class FakeEffect : Scene2D.IParticleEffectControl
{
    public string? Emitter;
    public Actor? Layer;
    public float X, Y, Scale, Rotation;
    public void SetX(float x) => X = x;
    public void SetY(float y) => Y = y;
    public void SetScale(float scale) => Scale = scale;
    public void SetRotation(float radians) => Rotation = radians;
}

internal sealed class FakeParticles : Scene2D.INodeType, Scene2D.IParticleCommandNodeType
{
    /// <summary>
    /// Keyed by "path@atlasPath", with the emitter names as the value. A test has to fill this
    /// itself; AddBundle does not.
    /// </summary>
    public readonly Dictionary<string, string[]> Bundles = new();
    public readonly List<FakeEffect> Effects = new();
    public readonly List<(string ObjectId, FakeEffect Effect, string? Layer)> Nodes = new();

    public List<Scene2D.NodeDescription>? GetChildren(Scene2D.NodeDescription description, Dictionary<string, string> variables) => null;
    public void Preload(IResourceCollector requests, Scene2D.NodeDescription description) { }
    public Scene2D.Node? Create(IResourceSource resources, Scene2D.NodeDescription description, GroupNode parent) => null;

    /// <summary>
    /// The atlas path travels as the request's argument. Both paths are taken as non-null.
    /// </summary>
    public void AddBundle(IResourceCollector requests, string? path, string? atlasPath) =>
        requests.Add<NoLoader>(path!, [atlasPath!]);

    /// <summary>
    /// Null stands for a bundle that was not loaded, for example when the path differs from the
    /// registered key.
    /// </summary>
    public object? GetBundle(IResourceSource resources, string? path, string? atlasPath) =>
        Bundles.TryGetValue(path + "@" + atlasPath, out var emitters) ? emitters : null;

    /// <summary>
    /// Only bundles returned by GetBundle fit the cast. An unknown emitter yields null and leaves
    /// Effects untouched, so the list counts successful spawns.
    /// </summary>
    public Scene2D.IParticleEffectControl? Spawn(object bundle, string? emitter, Actor layerTransform)
    {
        if (!((string[])bundle).Contains(emitter)) return null;
        var e = new FakeEffect { Emitter = emitter, Layer = layerTransform };
        Effects.Add(e);
        return e;
    }

    /// <summary>
    /// Records the call and returns null, so no node joins the object. Tests check Nodes rather
    /// than the object's children.
    /// </summary>
    public Scene2D.Node? CreateNode(string objectId, ObjectRootNode root, Scene2D.IParticleEffectControl effect, string? layer)
    {
        Nodes.Add((objectId, (FakeEffect)effect, layer));
        return null;
    }
}

/// <summary>Stands in for the video node type: descriptions are recorded and built as probe leaves.</summary>
public class FakeVideoDescription : ProbeDescription
{
    public string? path;
    public bool loop = true;
    /// <summary>
    /// Video sizes are kept in vw and vh, apart from the inherited w and h, so the probe's bounds
    /// stay 1 x 1 whatever size the command asks for.
    /// </summary>
    public int x, y, vw, vh;
}

internal sealed class FakeVideo : Scene2D.INodeType, Scene2D.IVideoCommandNodeType
{
    public readonly List<ProbeLeaf> Built = new();
    public List<Scene2D.NodeDescription>? GetChildren(Scene2D.NodeDescription description, Dictionary<string, string> variables) => null;
    public void Preload(IResourceCollector requests, Scene2D.NodeDescription description) { }
    /// <summary>
    /// FakeVideoDescription derives from ProbeDescription, which is what lets this cast and the
    /// shared leaf work.
    /// </summary>
    public Scene2D.Node? Create(IResourceSource resources, Scene2D.NodeDescription description, GroupNode parent)
    {
        var leaf = new ProbeLeaf((ProbeDescription)description, parent);
        Built.Add(leaf);
        return leaf;
    }

    public void AddVideo(IResourceCollector requests, string? path) => requests.Add<NoLoader>(path!, []);

    public Scene2D.NodeDescription NewDescription(string? path, string? layer, bool loop, int x, int y, int w, int h) =>
        new FakeVideoDescription { path = path, layer = layer, loop = loop, x = x, y = y, vw = w, vh = h };
}

/// <summary>
/// Completes at once inside Load and reads no path, so a request for a file that does not exist
/// still finishes.
/// </summary>
internal sealed class NoLoader : AssetLoader<object>
{
    public override void Load(string[] paths, Action onLoaded) => onLoaded();
    public override void Unload() { }
}
