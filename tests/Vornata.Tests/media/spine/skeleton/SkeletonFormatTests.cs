using Vornata.Player.Skeletal;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;

namespace Vornata.Tests.SpineNodes;

/// <summary>Reading skeleton JSON and atlas text, and the pose the run time derives from them.</summary>
public class SkeletonFormatTests : IDisposable
{
    private readonly RuntimeContext _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });

    public void Dispose() => _ctx.Dispose();

    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static SkeletonAnimator Posed(SkeletonData data, string? animation, float time)
    {
        var a = SkeletonAnimator.Create(data);
        if (animation is not null)
        {
            a.State.SetAnimation(0, animation, false).TrackTime = time;
            a.Advance(0);
        }
        a.RebuildMesh();
        return a;
    }

    [Fact]
    public void ReadsBonesSlotsSkinsAndAnimations()
    {
        var data = SpineFixture.Data();
        Assert.Equal(["root", "body"], data.Bones.Select(b => b.Name));
        Assert.Same(data.Bones[0], data.Bones[1].Parent);
        Assert.Equal(90f, data.Bones[1].Rotation);
        Assert.Equal(["body-mesh", "badge"], data.Slots.Select(s => s.Name));
        Assert.Equal(["default", "red"], data.Skins.Select(s => s.Name));
        var mesh = Assert.IsType<MeshAttachment>(data.DefaultSkin!.GetAttachment(0, "blob"));
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([1, 0, 1, 0, 2, 0, 1, 2, 0, 1], mesh.Bones!);
        Assert.Equal("badge-red", data.FindSkin("red")!.GetAttachment(1, "badge")!.Region!.Name);
        var wave = data.FindAnimation("wave")!;
        Assert.Equal(1f, wave.Duration);
        Assert.Equal(2f, data.FindAnimation("walk")!.Duration);
        Assert.Null(data.FindAnimation("missing"));
    }

    [Fact]
    public void SetupPosePlacesBonesMeshAndRegion()
    {
        var a = Posed(SpineFixture.Data(), null, 0);
        var body = a.Skeleton.Bones[1];
        Near(0, body.A); Near(-1, body.B); Near(1, body.C); Near(0, body.D);
        Near(0, body.WorldX); Near(50, body.WorldY);
        var v = a.Mesh.Vertices;
        Assert.Equal(8, v.Length);
        (float, float)[] expected = [(-50, 0), (50, 0), (50, 100), (-50, 100), (-20, 90), (-20, 130), (20, 130), (20, 90)];
        for (var i = 0; i < 8; i++)
        {
            Near(expected[i].Item1, v[i].X);
            Near(expected[i].Item2, v[i].Y);
        }
        // Both attachments sit on one page, so the mesh is one part: the mesh's quad, then the badge's.
        Assert.Equal(1, a.Mesh.SubMeshCount);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], a.Mesh.Triangles);
    }

    [Fact]
    public void AnimationPosesBonesByItsCurvesAtAGivenTime()
    {
        var a = Posed(SpineFixture.Data(), "wave", 0.25f);
        var body = a.Skeleton.Bones[1];
        Near(105, body.Rotation);
        Near(5, body.WorldX);
        Near(50, body.WorldY);
        var v = a.Mesh.Vertices;
        Near(45.178f, v[2].X); Near(105.619f, v[2].Y);
        Near(-53.119f, v[3].X); Near(92.678f, v[3].Y);
        Near(-24.671f, v[4].X); Near(83.461f, v[4].Y);
        Near(3.613f, v[6].X); Near(132.450f, v[6].Y);
    }

    [Fact]
    public void ColourTimelineTintsTheMeshVertices()
    {
        var a = Posed(SpineFixture.Data(), "wave", 0.5f);
        var slot = a.Skeleton.Slots[0];
        Near(1, slot.Color.R);
        Near(0.751f, slot.Color.G, 0.002f);
        Near(0.751f, slot.Color.B, 0.002f);
        Near(0.751f, a.Mesh.Colors[0].G, 0.002f);
        // The badge keeps its own white.
        Near(1, a.Mesh.Colors[4].G);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.79f, false)]
    [InlineData(0.8f, true)]
    public void AttachmentTimelineEmptiesAndRefillsTheSlot(float time, bool shown)
    {
        var a = Posed(SpineFixture.Data(), "wave", time);
        Assert.Equal(shown, a.Skeleton.Slots[1].Attachment is not null);
        Assert.Equal(shown ? 8 : 4, a.Mesh.Vertices.Length);
    }

    [Fact]
    public void OlderCurveFormGivesTheSamePose()
    {
        var json = SpineFixture.Json.Replace("\"spine\":\"4.1.00\"", "\"spine\":\"3.8.99\"")
            .Replace("{\"value\":0,\"curve\":[0.125,0,0.375,30]},{\"time\":0.5,\"value\":30},{\"time\":1,\"value\":0}",
                "{\"angle\":0,\"curve\":0.25,\"c3\":0.75},{\"time\":0.5,\"angle\":30},{\"time\":1,\"angle\":0}");
        var template = new Material(Shader.Find("Sprites/Default")!);
        var atlas = SkeletalAtlas.Parse(SpineFixture.Atlas, [], template);
        var data = SkeletonJsonReader.Read(json, atlas);
        var a = Posed(data, "wave", 0.25f);
        Near(105, a.Skeleton.Bones[1].Rotation);
    }

    [Fact]
    public void BothAtlasKeySetsGiveTheSameRegions()
    {
        var tex = new List<Texture>();
        var now = SkeletalAtlas.Parse(SpineFixture.Atlas, tex, null);
        var old = SkeletalAtlas.Parse(SpineFixture.OldAtlas, tex, null);
        Assert.Equal(["test.png"], now.Pages.Select(p => p.Name));
        Assert.Equal(["test.png"], old.Pages.Select(p => p.Name));
        foreach (var name in new[] { "badge", "badge-red", "blob" })
        {
            AtlasRegion a = now.FindRegion(name)!, b = old.FindRegion(name)!;
            Assert.Equal((a.X, a.Y, a.Width, a.Height, a.Degrees), (b.X, b.Y, b.Width, b.Height, b.Degrees));
            Assert.Equal((a.U1, a.V1, a.U2, a.V2), (b.U1, b.V1, b.U2, b.V2));
        }
        var badge = now.FindRegion("badge")!;
        Assert.Equal((104 / 256f, 2 / 128f, 144 / 256f, 42 / 128f), (badge.U1, badge.V1, badge.U2, badge.V2));
        Assert.Equal(90, now.FindRegion("badge-red")!.Degrees);
        Assert.True(now.Pages[0].PremultipliedAlpha);
        Assert.False(old.Pages[0].PremultipliedAlpha);
    }

    [Fact]
    public void PagesPairWithTexturesByNameAndPremultipliedPagesBlendFromOne()
    {
        var other = TestTextures.Make(2, 2, (_, _) => (0, 0, 0, 255));
        other.Name = "other";
        var page = TestTextures.Make(2, 2, (_, _) => (0, 0, 0, 255));
        page.Name = "test";
        var atlas = SkeletalAtlas.Parse(SpineFixture.Atlas, [other, page], new Material(Shader.Find("Sprites/Default")!));
        Assert.Same(page, atlas.Pages[0].Texture);
        var m = atlas.Pages[0].Material!;
        Assert.Same(page, m.MainTexture);
        Assert.Equal(BlendFactor.One, m.Blend.Source);
        Assert.Equal(BlendFactor.OneMinusSrcAlpha, m.Blend.Destination);
    }

    [Fact]
    public void RotatedRegionTurnsItsTextureCoordinates()
    {
        var data = SpineFixture.Data();
        var red = (RegionAttachment)data.FindSkin("red")!.GetAttachment(1, "badge")!;
        var r = red.Region!;
        // Stored turned a quarter: the bottom-left corner samples the region's bottom-right texel corner.
        Assert.Equal([r.U2, r.V2, r.U1, r.V2, r.U1, r.V1, r.U2, r.V1], red.Uvs);
        Assert.Equal((186 / 256f, 42 / 128f), (r.U2, r.V2));
    }

    [Fact]
    public void SkinChoosesItsAttachmentAndFallsBackToTheDefaultSkin()
    {
        var a = SkeletonAnimator.Create(SpineFixture.Data());
        a.Skeleton.SetSkin("red");
        a.Skeleton.SetSlotsToSetupPose();
        Assert.Equal("badge-red", a.Skeleton.Slots[1].Attachment!.Name);
        Assert.Equal("blob", a.Skeleton.Slots[0].Attachment!.Name);
        Assert.Throws<ArgumentException>(() => a.Skeleton.SetSkin("winter"));
        Assert.Throws<ArgumentException>(() => a.Skeleton.SetSkin(""));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"bones":[]}""")]
    [InlineData("""{"bones":[{"name":"a","parent":"b"}]}""")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"x"}]}""")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a"}],"skins":[{"name":"default","attachments":{"s":{"img":{}}}}]}""")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a"}],"skins":[{"name":"default","attachments":{"s":{"blob":{"type":"mesh","uvs":[0,0,1,0,1,1],"triangles":[0,1,7],"vertices":[0,0,1,0,1,1]}}}}]}""")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a"}],"skins":[{"name":"default","attachments":{"s":{"blob":{"type":"mesh","uvs":[0,0,1,0,1,1],"triangles":[0,1,2],"vertices":[1,9,0,0,1]}}}}]}""")]
    [InlineData("""{"bones":[{"name":"a"}],"animations":{"x":{"bones":{"nope":{"rotate":[{"value":1}]}}}}}""")]
    public void BadSkeletonDataIsAFormatError(string json)
    {
        var atlas = SkeletalAtlas.Parse("p.png\nsize: 4, 4\nblob\nbounds: 0, 0, 4, 4\n", [], null);
        Assert.Throws<FormatException>(() => SkeletonJsonReader.Read(json, atlas));
    }

    [Fact]
    public void CrossfadeMovesFromTheOldPoseToTheNewOverTheMixDuration()
    {
        var a = SkeletonAnimator.Create(SpineFixture.Data());
        var idle = a.State.SetAnimation(0, "idle", true);
        idle.TimeScale = 0;
        idle.TrackTime = 0.5f; // root x 10
        a.Advance(0);
        Near(10, a.Skeleton.Bones[0].X);
        var lift = a.State.SetAnimation(0, "lift", false);
        lift.MixDuration = 1;
        lift.TimeScale = 0;
        lift.TrackTime = 0.5f; // root y 50
        a.Advance(0.5f);
        // Half way through the mix: x fades back towards its setup 0, y rises half way to 50.
        Near(5, a.Skeleton.Bones[0].X);
        Near(25, a.Skeleton.Bones[0].Y);
        a.Advance(0.5f);
        Near(0, a.Skeleton.Bones[0].X);
        Near(50, a.Skeleton.Bones[0].Y);
        Assert.Null(lift.MixingFrom);
    }

    [Fact]
    public void LoopingEntryWrapsAndNonLoopingEntryHoldsItsLastPose()
    {
        var a = SkeletonAnimator.Create(SpineFixture.Data());
        a.State.SetAnimation(0, "idle", true);
        a.Advance(1.25f);
        Near(5, a.Skeleton.Bones[0].X);
        a.State.SetAnimation(0, "idle", false);
        a.Advance(3f);
        Near(20, a.Skeleton.Bones[0].X);
    }

    [Fact]
    public void HigherTrackOverridesWhatItKeysAndLeavesTheRest()
    {
        var a = SkeletonAnimator.Create(SpineFixture.Data());
        a.State.SetAnimation(0, "idle", true).TrackTime = 0.5f;
        a.State.SetAnimation(1, "lift", true).TrackTime = 0.5f;
        a.Advance(0);
        Near(10, a.Skeleton.Bones[0].X);
        Near(50, a.Skeleton.Bones[0].Y);
    }

    private const string MorphJson = """
        {"skeleton":{"spine":"SPINE"},
        "bones":[{"name":"root"}],
        "slots":[{"name":"a","bone":"root","attachment":"badge"},{"name":"b","bone":"root","attachment":"m"}],
        "skins":[{"name":"default","attachments":{
          "a":{"badge":{"width":10,"height":10}},
          "b":{"m":{"type":"mesh","path":"blob","uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,2,3,0],"vertices":[0,0,10,0,10,10,0,10],"hull":4}}}}],
        "animations":{"morph":{
          DEFORM,
          "drawOrder":[{"time":0.5,"offsets":[{"slot":"a","offset":1}]},{"time":0.8}]}}}
        """;

    [Theory]
    [InlineData("4.1.00", "\"attachments\":{\"default\":{\"b\":{\"m\":{\"deform\":[{\"time\":0},{\"time\":1,\"offset\":2,\"vertices\":[10,4]}]}}}}")]
    [InlineData("4.0.64", "\"deform\":{\"default\":{\"b\":{\"m\":[{\"time\":0},{\"time\":1,\"offset\":2,\"vertices\":[10,4]}]}}}")]
    public void DeformKeysMoveMeshVerticesAndDrawOrderKeysReorderSlots(string version, string deform)
    {
        var json = MorphJson.Replace("SPINE", version).Replace("DEFORM", deform);
        var data = SkeletonJsonReader.Read(json, SkeletalAtlas.Parse(SpineFixture.Atlas, [], new Material(Shader.Find("Sprites/Default")!)));
        var a = Posed(data, "morph", 0.25f);
        // Region quad first, then the mesh; its second vertex is a quarter of the way to (+10, +4).
        Near(12.5f, a.Mesh.Vertices[5].X);
        Near(1f, a.Mesh.Vertices[5].Y);
        Near(0f, a.Mesh.Vertices[4].X);
        a = Posed(data, "morph", 0.6f);
        Assert.Equal(["b", "a"], a.Skeleton.DrawOrder.Select(s => s.Data.Name));
        Near(16f, a.Mesh.Vertices[1].X);
        a = Posed(data, "morph", 0.9f);
        Assert.Equal(["a", "b"], a.Skeleton.DrawOrder.Select(s => s.Data.Name));
    }

    [Fact]
    public void BlendedSlotDrawsAsItsOwnPartWithAMaterialThatFollowsThePage()
    {
        var json = SpineFixture.Json.Replace("{\"name\":\"badge\",\"bone\":\"body\",\"attachment\":\"badge\"}",
            "{\"name\":\"badge\",\"bone\":\"body\",\"attachment\":\"badge\",\"blend\":\"additive\"}");
        var atlas = SkeletalAtlas.Parse(SpineFixture.Atlas, [], new Material(Shader.Find("Sprites/Default")!));
        var a = SkeletonAnimator.Create(SkeletonJsonReader.Read(json, atlas));
        Assert.Equal(SlotBlend.Additive, a.Skeleton.Data.Slots[1].Blend);
        Assert.Equal(2, a.Mesh.SubMeshCount);
        Assert.Equal(2, a.Renderers.Count);
        var page = atlas.Pages[0].Material!;
        Assert.Same(page, a.Renderers[0].Material);
        var added = a.Renderers[1].Material!;
        Assert.Equal((BlendFactor.One, BlendFactor.One), (added.Blend.Source, added.Blend.Destination));
        Assert.Equal(new SubMesh(6, 6), a.Mesh.GetSubMesh(1));
        page.Color = new Color(0.5f, 0.25f, 1f, 1f);
        page.EnableKeyword("SATURATION");
        page.SetFloat("_Saturation", 0.3f);
        a.RebuildMesh();
        Assert.Equal(page.Color, added.Color);
        Assert.True(added.IsKeywordEnabled("SATURATION"));
        Assert.Equal(0.3f, added.GetFloat("_Saturation"));
        // Back to one part: the extra renderer draws nothing.
        a.Skeleton.Slots[1].Attachment = null;
        a.RebuildMesh();
        Assert.Equal(1, a.Mesh.SubMeshCount);
        Assert.Null(a.Renderers[1].Mesh);
    }

    [Theory]
    [InlineData("normal", 0, -2, 2, 0)]
    [InlineData("onlyTranslation", 1, 0, 0, 1)]
    [InlineData("noRotationOrReflection", 2, 0, 0, 2)]
    [InlineData("noScale", 0, -1, 1, 0)]
    [InlineData("noScaleOrReflection", 0, -1, 1, 0)]
    public void InheritModesChooseWhatAChildTakesFromItsParent(string inherit, float a, float b, float c, float d)
    {
        // The parent is turned a quarter and doubled; the child sits 10 along it.
        var json = """
            {"skeleton":{"spine":"4.2.00"},
             "bones":[{"name":"root","rotation":90,"scaleX":2,"scaleY":2},{"name":"child","parent":"root","x":10,"inherit":"MODE"}],
             "animations":{"swap":{"bones":{"child":{"inherit":[{"inherit":"normal"},{"time":1,"inherit":"MODE"}]}}}}}
            """.Replace("MODE", inherit);
        var skeleton = new Skeleton(SkeletonJsonReader.Read(json, null));
        var child = skeleton.Bones[1];
        Near(a, child.A); Near(b, child.B); Near(c, child.C); Near(d, child.D);
        Near(0, child.WorldX); Near(20, child.WorldY);
        var state = new AnimationState(skeleton.Data);
        state.SetAnimation(0, "swap", false).TrackTime = 0.5f;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        Assert.Equal(BoneInherit.Normal, child.Inherit);
        Near(0, child.A); Near(-2, child.B);
        state.GetCurrent(0)!.TrackTime = 1;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        Near(a, child.A); Near(d, child.D);
    }

    private const string OldJson = """
        {"skeleton":{"spine":"3.7.94"},
        "bones":[{"name":"root"},{"name":"body","parent":"root","length":100,"y":50,"rotation":90}],
        "slots":[{"name":"body-mesh","bone":"root","attachment":"blob"},{"name":"badge","bone":"body","attachment":"badge"}],
        "skins":{
          "default":{
            "body-mesh":{"blob":{"type":"mesh","uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,2,3,0],"vertices":[-50,0,50,0,50,100,-50,100],"hull":4}},
            "badge":{"badge":{"x":60,"rotation":-90,"width":40,"height":40}}},
          "red":{"badge":{"badge":{"name":"badge-red","x":60,"rotation":-90,"width":40,"height":40}}}},
        "animations":{
          "wave":{
            "slots":{"body-mesh":{"color":[{"time":0,"color":"ffffffff","curve":[0.25,0,0.75,1]},{"time":1,"color":"ff8080ff"}]}},
            "bones":{"body":{
              "rotate":[{"time":0,"angle":0,"curve":[0.25,0,0.75,1]},{"time":0.5,"angle":30},{"time":1,"angle":0}],
              "translate":[{"time":0,"x":0,"y":0,"curve":[0.3334,0,0.6666,1]},{"time":0.5,"x":10,"y":0,"curve":"stepped"},{"time":1,"x":0,"y":0}]}}},
          "spin":{"bones":{"body":{"rotate":[{"time":0,"angle":170},{"time":1,"angle":-170}]}}}}}
        """;

    [Fact]
    public void OldestLayoutReadsSkinsByNameAndNormalisedCurves()
    {
        var atlas = SkeletalAtlas.Parse(SpineFixture.OldAtlas, [], new Material(Shader.Find("Sprites/Default")!));
        var data = SkeletonJsonReader.Read(OldJson, atlas);
        Assert.Equal(["default", "red"], data.Skins.Select(x => x.Name));
        Assert.Equal("badge-red", data.FindSkin("red")!.GetAttachment(1, "badge")!.Region!.Name);
        var a = Posed(data, "wave", 0.25f);
        Near(105, a.Skeleton.Bones[1].Rotation);
        Near(5, a.Skeleton.Bones[1].WorldX);
        a = Posed(data, "wave", 0.5f);
        Near(0.751f, a.Skeleton.Slots[0].Color.G, 0.002f);
        // Older layouts turn the short way: from 170 to -170 through 180.
        a = Posed(data, "spin", 0.5f);
        Near(270, a.Skeleton.Bones[1].Rotation);
        var newer = SkeletonJsonReader.Read(OldJson.Replace("3.7.94", "4.1.00").Replace("\"angle\"", "\"value\""), atlas);
        Near(90, Posed(newer, "spin", 0.5f).Skeleton.Bones[1].Rotation);
    }
}
