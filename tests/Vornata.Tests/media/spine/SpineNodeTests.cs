/*
 * Checks the Spine node from loading its files to posing, colouring, hit testing and removal. The
 * tests in the first part play an object on a SpineStage and read the skeleton through the node's
 * Animator. The later ones leave the stage out: they create a bare runtime context, set the
 * resource provider and run a SpineDataLoader through Load. Object, Add and AssertNear-free plain
 * comparisons keep the numbers visible, and the first two helpers also serve the other skeletal
 * tests. Expected poses come from the key times in SpineFixture.Json.
 */
using System.Numerics;
using System.Text;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Skeletal;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;

namespace Vornata.Tests.SpineNodes;

public class SpineNodeTests
{
    /// <summary>
    /// Children are added in the order given. That order is also the order in which they are built,
    /// and nodes that look for a sibling depend on it.
    /// </summary>
    internal static TransformNode.Description Object(string id, params Scene2D.NodeDescription[] children)
    {
        var d = new TransformNode.Description { id = id };
        foreach (var c in children) d.AddChild(c);
        return d;
    }

    internal static AddObject Add(string obj, string desc, float at = 0) => new() { objectID = obj, descriptionID = desc, startTime = at };

    /// <summary>
    /// Bone 1 is the body, whose setup rotation is 90°. Animated angles are added to that, so a key
    /// of 20 reads as 110.
    /// </summary>
    private static float BodyRotation(SpineNodeInstance n) => n.Animator!.Skeleton.Bones[1].Rotation;

    [Fact]
    public void BuildsTheSkeletonUnderItsLayerWithSkinAndLoopingAnimation()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", skin: "red", animation: "idle")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // The skeleton's parent is the layer inside the object's own group, not a layer of the
        // stage, so the group has to be fetched through the object's root.
        var layer = ((GroupNode)s.Host.Object("o").root.FindChild("obj")!).GetLayer("fg")!;
        Assert.Same(layer, node.SkeletonObject!.Parent);
        Assert.Equal(layer.Layer, node.SkeletonObject.Layer);
        Assert.Equal(Vector3.Zero, node.SkeletonObject.Transform.LocalPosition);
        Assert.Equal("red", node.Animator!.Skeleton.Skin!.Name);
        Assert.Equal("badge-red", node.Animator.Skeleton.Slots[1].Attachment!.Name);
        Assert.Equal(["fg"], node.GetNames()!);
        var entry = node.CurrentEntry!;
        Assert.True(entry.Loop);
        Assert.Equal("idle", entry.Animation.Name);
        // The skeleton advances by itself every frame; idle moves the root 20 units a second.
        s.Host.Context.RunFrames(5, 0.1f);
        // Half a second at 20 units a second gives 10. Six more frames bring the time to 1.1
        // seconds, which wraps in the 1 second loop to 0.1 and gives 2; without looping the root
        // would stay at 20.
        Assert.Equal(10f, node.Animator.Skeleton.Bones[0].X, 2);
        s.Host.Context.RunFrames(6, 0.1f);
        Assert.Equal(2f, node.Animator.Skeleton.Bones[0].X, 2);
    }

    [Fact]
    public void TwoObjectsOfTheSameFilesShareOneLoadAndOneColour()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("a", "obj"), Add("b", "obj"));
        // The second object must be served from the first load, so each file is read once. The
        // skeleton data is shared while each node has its own animator.
        Assert.Equal(1, s.Files.Reads.Count(r => r == "chars/hero.json"));
        Assert.Equal(1, s.Files.Reads.Count(r => r == "chars/test.png"));
        var a = s.Node<SpineNodeInstance>("a", "hero");
        var b = s.Node<SpineNodeInstance>("b", "hero");
        Assert.NotSame(a.Animator, b.Animator);
        Assert.Same(a.Animator!.Skeleton.Data, b.Animator!.Skeleton.Data);
        var m = Assert.Single(b.Materials);
        // Sets an alpha of 0.5 on the material seen through b, then colours through a. The new
        // red, green and blue arrive but the given alpha of 0.1 doesn't, which shows both that the
        // material is shared and that SetColor leaves its alpha alone.
        m.Color = new Color(1, 1, 1, 0.5f);
        a.SetColor("fg", new Color(0.2f, 0.4f, 0.6f, 0.1f), 1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.Color);
        Assert.Same(m, b.Animator.Renderers[0].Material);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.0005f, false)]
    [InlineData(0.4f, true)]
    [InlineData(1.5f, true)]
    public void SaturationKeywordComesOnOnlyWhenSaturationLeavesOne(float saturation, bool keyword)
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        node.SetColor("fg", Color.White, saturation);
        var m = node.Materials[0];
        // A saturation of 1.0005 is close enough to 1 to leave the keyword off, although the exact
        // value is still written to the material.
        Assert.Equal(keyword, m.IsKeywordEnabled("SATURATION"));
        Assert.Equal(saturation, m.GetFloat("_Saturation"));
        node.SetColor("fg", Color.White, 1f);
        // Going back to 1 doesn't switch the keyword off again: once on it stays on, and the value
        // of 1 alone takes the effect away.
        Assert.Equal(keyword, m.IsKeywordEnabled("SATURATION"));
    }

    [Fact]
    public void ColourForAnotherLayerChangesNothing()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // The node is on fg, so a colour for bg must reach neither its material nor the keyword.
        node.SetColor("bg", Color.Red, 0.2f);
        Assert.Equal(Color.White, node.Materials[0].Color);
        Assert.False(node.Materials[0].IsKeywordEnabled("SATURATION"));
    }

    [Fact]
    public void PosingByFractionHoldsAndMovesWithTheSameEntry()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        node.Animate("walk", 0.5f);
        var entry = node.CurrentEntry!;
        Assert.False(entry.Loop);
        Assert.Equal(0f, entry.TimeScale);
        // The fraction is taken of the whole length: half of walk's 2 seconds is 1 second, where
        // the body has turned 20° from its 90°. A time scale of 0 keeps it there while frames run.
        Assert.Equal(1f, entry.TrackTime, 4);
        Assert.Equal(110f, BodyRotation(node), 2);
        s.Host.Context.RunFrames(10, 0.1f);
        Assert.Equal(110f, BodyRotation(node), 2);
        node.Animate("walk", 0.75f);
        // A second pose of the same animation only moves the time of the existing entry. Three
        // quarters is 1.5 seconds, or 30° on top of 90°.
        Assert.Same(entry, node.CurrentEntry);
        Assert.Equal(120f, BodyRotation(node), 2);
    }

    [Fact]
    public void PosingALoopingAnimationStartsAStillEntry()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", animation: "idle")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        var looping = node.CurrentEntry!;
        // An entry that is playing in a loop can't be reused for a held pose, so a new one takes
        // its place. Idle lasts 1 second, so 0.2 is also the time, and the root stands at 4.
        node.Animate("idle", 0.2f);
        var posed = node.CurrentEntry!;
        Assert.NotSame(looping, posed);
        Assert.False(posed.Loop);
        Assert.Equal(0f, posed.TimeScale);
        Assert.Equal(0.2f, posed.TrackTime, 4);
        Assert.Equal(4f, node.Animator!.Skeleton.Bones[0].X, 2);
        // Playing again makes a fresh looping entry each time.
        node.Animate("idle", -1);
        var again = node.CurrentEntry!;
        node.Animate("idle", -1);
        Assert.NotSame(again, node.CurrentEntry);
        Assert.True(node.CurrentEntry!.Loop);
    }

    [Fact]
    public void AnimateWithoutNameClearsEveryTrack()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", animation: "idle")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // Adds lift on track 2 and leaves track 1 empty. The count of 2 shows that Tracks skips
        // the gap.
        node.SetTrackAnimation("lift", 2, 1, 1, 0, true);
        Assert.Equal(2, node.Animator!.State.Tracks.Count());
        // An empty name clears the tracks that SetTrackAnimation filled as well as the node's own;
        // the fraction has no effect.
        node.Animate("", 0.5f);
        Assert.Empty(node.Animator.State.Tracks);
        Assert.Null(node.CurrentEntry);
    }

    [Fact]
    public void UnknownAnimationChangesNothingAndWritesNothing()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", animation: "idle")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        var entry = node.CurrentEntry;
        // Drops whatever the set-up logged, so the final check sees only what the three calls
        // wrote.
        s.Host.Log.Clear();
        node.Animate("dance", -1);
        node.Animate("dance", 0.5f);
        // Track 1 is free, so an entry made by mistake would raise the track count above one.
        node.SetTrackAnimation("dance", 1, 1, 1, 0, false);
        Assert.Same(entry, node.CurrentEntry);
        Assert.Single(node.Animator!.State.Tracks);
        Assert.Empty(s.Host.Log.Lines);
    }

    [Fact]
    public void RefusedTrackAndSkinAreLoggedAndTheNodeKeepsWorking()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", skin: "red")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // A negative track is an error that the node catches and logs at Info level, unlike an
        // unknown animation name, which is passed over silently.
        node.SetTrackAnimation("idle", -1, 1, 1, 0, false);
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Unable to set spine animation: ", StringComparison.Ordinal));
        node.SetSkin("winter");
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Unable to set spine skin winter ", StringComparison.Ordinal));
        // A skin that doesn't exist leaves the earlier one in place, and a valid name still works
        // afterwards.
        Assert.Equal("red", node.Animator!.Skeleton.Skin!.Name);
        node.SetSkin("default");
        Assert.Equal("badge", node.Animator.Skeleton.Slots[1].Attachment!.Region!.Name);
    }

    [Fact]
    public void SkinChangeResetsSlotsToTheSetupPoseAndReappliesTheAnimation()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // Wave lasts 1 second, so 0.7 lies in the gap between 0.6 and 0.8 where its keys empty the
        // badge slot.
        node.Animate("wave", 0.7f);
        Assert.Null(node.Animator!.Skeleton.Slots[1].Attachment);
        node.SetSkin("red");
        // The held pose still empties the badge slot; the colour key is applied again.
        Assert.Null(node.Animator.Skeleton.Slots[1].Attachment);
        // Slot 0 is the mesh, whose green falls from 1 to about 0.5 during wave. A value below 1
        // means the pose was applied again after the slots were reset to white.
        Assert.True(node.Animator.Skeleton.Slots[0].Color.G < 1f);
        // From 0.8 on the key names the badge again. That name is looked up in the current skin,
        // so it now gives badge-red.
        node.Animate("wave", 0.9f);
        Assert.Equal("badge-red", node.Animator.Skeleton.Slots[1].Attachment!.Name);
    }

    [Fact]
    public void BoundsAndHitsOnlyWhileShown()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // Bounds and hit points are in world space; the layer maps skeleton units onto it.
        var t = node.SkeletonObject!.Transform;
        // Turns a point in skeleton units into the world space that HitTest expects, so the tests
        // can use the fixture's own coordinates.
        Vector2 World(float x, float y) { var p = t.TransformPoint(new Vector3(x, y, 0)); return new Vector2(p.X, p.Y); }
        Assert.True(node.TryGetBounds(out var b));
        // Brings the world bounds back into skeleton units. The box is the mesh from -50 to 50 and
        // 0 to 100, raised to 130 by the badge.
        var min = t.InverseTransformPoint(b.Min);
        var max = t.InverseTransformPoint(b.Max);
        Assert.Equal(-50f, min.X, 2);
        Assert.Equal(50f, max.X, 2);
        Assert.Equal(0f, min.Y, 2);
        Assert.Equal(130f, max.Y, 2);
        // The point (10, 120) lies above the mesh, so only the badge, which covers X -20 to 20 and
        // Y 90 to 130, can be hit. The point (60, 50) is outside both.
        Assert.True(node.HitTest(World(10, 120)));
        Assert.False(node.HitTest(World(60, 50)));
        node.SetVisible(false);
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(World(10, 120)));
        node.SetVisible(true);
        Assert.True(node.HitTest(World(10, 120)));
    }

    [Fact]
    public void DepthMovesOnlyTheSkeletonZAndDestroyRemovesIt()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero")));
        s.Play(Add("o", "obj"));
        var node = s.Node<SpineNodeInstance>("o", "hero");
        // Kept in a variable because the node drops its own reference in Destroy, and the object
        // has to be checked afterwards.
        var actor = node.SkeletonObject!;
        node.SetZ(3);
        Assert.Equal(new Vector3(0, 0, 3), actor.Transform.LocalPosition);
        node.Destroy();
        Assert.True(actor.IsDestroyed);
        Assert.Null(node.SkeletonObject);
        Assert.False(node.TryGetBounds(out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nowhere")]
    public void NoNodeWithoutAnExistingLayer(string layer)
    {
        // An empty or unknown layer name leaves the node out, while the object itself is still
        // created.
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero", layer: layer)));
        s.Play(Add("o", "obj"));
        Assert.Null(s.Host.Object("o").root.FindNode("hero"));
    }

    [Fact]
    public void PreloadKeepsThreeSkeletonsAndNamesBothTexts()
    {
        var shader = Shader.Find("Sprites/Default")!;
        // Preload has to work without a stage. The shader is set by hand so that the test can
        // follow it to the loader that Preload creates.
        var type = new SpineNode { _stage = null, _shader = shader };
        var rec = new RecordingCollector();
        type.Preload(rec, SpineFixture.Spine("hero"));
        // The two paths are joined by @ into one entry, so skeleton and atlas are loaded and kept
        // as a pair. The page images aren't listed, because their names are known only once the
        // atlas has been read.
        Assert.Equal(["keep SpineDataLoader 3", "add SpineDataLoader chars/hero.json@chars/hero.atlas"], rec.Calls);
        Assert.Same(shader, Assert.IsType<SpineDataLoader>(Assert.Single(rec.Made)).TemplateShader);
        Assert.Null(type.GetChildren(SpineFixture.Spine("hero"), new()));
    }

    [Fact]
    public void PagesAreTheLinesEndingInPngBesideTheAtlas()
    {
        // Mixes Windows line ends, blank lines and region lines with the page names. The last line
        // differs from the first page only in case and must not add a third path.
        const string text = "\r\nbody.png\r\nsize: 4, 4\r\na\r\n  bounds: 0, 0, 1, 1\r\n\r\nface.png\r\nbody.PNG\r\n";
        Assert.Equal(["chars/body.png", "chars/face.png"], SpineDataLoader.PagePaths("chars/hero.atlas", text));
        // An atlas path without a folder gives bare page names, with no slash in front.
        Assert.Equal(["body.png", "face.png"], SpineDataLoader.PagePaths("hero.atlas", text));
    }

    private static SkeletonData? Load(CountingProvider provider, params string[] paths)
    {
        // Reads through whichever provider the caller has installed. The callback must have run
        // exactly once by the time Load returns, and the result is null when the load failed.
        var loader = new SpineDataLoader(null);
        var calls = 0;
        loader.Load(paths, () => calls++);
        Assert.Equal(1, calls);
        return loader.asset;
    }

    [Fact]
    public void MissingPageImageIsReplacedByAPlaceholder()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var provider = new CountingProvider();
        SpineFixture.AddFiles(provider.Files);
        // Only the image is taken away; both texts stay valid, so the skeleton must still be
        // built.
        provider.Files.Remove("chars/test.png");
        ResourceProvider.provider = provider;
        var data = Load(provider, "chars/hero.json", "chars/hero.atlas");
        Assert.NotNull(data);
        var page = data.Atlases[0].Pages[0];
        // The placeholder is 2 by 2 and takes the page's name without its extension. It has to be
        // set on the page and on the page's material alike.
        Assert.Equal((2, 2, "test"), (page.Texture!.Width, page.Texture.Height, page.Texture.Name));
        Assert.Equal(TextureFormat.ARGB32, page.Texture.Format);
        Assert.Same(page.Texture, page.Material!.MainTexture);
    }

    [Theory]
    [InlineData("../../test.png")]
    [InlineData("sub/../../../test.png")]
    public void APageNameThatLeavesTheAtlasFolderIsRefusedAndNeverRead(string page)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        // The sink has to be added before the load, since it only collects what is logged from
        // then on.
        ctx.Logger.AddSink(log);
        var provider = new CountingProvider();
        SpineFixture.AddFiles(provider.Files);
        // Swaps the page name in the atlas for one that climbs out of "chars". Even the form that
        // first enters a subfolder must be recognised.
        provider.Files["chars/hero.atlas"] = Encoding.UTF8.GetBytes(SpineFixture.Atlas.Replace("test.png", page, StringComparison.Ordinal));
        ResourceProvider.provider = provider;
        Load(provider, "chars/hero.json", "chars/hero.atlas");
        // The list holds every request, including those for missing files, so two entries prove
        // that the page was not even asked for.
        Assert.Equal(["chars/hero.json", "chars/hero.atlas"], provider.Reads);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Refused atlas page name", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the two paths and then the two texts, where null means that the file doesn't
    /// exist. The rows cover empty paths, missing files, an empty and a broken JSON text, and last
    /// an atlas that is valid but lacks the two badge regions the skeleton needs.
    /// </summary>
    public static TheoryData<string, string, string?, string?> FailedLoads => new()
    {
        { "", "chars/hero.atlas", SpineFixture.Json, SpineFixture.Atlas },
        { "chars/hero.json", "", SpineFixture.Json, SpineFixture.Atlas },
        { "chars/hero.json", "chars/hero.atlas", null, SpineFixture.Atlas },
        { "chars/hero.json", "chars/hero.atlas", "", SpineFixture.Atlas },
        { "chars/hero.json", "chars/hero.atlas", SpineFixture.Json, null },
        { "chars/hero.json", "chars/hero.atlas", "{ broken", SpineFixture.Atlas },
        { "chars/hero.json", "chars/hero.atlas", SpineFixture.Json, "test.png\nsize: 256, 128\nblob\nbounds: 2, 2, 100, 100\n" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void FailedLoadsCompleteOnceWithNoSkeletonAndLogWhichAndWhy(string path, string atlasPath, string? json, string? atlas)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        var provider = new CountingProvider();
        // Null leaves the file out, while an empty text is stored as a file of zero bytes; the two
        // are separate cases.
        if (json is not null) provider.Files["chars/hero.json"] = Encoding.UTF8.GetBytes(json);
        if (atlas is not null) provider.Files["chars/hero.atlas"] = Encoding.UTF8.GetBytes(atlas);
        provider.Files["chars/test.png"] = SpineFixture.Png();
        ResourceProvider.provider = provider;
        Assert.Null(Load(provider, path, atlasPath));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // The message names the skeleton path even when the atlas is at fault. The check after
        // this one asks for more than 5 further characters, so that a reason has to follow the
        // colon without its wording being fixed.
        Assert.StartsWith($"Skeleton '{path}' could not be built: ", line.Message, StringComparison.Ordinal);
        Assert.True(line.Message.Length > $"Skeleton '{path}' could not be built: ".Length + 5, line.Message);
    }

    [Fact]
    public void UnloadDropsThePageMaterials()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var provider = new CountingProvider();
        SpineFixture.AddFiles(provider.Files);
        ResourceProvider.provider = provider;
        var loader = new SpineDataLoader(null);
        loader.Load(["chars/hero.json", "chars/hero.atlas"], () => { });
        // The data and its texture are held here because Unload clears the loader's own reference.
        var data = loader.asset!;
        var texture = data.Atlases[0].Pages[0].Texture!;
        loader.Unload();
        Assert.Null(loader.asset);
        Assert.Empty(data.Atlases[0].Materials);
        // The materials belong to the loaded data and go with it, but the page texture must stay
        // alive after Unload.
        Assert.False(texture.IsDestroyed);
    }
}
