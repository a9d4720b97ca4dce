/*
 * Checks the breath node, which puts its target image on a heightmap shader and swings two offset
 * vectors of that material with sines. Stage builds one object from the given nodes, stores the
 * heightmap in memory and seeds the random source; Play then creates the instances, and Frames
 * moves time on in fixed steps. The order of the children matters, because the breath node looks
 * for its image when it is shown. Expected values are computed from the PhaseOffsets that the
 * instance drew, so the tests don't depend on particular random numbers.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;
using static Vornata.Tests.SpineNodes.SpineNodeTests;

namespace Vornata.Tests.SpineNodes;

public class BreathNodeTests
{
    private static ImageNode.Description Image(string id = "pic") => new() { id = id, layer = "fg", w = 10, h = 10 };

    private static BreathNode.Description Breath(Action<BreathNode.Description>? set = null)
    {
        var d = new BreathNode.Description { id = "breath", target = "pic", heightmap = "h.png" };
        set?.Invoke(d);
        return d;
    }

    private static SpineStage Stage(params Scene2D.NodeDescription[] children)
    {
        var s = new SpineStage(Object("obj", children));
        s.Files.Files["h.png"] = SpineFixture.Png(4, 4);
        // The phases are drawn while Play creates the node, so the random source has to be
        // replaced before Play. A fixed seed makes every run draw the same phases.
        s.Host.NodeTypes.GetBehavior<BreathNode>()!.random = new Random(7);
        return s;
    }

    private static void Frames(SpineStage s, int n, float dt)
    {
        for (var i = 0; i < n; i++) s.Host.Stage.UpdateModule(new Timeline(), dt);
    }

    /// <summary>
    /// The rows follow the component order of the two vectors, four weights to each. A mask has its
    /// 1 where the weight is expected to show and 0 where nothing may move.
    /// </summary>
    public static TheoryData<string, Vector4, Vector4> Weights => new()
    {
        // Which weight is set, and the components of "_OffsetRG" and "_OffsetBA" it moves.
        { "RX", new(1, 0, 0, 0), Vector4.Zero },
        { "RY", new(0, 1, 0, 0), Vector4.Zero },
        { "GX", new(0, 0, 1, 0), Vector4.Zero },
        { "GY", new(0, 0, 0, 1), Vector4.Zero },
        { "BX", Vector4.Zero, new(1, 0, 0, 0) },
        { "BY", Vector4.Zero, new(0, 1, 0, 0) },
        { "AX", Vector4.Zero, new(0, 0, 1, 0) },
        { "AY", Vector4.Zero, new(0, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void EachWeightSwingsWithTheSpeedOfItsComponent(string weight, Vector4 rgMask, Vector4 baMask)
    {
        using var s = Stage(Image(), Breath(d =>
        {
            // The field is found by name, weightRX for the row RX, so renaming a weight field
            // breaks this test only when it runs, not when it compiles.
            typeof(BreathNode.Description).GetField("weight" + weight)!.SetValue(d, 0.5f);
            (d.speedR, d.speedG, d.speedB, d.speedA) = (1f, 3f, 0.5f, 2f);
        }));
        s.Play(SpineNodeTests.Add("o", "obj"));
        var breath = s.Node<BreathNodeInstance>("o", "breath");
        Frames(s, 4, 0.25f);
        var p = breath.PhaseOffsets;
        var speeds = new Vector4(1f, 3f, 0.5f, 2f);
        // Four frames of 0.25 make 1 second, and the sine runs at twice the speed. The speed
        // follows the position in the vector, not the letter of the weight: RY is the second
        // component and so swings with speedG, while BX is a first component and swings with
        // speedR.
        var phase = p + 1f * 2f * speeds;
        var sin = new Vector4(MathF.Sin(phase.X), MathF.Sin(phase.Y), MathF.Sin(phase.Z), MathF.Sin(phase.W));
        var m = breath.Materials![0];
        AssertNear(0.5f * rgMask * sin, m.GetVector("_OffsetRG"));
        AssertNear(0.5f * baMask * sin, m.GetVector("_OffsetBA"));
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void DefaultSpeedsGiveAPeriodOfPi()
    {
        using var s = Stage(Image(), Breath(d => d.weightRX = 1));
        s.Play(SpineNodeTests.Add("o", "obj"));
        var breath = s.Node<BreathNodeInstance>("o", "breath");
        Frames(s, 1, 0.5f);
        var at = breath.Materials![0].GetVector("_OffsetRG").X;
        // Two steps of half pi add pi seconds. At the default speed the phase grows by 2 times pi,
        // one full turn, so the offset has to return to its earlier value.
        Frames(s, 2, MathF.PI / 2);
        Assert.Equal(at, breath.Materials[0].GetVector("_OffsetRG").X, 4);
        // The expected phase uses the time after all frames, although the value was read at 0.5
        // seconds; the extra full turn leaves the sine unchanged. The comparison is one digit
        // looser than the one before it.
        Assert.Equal(MathF.Sin(breath.PhaseOffsets.X + 2 * (0.5f + MathF.PI)), at, 3);
    }

    [Fact]
    public void ZeroWeightsStillSwitchTheShaderAndSetTheHeightmap()
    {
        using var s = Stage(Image(), Breath());
        s.Play(SpineNodeTests.Add("o", "obj"));
        var image = s.Node<ImageNodeInstance>("o", "pic");
        var breath = s.Node<BreathNodeInstance>("o", "breath");
        Frames(s, 3, 0.3f);
        var m = image.GetMaterials()[0];
        // The node holds the same material list as the image, so offsets written by the breath
        // node reach the drawn image directly.
        Assert.Same(breath.Materials, image.GetMaterials());
        Assert.Equal(BreathNode.DefaultShaderName, m.Shader.Name);
        Assert.Equal("h.png", m.GetTexture("_HeightTex")!.Name);
        Assert.Equal(TextureWrapMode.Clamp, m.GetTexture("_HeightTex")!.WrapMode);
        Assert.Equal(Vector4.Zero, m.GetVector("_OffsetRG"));
        Assert.Equal(Vector4.Zero, m.GetVector("_OffsetBA"));
        // Hiding leaves the image on the heightmap shader.
        breath.SetVisible(false);
        Assert.Equal(BreathNode.DefaultShaderName, image.GetMaterials()[0].Shader.Name);
    }

    [Fact]
    public void ImageBuiltAfterTheBreathNodeIsFoundOnlyAtTheNextShow()
    {
        // The breath node comes first here, so the image doesn't exist yet when it looks for its
        // target. Running frames doesn't repeat the search; the next SetVisible(true) does, even
        // without hiding the node first.
        using var s = Stage(Breath(d => d.weightRX = 1), Image());
        s.Play(SpineNodeTests.Add("o", "obj"));
        var breath = s.Node<BreathNodeInstance>("o", "breath");
        Frames(s, 2, 0.1f);
        Assert.Null(breath.Materials);
        Assert.Equal(ImageNode.DefaultShaderName, s.Node<ImageNodeInstance>("o", "pic").GetMaterials()[0].Shader.Name);
        breath.SetVisible(true);
        Assert.NotNull(breath.Materials);
        Assert.Equal(BreathNode.DefaultShaderName, s.Node<ImageNodeInstance>("o", "pic").GetMaterials()[0].Shader.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing.png")]
    public void NoNodeWithoutAHeightmap(string heightmap)
    {
        using var s = Stage(Image(), Breath(d => d.heightmap = heightmap));
        s.Play(SpineNodeTests.Add("o", "obj"));
        Assert.Null(s.Host.Object("o").root.FindNode("breath"));
    }

    [Fact]
    public void PreloadNamesTheHeightmapOnly()
    {
        // With an empty heightmap nothing is requested, so the collector must still be empty
        // before the second call adds the single texture.
        var type = new BreathNode { _shader = null };
        var rec = new RecordingCollector();
        type.Preload(rec, Breath(d => d.heightmap = ""));
        Assert.Empty(rec.Calls);
        type.Preload(rec, Breath());
        Assert.Equal(["add TextureLoader h.png"], rec.Calls);
    }

    private sealed class EdgeRandom(bool top) : Random
    {
        /// <summary>
        /// The upper bound of Random.Next is exclusive, so maxValue - 1 is the highest number that
        /// can be drawn. Only this overload is overridden, so the test relies on the node drawing
        /// its phases through it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void PhaseOffsetsReachBothEndsOfZeroToTen(bool top, float expected)
    {
        using var s = Stage(Image(), Breath());
        // Replaces the seeded source that Stage installed, which still works because no instance
        // exists until Play.
        s.Host.NodeTypes.GetBehavior<BreathNode>()!.random = new EdgeRandom(top);
        s.Play(SpineNodeTests.Add("o", "obj"));
        Assert.Equal(new Vector4(expected), s.Node<BreathNodeInstance>("o", "breath").PhaseOffsets);
    }
}
