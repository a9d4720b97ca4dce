/*
 * Checks the particle and video commands, which need a matching node type on the stage to produce
 * anything. Tests register FakeParticles or FakeVideo before Play, step to 0.5 s where the
 * commands fire, then compare the fakes' records with the stage's objects. Objects made by these
 * commands have generated ids, so tests find them by the prefixes "particle_" and "video_". One
 * test applies a command to a bare timeline to isolate replay, and another leaves the node types
 * out.
 */
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using static Vornata.Tests.Scene.Commands.CommandHost;

namespace Vornata.Tests.Scene.Commands;

public class MediaCommandTests
{
    private static Particles Sparks(string emitter = "burst", string layer = "bg", float at = 0.5f) => new()
    {
        path = "fx.json", atlasPath = "fx.atlas", emitter = emitter, layer = layer,
        x = 12, y = 34, scale = 2, rotation = 90, startTime = at,
    };

    /// <summary>
    /// Its path has no entry in the fake's bundles, so GetBundle returns null.
    /// </summary>
    private static Particles Unloaded()
    {
        var p = Sparks();
        p.path = "unloaded.json";
        return p;
    }

    private static Video Clip(string layer = "bg") => new() { path = "intro.mp4", layer = layer, startTime = 0.5f };

    [Fact]
    public void ResourcesAreNamedOnlyByTheNodeTypesThatArePresent()
    {
        var (host, _) = Create();
        using var _h = host;
        Command[] commands = [Add("hero"), Sparks(), Clip(), Sparks()];
        var none = new RecordingCollector();
        host.Stage.CollectResources(commands, none);
        Assert.Empty(none.Calls);

        host.Stage.RegisterNodeType<FakeParticlesDescription>(new FakeParticles());
        host.Stage.RegisterNodeType<FakeVideoDescription>(new FakeVideo());
        var both = new RecordingCollector();
        host.Stage.CollectResources(commands, both);
        // Both requests for the same bundle are listed, so repeats are not merged at this stage.
        // The particle requests come before the video although the clip lies between them in the
        // command list.
        Assert.Equal(["add NoLoader fx.json@fx.atlas", "add NoLoader fx.json@fx.atlas", "add NoLoader intro.mp4"], both.Calls);
    }

    /// <summary>
    /// Four particle commands give three objects but one effect.
    /// </summary>
    [Fact]
    public void ParticlesPlaceAnObjectWithTheEffectSetUpInRadians()
    {
        var (host, _) = Create(["bg", "fg"]);
        using var _h = host;
        var fx = new FakeParticles { Bundles = { ["fx.json@fx.atlas"] = ["burst"] } };
        host.Stage.RegisterNodeType<FakeParticlesDescription>(fx);
        var t = host.Play(Add("hero"), Sparks(layer: "fg"), Sparks(emitter: "missing"), Sparks(layer: "nowhere"),
            Unloaded());
        t.ToSeconds(0.5f);

        var placed = host.Stage.Objects!.Keys.Where(k => k.StartsWith("particle_", StringComparison.Ordinal)).ToArray();
        // The unloaded bundle places nothing; a missing emitter or layer leaves an empty object.
        Assert.Equal(3, placed.Length);
        // The prefix is followed by a 36-character id, the length of a GUID written with hyphens.
        Assert.All(placed, id => Assert.Equal("particle_".Length + 36, id.Length));
        // The command for layer "nowhere" names a valid emitter, so a call to Spawn would have
        // been recorded. A single effect shows that the layer is checked first.
        var e = Assert.Single(fx.Effects);
        // The command gives 90 degrees and the effect receives radians: pi / 2 = 1.5707964.
        Assert.Equal((12f, 34f, 2f, 1.5707964f), (e.X, e.Y, e.Scale, e.Rotation));
        var (objectId, effect, layer) = Assert.Single(fx.Nodes);
        Assert.Same(e, effect);
        Assert.Equal("fg", layer);
        var o = host.Object(objectId);
        // The effect is attached to the object root's own transform on that layer, so it moves
        // with the object.
        Assert.Same(o.root.GetLayer("fg"), e.Layer);
        // Placed after the hero, so drawn in front of it.
        Assert.True(o.order > host.Object("hero").order);
    }

    /// <summary>
    /// The timeline passes the event at 0.5 s, goes on to 1 s and jumps back to it. The event then
    /// runs again, but must find its earlier object and leave both the object and the effect
    /// single.
    /// </summary>
    [Fact]
    public void ReplayingAParticlesEventDoesNotStartASecondEffect()
    {
        var (host, _) = Create();
        using var _h = host;
        var fx = new FakeParticles { Bundles = { ["fx.json@fx.atlas"] = ["burst"] } };
        host.Stage.RegisterNodeType<FakeParticlesDescription>(fx);
        host.Play(Add("hero"));
        // A timeline without a start event, so a jump back replays only the particles event.
        var sparks = Sparks();
        var t = new Timeline();
        host.Stage.Apply(t, sparks, new DictionarySource());
        t.ToSeconds(1f);
        t.Jump(sparks.id, false);
        Assert.Single(fx.Effects);
        Assert.Single(host.Stage.Objects!.Keys, k => k.StartsWith("particle_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The centre is an integer half of the width, so 1081 gives 540 like 1080.
    /// </summary>
    [Theory]
    [InlineData(1080, 540)]
    [InlineData(1081, 540)]
    public void VideoBuildsOneFullHeightNodeCentredOnTheCanvas(int width, int x)
    {
        var (host, _) = Create(["bg"], width, 1920);
        using var _h = host;
        var video = new FakeVideo();
        host.Stage.RegisterNodeType<FakeVideoDescription>(video);
        var t = host.Play(Add("hero"), Clip(), Clip(layer: "nowhere"));
        t.ToSeconds(0.5f);
        var leaf = Assert.Single(video.Built);
        var objects = host.Stage.Objects!.Values.Where(o => o.objectID.StartsWith("video_", StringComparison.Ordinal)).ToArray();
        // The clip on the unknown layer still places an object; it just has no node in it.
        Assert.Equal(2, objects.Length);
        var built = objects.Single(o => o.root.Children.Contains(leaf));
        var d = (FakeVideoDescription)leaf.Description;
        // The description asks for no looping, width 0 and the full canvas height of 1920, with y
        // at 0.
        Assert.Equal(("intro.mp4", "bg", false, x, 0, 0, 1920), (d.path, d.layer, d.loop, d.x, d.y, d.vw, d.vh));
        Assert.True(built.order > host.Object("hero").order);
    }

    /// <summary>
    /// The two commands differ here: particles place no object without their node type, while the
    /// video places an empty one.
    /// </summary>
    [Fact]
    public void WithoutTheNodeTypesTheCommandsAreTakenButDrawNothing()
    {
        var (host, _) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"), Sparks(), Clip());
        t.ToSeconds(0.5f);
        Assert.DoesNotContain(host.Stage.Objects!.Keys, k => k.StartsWith("particle_", StringComparison.Ordinal));
        var video = Assert.Single(host.Stage.Objects!.Values, o => o.objectID.StartsWith("video_", StringComparison.Ordinal));
        Assert.Empty(video.root.Children);
        // The next command list does not place it, so its start removes it.
        host.Play(Add("hero"));
        Assert.Equal(["hero"], host.Stage.Objects!.Keys);
    }
}
