using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.DragonBonesNodes;

/// <summary>
/// Small skeletons for the format's rules that the public exports leave out: 4.x rotation keys,
/// inherit flags, IK bend and weight, actions, nested armatures, 5.6 typed timelines and old data.
/// </summary>
public sealed class FormatRuleTests : IDisposable
{
    private const string Atlas = """{"width":16,"height":16,"SubTexture":[{"name":"dot","x":0,"y":0,"width":4,"height":4}]}""";

    private readonly MemoryLogSink log = new();
    private readonly RuntimeContext ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });

    public FormatRuleTests() => ctx.Logger.AddSink(log);

    public void Dispose() => ctx.Dispose();

    internal static ArmatureComponent Build(string skeleton, string armature = "a")
    {
        var factory = new BoneFactory();
        factory.ParseTextureAtlasData(DragonBonesFiles.Map(Atlas), "r").Texture = new Material(ShaderRegistry.Find("Sprites/Default")!);
        try
        {
            Assert.NotNull(factory.ParseSkeletonData(DragonBonesFiles.Map(skeleton), "r"));
            return factory.BuildArmatureComponent(armature, "r");
        }
        finally { factory.RemoveData("r"); }
    }

    private static float Degrees(Bone b) => b.GlobalRotation * 180f / MathF.PI;

    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // A 4.x key list turns the bone by skY; tweenRotate 1 takes the long way round, toward positive angles.
    [InlineData("""{"skX":90,"skY":90}""", "", 45f)]
    [InlineData("""{"skX":-90,"skY":-90}""", "\"tweenRotate\":1,", 135f)]
    [InlineData("""{"skX":-90,"skY":-90}""", "", -45f)]
    public void FourXBoneKeyListsTurnTheBone(string to, string turn, float halfway)
    {
        var c = Build($$$"""
            {"version":"4.5","frameRate":10,"armature":[{"name":"a","bone":[{"name":"root"},{"name":"arm","parent":"root"}],
             "animation":[{"name":"turn","duration":10,"bone":[{"name":"arm","frame":[
               {"duration":10,"tweenEasing":0,{{{turn}}}"transform":{}},{"duration":0,"transform":{{{to}}}}]}]}]}]}
            """);
        c.Animation.Play("turn");
        c.Armature.AdvanceTime(0.5f);
        Near(halfway, Degrees(c.Armature.GetBone("arm")!), 0.05f);
    }

    [Fact]
    public void ACombinedSlotKeyWithoutAColourShowsThePlainColour()
    {
        var a = Build("""
            {"version":"5.0","frameRate":10,"armature":[{"name":"a","bone":[{"name":"root"}],
              "slot":[{"name":"s","parent":"root","displayIndex":-1,"color":{"aM":50}}],
              "skin":[{"slot":[{"name":"s","display":[{"name":"dot"}]}]}],
              "animation":[{"name":"show","duration":10,"slot":[{"name":"s","frame":[{"duration":10}]}]}]}]}
            """).Armature;
        a.Animation.Play("show");
        a.AdvanceTime(0.1f);
        var s = a.GetSlot("s")!;
        Assert.Equal(0, s.DisplayIndex);
        Near(1f, s.Color.A);
    }

    [Fact]
    public void InheritFlagsDropWhatTheParentWouldGive()
    {
        // The parent stands at (100, 0), turned 90 degrees and scaled 2; every child sits 10 along its x axis.
        var a = Build("""
            {"version":"5.5","armature":[{"name":"a","bone":[
              {"name":"root","transform":{"x":100,"skX":90,"skY":90,"scX":2,"scY":2}},
              {"name":"plain","parent":"root","transform":{"x":10}},
              {"name":"noScale","parent":"root","inheritScale":false,"transform":{"x":10}},
              {"name":"noRotation","parent":"root","inheritRotation":false,"transform":{"x":10}},
              {"name":"noTranslation","parent":"root","inheritTranslation":false,"transform":{"x":10}}]}]}
            """).Armature;
        a.AdvanceTime(0);
        (string Bone, Affine World)[] expected =
        [
            ("plain", new Affine(0, 2, -2, 0, 100, 20)),
            ("noScale", new Affine(0, 1, -1, 0, 100, 20)),
            ("noRotation", new Affine(2, 0, 0, 2, 100, 20)),
            ("noTranslation", new Affine(0, 2, -2, 0, 10, 0)),
        ];
        foreach (var (name, w) in expected)
        {
            var m = a.GetBone(name)!.GlobalMatrix;
            float[] got = [m.A, m.B, m.C, m.D, m.Tx, m.Ty], want = [w.A, w.B, w.C, w.D, w.Tx, w.Ty];
            for (var i = 0; i < 6; i++) Assert.True(MathF.Abs(got[i] - want[i]) < 0.001f, $"{name}: [{string.Join(", ", got)}] against [{string.Join(", ", want)}]");
        }
    }

    private static string IkSkeleton(string ik, string animation = "") => $$$"""
        {"version":"5.5","frameRate":10,"armature":[{"name":"a","bone":[
          {"name":"root"},
          {"name":"upper","parent":"root","length":10},
          {"name":"lower","parent":"upper","length":10,"transform":{"x":10}},
          {"name":"pointer","parent":"root","length":5},
          {"name":"target","parent":"root","transform":{"x":10,"y":10}}],
         "ik":[{{{ik}}}],
         "animation":[{"name":"pose","duration":10{{{animation}}}}]}]}
        """;

    [Theory]
    // Upper and lower of 10 reach for (10, 10): the joint goes to (10, 0) or (0, 10) by the bend.
    [InlineData(true, 0f, 10f, 0f, 90f)]
    [InlineData(false, 90f, 0f, 10f, 0f)]
    public void ATwoBoneChainBendsTowardItsSide(bool bendPositive, float upper, float jointX, float jointY, float lower)
    {
        var a = Build(IkSkeleton($$"""{"name":"leg","bone":"lower","target":"target","chain":1,"bendPositive":{{(bendPositive ? "true" : "false")}}}""")).Armature;
        a.AdvanceTime(0);
        Near(upper, Degrees(a.GetBone("upper")!));
        var joint = a.GetBone("lower")!;
        Near(jointX, joint.GlobalX, 0.001f);
        Near(jointY, joint.GlobalY, 0.001f);
        Near(lower, Degrees(joint));
    }

    [Fact]
    public void IkWeightBlendsTheTurnAndItsTimelineChangesIt()
    {
        // The pointer at the origin turns toward (10, 10), 45 degrees, by half; the animation's key gives it the whole turn.
        var a = Build(IkSkeleton("""{"name":"aim","bone":"pointer","target":"target","weight":0.5}""",
            ""","ik":[{"name":"aim","frame":[{"duration":10,"weight":1}]}]""")).Armature;
        a.AdvanceTime(0);
        Near(22.5f, Degrees(a.GetBone("pointer")!));
        a.Animation.Play("pose");
        a.AdvanceTime(0.1f);
        Near(45f, Degrees(a.GetBone("pointer")!));
    }

    [Fact]
    public void AnIkWeightAboveOneTurnsTheWholeWay()
    {
        // Weights run from 0 to 1; more is the whole turn, not a percentage.
        var a = Build(IkSkeleton("""{"name":"aim","bone":"pointer","target":"target","weight":2}""")).Armature;
        a.AdvanceTime(0);
        Near(45f, Degrees(a.GetBone("pointer")!));
    }

    private const string Actions = """
        {"version":"5.5","frameRate":10,"armature":[
         {"name":"a","defaultActions":[{"gotoAndPlay":"rest"}],
          "bone":[{"name":"root"},{"name":"hand","parent":"root","transform":{"x":100,"skX":90,"skY":90}}],
          "slot":[{"name":"held","parent":"hand"}],
          "skin":[{"slot":[{"name":"held","display":[{"name":"c","type":"armature","path":"c","transform":{"x":10},
            "actions":[{"gotoAndPlay":"move"}]}]}]}],
          "animation":[
           {"name":"rest","duration":1,"bone":[{"name":"root","translateFrame":[{"duration":1,"y":3}]}]},
           {"name":"wind","duration":2,"frame":[{"duration":2},{"duration":0,"action":"lunge"}]},
           {"name":"lunge","duration":1,"bone":[{"name":"root","translateFrame":[{"duration":1,"x":7}]}]},
           {"name":"throw","duration":5,"frame":[{"duration":5,"actions":[{"type":0,"name":"far","slot":"held"}]}]}]},
         {"name":"c","bone":[{"name":"cr"}],"slot":[{"name":"pic","parent":"cr"}],
          "skin":[{"slot":[{"name":"pic","display":[{"name":"dot"}]}]}],
          "animation":[
           {"name":"move","duration":10,"playTimes":0,"bone":[{"name":"cr","translateFrame":[{"duration":10,"tweenEasing":0},{"duration":0,"x":10}]}]},
           {"name":"far","duration":1,"bone":[{"name":"cr","translateFrame":[{"duration":1,"x":50}]}]}]}]}
        """;

    [Fact]
    public void DefaultActionsAndKeyActionsStartAnimationsAtTheNextAdvance()
    {
        var a = Build(Actions).Armature;
        Assert.Equal("rest", a.Animation.State?.Name);
        a.AdvanceTime(0);
        Near(3, a.GetBone("root")!.GlobalY);
        a.Animation.Play("wind");
        a.AdvanceTime(0.3f);
        Assert.Equal("lunge", a.Animation.State?.Name);
        Near(0, a.GetBone("root")!.GlobalX);
        a.AdvanceTime(0);
        Near(7, a.GetBone("root")!.GlobalX);
    }

    [Fact]
    public void ANestedArmatureIsDrawnInItsSlotPlayingItsDisplaysActionAndTakesTheSlotsActions()
    {
        // The nested armature stands 10 along the turned hand, at (100, 10), 3 lower while the parent rests;
        // its picture moves 10 along its own x in 1 s.
        var c = Build(Actions);
        c.Armature.AdvanceTime(0);
        var child = c.Armature.GetSlot("held")!.CurrentDisplay!.Child!;
        Assert.Equal("move", child.Animation.State?.Name);
        c.Armature.AdvanceTime(0.5f);
        Assert.Equal(4, c.Mesh.Vertices.Length);
        var centre = c.Mesh.Vertices.Aggregate(System.Numerics.Vector3.Zero, (s, v) => s + v) / 4;
        Near(100, centre.X);
        Near(-18, centre.Y); // y up on the stage
        c.Animation.Play("throw");
        c.Armature.AdvanceTime(0.1f);
        c.Armature.AdvanceTime(0.1f);
        Assert.Equal("far", child.Animation.State?.Name);
        centre = c.Mesh.Vertices.Aggregate(System.Numerics.Vector3.Zero, (s, v) => s + v) / 4;
        Near(-60, centre.Y);
    }

    [Fact]
    public void ArmaturesNestedInThemselvesStopAtALimit()
    {
        var c = Build("""
            {"version":"5.5","armature":[{"name":"a","bone":[{"name":"root"}],"slot":[{"name":"s","parent":"root"}],
              "skin":[{"slot":[{"name":"s","display":[{"name":"a","type":"armature"}]}]}]}]}
            """);
        var depth = 0;
        for (var a = c.Armature; a.GetSlot("s")!.CurrentDisplay?.Child is { } next; a = next) depth++;
        Assert.Equal(Armature.MaxNesting, depth);
    }

    [Fact]
    public void FiveSixTypedTimelinesMoveBonesSwitchDisplaysAndSetAlphaAndZIndex()
    {
        var a = Build("""
            {"version":"5.6","frameRate":10,"armature":[{"name":"a","bone":[{"name":"root","alpha":0.8}],
              "slot":[{"name":"s","parent":"root"},{"name":"t","parent":"root"}],
              "skin":[{"slot":[{"name":"s","display":[{"name":"dot"},{"name":"dot"}]}]}],
              "animation":[{"name":"go","duration":10,"timeline":[
                {"type":11,"name":"root","frame":[{"duration":10,"tweenEasing":0},{"duration":0,"x":20,"y":-10}]},
                {"type":12,"name":"root","frame":[{"duration":10,"tweenEasing":0},{"duration":0,"rotate":90}]},
                {"type":13,"name":"root","frame":[{"duration":10,"tweenEasing":0},{"duration":0,"x":3}]},
                {"type":20,"name":"s","frame":[{"duration":5},{"duration":5,"value":1}]},
                {"type":21,"name":"s","frame":[{"duration":10,"value":{"aM":50}}]},
                {"type":23,"name":"s","frame":[{"duration":5},{"duration":5,"value":1}]},
                {"type":24,"name":"s","frame":[{"duration":10,"value":0.5}]}]}]}]}
            """).Armature;
        a.Animation.Play("go");
        a.AdvanceTime(0.6f);
        var root = a.GetBone("root")!;
        Near(12, root.GlobalX);
        Near(-6, root.GlobalY);
        Near(54, Degrees(root), 0.05f);
        Near(2.2f, MathF.Sqrt(root.GlobalMatrix.A * root.GlobalMatrix.A + root.GlobalMatrix.B * root.GlobalMatrix.B));
        var slot = a.GetSlot("s")!;
        Assert.Equal(1, slot.DisplayIndex);
        // Colour, slot alpha and bone alpha multiply; a higher z index draws later.
        Near(0.5f * 0.5f * 0.8f, slot.Color.A);
        Assert.Equal(["t", "s"], a.SlotsInDrawOrder().Select(x => x.Name));
    }

    [Theory]
    [InlineData("2.3")]
    [InlineData("3.0")]
    public void DataBeforeFourIsRefusedWithAReason(string version)
    {
        Assert.Null(SkeletonParser.Parse(DragonBonesFiles.Map($$"""{"name":"Knight","version":"{{version}}","armature":[{"name":"k"}]}""")));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"'Knight' is of version {version}", line.Message);
        Assert.Contains("export it again", line.Message);
    }
}
