using System.Numerics;
using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.DragonBonesNodes;

/// <summary>The run time against a worked example: a weighted mesh, a curved rotation, display and colour keys.</summary>
public sealed class PoseTests : IDisposable
{
    private const string Skeleton = """
        {"name":"sample","version":"5.5","compatibleVersion":"5.5","frameRate":24,
         "armature":[{"name":"hero","type":"Armature","frameRate":24,
          "bone":[{"name":"root"},
           {"name":"body","parent":"root","length":60,"transform":{"y":-10,"skX":-90,"skY":-90}},
           {"name":"head","parent":"body","length":48,"transform":{"x":60}}],
          "slot":[{"name":"tail","parent":"body"},{"name":"body","parent":"body"},{"name":"head","parent":"head"}],
          "skin":[{"name":"default","slot":[
           {"name":"tail","display":[{"name":"tail","type":"mesh",
             "vertices":[0,-20,40,-20,40,0,0,0],"uvs":[0,0,1,0,1,1,0,1],"triangles":[0,1,2,0,2,3],
             "weights":[1,1,1, 2,1,0.5,0,0.5, 2,1,0.5,0,0.5, 1,1,1],
             "slotPose":[1,0,0,1,0,0],"bonePose":[0,1,0,0,1,0,0, 1,0,-1,1,0,0,-10]}]},
           {"name":"body","display":[{"name":"body","transform":{"x":30,"skX":90,"skY":90}}]},
           {"name":"head","display":[
             {"name":"head_open","transform":{"x":24,"skX":90,"skY":90}},
             {"name":"head_closed","transform":{"x":24,"skX":90,"skY":90}}]}]}],
          "animation":[{"name":"idle","duration":24,"playTimes":0,
           "bone":[
            {"name":"body","translateFrame":[{"duration":12,"tweenEasing":0},{"duration":12,"tweenEasing":0,"y":4},{"duration":0}]},
            {"name":"head","rotateFrame":[{"duration":12,"curve":[0.5,0,0.5,1]},{"duration":12,"tweenEasing":0,"rotate":10},{"duration":0}]}],
           "slot":[
            {"name":"head","displayFrame":[{"duration":20},{"duration":4,"value":1}]},
            {"name":"body","colorFrame":[{"duration":12,"tweenEasing":0},
              {"duration":12,"tweenEasing":0,"value":{"aM":60,"gM":80,"bM":80}},{"duration":0}]}]}]}]}
        """;

    private const string Atlas = """
        {"name":"sample","imagePath":"sample_tex.png","width":128,"height":128,"SubTexture":[
         {"name":"body","x":0,"y":0,"width":40,"height":60},
         {"name":"head_open","x":42,"y":0,"width":48,"height":48},
         {"name":"head_closed","x":42,"y":50,"width":44,"height":46,"frameX":-2,"frameY":-1,"frameWidth":48,"frameHeight":48},
         {"name":"tail","x":92,"y":0,"width":20,"height":40,"rotated":true}]}
        """;

    private readonly RuntimeContext ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });
    private readonly BoneFactory factory = new();
    private readonly ArmatureComponent component;

    public PoseTests()
    {
        var atlas = factory.ParseTextureAtlasData(DragonBonesFiles.Map(Atlas), "t");
        atlas.Texture = new Material(ShaderRegistry.Find("Sprites/Default")!);
        factory.ParseSkeletonData(DragonBonesFiles.Map(Skeleton), "t");
        component = factory.BuildArmatureComponent("hero", "t");
        factory.RemoveData("t");
    }

    public void Dispose() => ctx.Dispose();

    private Armature Armature => component.Armature;
    private Vector3[] V => component.Mesh.Vertices;

    private void PoseAt(float frame)
    {
        Armature.Animation.Play("idle");
        Armature.AdvanceTime(frame / 24f);
    }

    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Data-space (y down) point against a mesh vertex, which lies in the object's y-up space.</summary>
    private static void NearPoint(float x, float y, Vector3 v, float tolerance = 0.01f)
    {
        Near(x, v.X, tolerance);
        Near(-y, v.Y, tolerance);
    }

    [Theory]
    // frame, body y, head rotation, head image centre, tail v1 y, colour multipliers a and g
    [InlineData(0, -10, -90, 0, -94, -20, 1, 1)]
    [InlineData(6, -8, -85, 2.092f, -91.909f, -19, 0.8f, 0.9f)]
    [InlineData(12, -6, -80, 4.168f, -89.635f, -18, 0.6f, 0.8f)]
    [InlineData(21, -9, -87.5f, 1.047f, -92.977f, -19.5f, 0.9f, 0.95f)]
    public void PoseAtAFrameMatchesTheWorkedExample(float frame, float bodyY, float headDeg, float hx, float hy, float tailY, float a, float g)
    {
        PoseAt(frame);
        var body = Armature.GetBone("body")!;
        Near(0, body.GlobalX);
        Near(bodyY, body.GlobalY);
        Near(headDeg, Armature.GetBone("head")!.GlobalRotation * 180f / MathF.PI, 0.05f);
        // Slots draw tail (4 vertices), body (4), head (4).
        Assert.Equal(12, V.Length);
        var centre = (V[8] + V[9] + V[10] + V[11]) / 4f;
        NearPoint(hx, hy, centre, 0.05f);
        NearPoint(40, tailY, V[1]);
        NearPoint(0, bodyY - 10, V[0]);
        NearPoint(0, bodyY + 10, V[3]);
        var c = Armature.GetSlot("body")!.Color;
        Near(a, c.A);
        Near(g, c.G);
        Assert.Equal(frame >= 20 ? 1 : 0, Armature.GetSlot("head")!.DisplayIndex);
    }

    [Fact]
    public void ImageQuadsFollowPivotTrimAndRotatedPictures()
    {
        PoseAt(0);
        // Body image: x -20..20, y -70..-10 in file space.
        var body = V[4..8];
        Near(-20, body.Min(v => v.X)); Near(20, body.Max(v => v.X));
        Near(10, body.Min(v => v.Y)); Near(70, body.Max(v => v.Y));
        // The trimmed closed head keeps its stored 44 by 46 pixels; the bone and display turns cancel out.
        Armature.GetSlot("head")!.DisplayIndex = 1;
        Armature.AdvanceTime(0);
        var head = V[8..12];
        Near(44, head.Max(v => v.X) - head.Min(v => v.X));
        Near(46, head.Max(v => v.Y) - head.Min(v => v.Y));
        // The tail picture is stored turned: its upright top-left corner is the footprint's top-right.
        var uv = component.Mesh.Uv[0];
        Near(112f / 128f, uv.X, 0.0001f);
        Near(1f, uv.Y, 0.0001f);
    }

    [Fact]
    public void ADisplayChosenByHandStaysUntilTheNextDisplayKey()
    {
        PoseAt(0);
        var head = Armature.GetSlot("head")!;
        head.DisplayIndex = 1;
        Armature.AdvanceTime(5 / 24f);
        Assert.Equal(1, head.DisplayIndex);
        head.DisplayIndex = -1;
        Armature.AdvanceTime(1 / 24f);
        Assert.Equal(8, component.Mesh.Vertices.Length); // the hidden head draws nothing
    }

    [Fact]
    public void LoopingStatesWrapAndFinitePlaysHoldAtTheirEnd()
    {
        var looping = Armature.Animation.Play("idle")!;
        Armature.AdvanceTime(30 / 24f);
        Near(6 / 24f, looping.CurrentTime, 0.0001f);
        var once = Armature.Animation.Play("idle", 1)!;
        Armature.AdvanceTime(3f);
        Near(1f, once.CurrentTime);
        Near(-10, Armature.GetBone("body")!.GlobalY);
        once.CurrentTime = 0.5f;
        Armature.AdvanceTime(0);
        Near(-6, Armature.GetBone("body")!.GlobalY);
        Assert.Null(Armature.Animation.Play("missing"));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0.25f)]
    [InlineData(1f, 0.5f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0.625f)]
    public void TweenEasingShapesTheProgress(float easing, float p, float expected) =>
        Near(expected, Timeline.Ease(new Key { Tween = true, Easing = easing }, p), 0.001f);

    [Fact]
    public void DeformKeysMoveMeshVerticesAndDrawOrderKeysReorderSlots()
    {
        const string skeleton = """
            {"name":"u","frameRate":10,"armature":[{"name":"u","bone":[{"name":"root"}],
             "slot":[{"name":"a","parent":"root"},{"name":"b","parent":"root"}],
             "skin":[{"slot":[{"name":"a","display":[{"name":"pa"}]},
               {"name":"b","display":[{"name":"mb","type":"mesh","vertices":[0,0,10,0,0,10],"uvs":[0,0,1,0,0,1],"triangles":[0,1,2]}]}]}],
             "animation":[{"name":"x","duration":10,
               "ffd":[{"name":"mb","slot":"b","frame":[{"duration":10,"tweenEasing":0},{"duration":0,"offset":1,"vertices":[5,0,0,0,7]}]}],
               "zOrder":{"frame":[{"duration":5},{"duration":5,"zOrder":[0,1]}]}}]}]}
            """;
        const string atlas = """{"width":16,"height":16,"SubTexture":[{"name":"pa","width":4,"height":4},{"name":"mb","x":4,"width":4,"height":4}]}""";
        factory.ParseTextureAtlasData(DragonBonesFiles.Map(atlas), "u").Texture = new Material(ShaderRegistry.Find("Sprites/Default")!);
        factory.ParseSkeletonData(DragonBonesFiles.Map(skeleton), "u");
        var c = factory.BuildArmatureComponent("u", "u");
        c.Animation.Play("x");
        c.Armature.AdvanceTime(0.25f);
        // Setup order: the image quad first, then the three mesh vertices, y offsets at a quarter.
        Assert.Equal(7, c.Mesh.Vertices.Length);
        NearPoint(0, 1.25f, c.Mesh.Vertices[4]);
        NearPoint(10, 0, c.Mesh.Vertices[5]);
        NearPoint(0, 11.75f, c.Mesh.Vertices[6]);
        c.Armature.AdvanceTime(0.45f);
        // Slot a moved one place forward: the mesh is drawn first now.
        Assert.Equal(["b", "a"], c.Armature.SlotsInDrawOrder().Select(x => x.Name));
        NearPoint(0, 3.5f, c.Mesh.Vertices[0]);
        NearPoint(0, 14.9f, c.Mesh.Vertices[2]);
        c.Dispose();
        Assert.False(c.Actor.IsDestroyed);
        factory.AdvanceWorld(0);
        Assert.True(c.Actor.IsDestroyed);
    }

    [Fact]
    public void InvalidSkeletonMapsParseToNothing()
    {
        Assert.Null(SkeletonParser.Parse(DragonBonesFiles.Map("""{"name":"x"}""")));
        Assert.Null(SkeletonParser.Parse(DragonBonesFiles.Map("""{"version":"3.0","armature":[]}""")));
        Assert.Throws<InvalidOperationException>(() => factory.BuildArmatureComponent("hero", "nothing"));
    }
}
