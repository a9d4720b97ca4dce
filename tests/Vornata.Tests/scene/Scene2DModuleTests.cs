/*
 * Exercises the stage module through a headless StageHost: layer set-up, canvas mapping, reuse of
 * objects between states, saving, draw order, failing updates, rendering to a texture and
 * dragging. The usual path is SetUp, which gives the stage its size, layers and descriptions, then
 * Play, which runs a command list as one state, then checks on the objects and nodes left behind.
 * Tests that need to see nodes being built, updated or destroyed register a CountingNodeType
 * before they play anything and inspect its recorded leaves. A second Play on the same host
 * imitates the move to another state.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene;

public class Scene2DModuleTests
{
    /// <summary>
    /// The layer ends up as the single name the resulting TestLeaf reports from GetNames, so the
    /// default ties the leaf to layer "bg".
    /// </summary>
    private static CountedDescription Leaf(string id, string layer = "bg") => new() { id = id, layer = layer };

    private static TransformNode.Description Group(string id, params Scene2D.NodeDescription[] children) =>
        new() { id = id, children = children.ToList() };

    /// <summary>
    /// With the default time of 0 the object is already placed when StageHost.Play returns; a later
    /// time leaves it pending until the test advances the returned timeline.
    /// </summary>
    private static AddObject Add(string obj, string desc, float at = 0) => new() { objectID = obj, descriptionID = desc, startTime = at };

    [Fact]
    public void LayersSkipEmptyNamesAndOnlyMarkedInfluencesAreSet()
    {
        using var host = new StageHost();
        host.Stage.SetScreenSize(1080, 1920);
        // The two influences bracket the cut-off: 1.005 is close enough to 1 to be dropped and
        // 1.02 is kept. Layer "a" is therefore in Layers but unknown to the rig, while the unnamed
        // entry makes no layer.
        host.Stage.SetSceneLayers([new() { name = "a", influence = 1.005f }, new() { name = "" }, new() { name = "b", influence = 1.02f }]);
        Assert.Equal(["a", "b"], host.Stage.Layers!.Select(l => l.Name));
        Assert.Equal("layer<a>", host.Stage.Layers![0].root!.Name);
        Assert.Null(host.Stage.Rig!.GetLayer("a"));
        Assert.Equal(1.02f, host.Stage.Rig.GetInfluence("b"));
    }

    [Fact]
    public void CanvasHeightFillsTheCameraView()
    {
        using var host = new StageHost();
        // The layers are given before the screen size here, the reverse of StageHost.SetUp, so the
        // size has to be applied to layers that already exist.
        host.Stage.SetSceneLayers([new() { name = "bg" }]);
        host.Stage.SetScreenSize(1080, 1920);
        var root = host.Stage.Layers![0].root!;
        // The camera shows 2 * 9.6 = 19.2 units of height, and 19.2 / 1920 gives 0.01 units per
        // canvas pixel. The root moves by half the canvas, 540 * 0.01 = 5.4 and 960 * 0.01 = 9.6,
        // so that the canvas corner meets the corner of the view.
        Assert.Equal(0.01f, root.Transform.LocalScale.X, 5);
        Assert.Equal(-5.4f, root.Transform.LocalPosition.X, 4);
        Assert.Equal(-9.6f, root.Transform.LocalPosition.Y, 4);
        // Canvas (540, 960) is the centre of the view, and the screen maps back onto the canvas.
        Assert.Equal(new Vector2(540, 960), host.Stage.ScreenToCanvas(new Vector2(540, 960)));
    }

    [Fact]
    public void RebuildingLayersDestroysPlacedObjectsAndTheNextStartMakesThemAgain()
    {
        using var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        host.SetUp(1080, 1920, ["bg"], Leaf("img"));
        Command[] commands = [Add("o", "img")];
        host.Play(commands);
        var leaf = type.Leaves.Single();
        // Giving the same layer name again still counts as a rebuild: placed objects hang from the
        // old layers, so they go with them and the object table is emptied.
        host.Stage.SetSceneLayers([new() { name = "bg" }]);
        Assert.True(leaf.Destroyed);
        Assert.Empty(host.Stage.Objects!);
        host.Play(commands);
        Assert.True(host.Object("o").IsVisible());
        // One creation for each Play, since the first leaf was destroyed and could not be reused.
        Assert.Equal(2, type.Created);
    }

    [Fact]
    public void TimelineStartKeepsObjectsTheNewListPlacesHiddenAndPrunedAndDestroysTheOthers()
    {
        using var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        var variants = new VariantsNode.Description
        {
            id = "v", name = "look",
            values = { ["a"] = Leaf("look-a"), ["b"] = Leaf("look-b") },
        };
        host.SetUp(1080, 1920, ["bg"], Group("hero", Leaf("body"), variants), Leaf("other"));
        // Both looks are selected one after the other at time 0, so both leaves get built. That
        // leaves an unneeded look "a" in the tree for the next start to prune.
        host.Play(Add("hero", "hero"), new SetObjectVars { objectID = "hero", variables = { ["look"] = "a" } },
            new SetObjectVars { objectID = "hero", variables = { ["look"] = "b" } }, Add("gone", "other"));
        var hero = host.Object("hero");
        // Nodes carry their ids in interned form, so the text has to go through the same table
        // before it can be compared.
        var lookA = type.Leaves.Single(l => l.id == host.Stage.Ids.Intern("look-a", false));
        var lookB = type.Leaves.Single(l => l.id == host.Stage.Ids.Intern("look-b", false));
        // Fetched while it is still placed, because FindObject will no longer return it after the
        // next start and its root is checked below.
        var gone = host.Object("gone");

        // The next state places the hero again and selects only look "b".
        host.Play(Add("hero", "hero", at: 1), new SetObjectVars { objectID = "hero", variables = { ["look"] = "b" }, startTime = 1 });
        // The same instance is kept, but its AddObject is due at time 1 and Play stops at time 0,
        // so it waits hidden.
        Assert.Same(hero, host.Object("hero"));
        Assert.False(hero.IsVisible());
        Assert.Null(host.Stage.FindObject("gone"));
        Assert.Empty(gone.root.Children);
        Assert.DoesNotContain(gone.root, host.Stage.Rig!.Children);
        Assert.True(lookA.Destroyed);
        Assert.False(lookB.Destroyed);
        Assert.Equal(4, type.Created); // body, look-a, look-b and other: nothing was made again
    }

    [Fact]
    public void NodeTreesAreReusedByIdAcrossStates()
    {
        using var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        host.SetUp(1080, 1920, ["bg"], Group("hero", Leaf("body")));
        host.Play(Add("hero", "hero"));
        var body = type.Leaves.Single();
        // The new state places the same object half a second in. Start keeps the built tree and
        // hides the object, and advancing to 0.5 shows it again without another call to Create.
        var t = host.Play(Add("hero", "hero", at: 0.5f));
        Assert.False(host.Object("hero").IsVisible());
        t.Advance(0.5f);
        Assert.True(host.Object("hero").IsVisible());
        Assert.Equal(1, type.Created);
        Assert.False(body.Destroyed);
        Assert.True(body.Visible);
    }

    [Fact]
    public void SavedStateIsTheDescriptionTableAndSurvivesTheObjectFormat()
    {
        using var host = new StageHost();
        // This one description is reached by three routes, from the table itself, as a sequence
        // frame and inside a variant's group, so the format must carry nested descriptions of
        // several types.
        var image = new ImageNode.Description { id = "img", layer = "bg", path = "a.png", w = 10, h = 20, blendMode = ImageNode.BlendMode.Screen, r = 0.5f };
        var seq = new SequenceNode.Description { id = "seq", loop = false };
        seq.AddFrame(image, 0.25f);
        host.SetUp(1080, 1920, ["bg"], image, seq,
            new VariantsNode.Description { id = "var", name = "x", values = { ["1"] = Group("g", image) } });
        var state = (Scene2D.Scene2DState)host.Stage.SaveState();
        // The saved state holds the live table itself and not a copy, so later changes to the
        // table would show in the state too.
        Assert.Same(host.Stage.Descriptions, state.descriptions);

        var bytes = BinarySerializer.Serialize(state);
        var back = BinarySerializer.Deserialize<Scene2D.Scene2DState>(bytes)!;
        // The table is cleared first so that whatever is found after LoadState can have come only
        // from the deserialized bytes.
        host.Stage.SetDescriptions(null);
        Assert.Null(host.Stage.Descriptions);
        host.Stage.LoadState(back);
        Assert.True(Scene2D.IsEqual(state.descriptions, host.Stage.Descriptions));
        var img = Assert.IsType<ImageNode.Description>(host.Stage.FindDescription("img"));
        Assert.Equal(ImageNode.BlendMode.Screen, img.blendMode);
        var frames = Assert.IsType<SequenceNode.Description>(host.Stage.FindDescription("seq")).frames;
        Assert.Equal(0.25f, frames.Single().delay);

        // A state of another type and a null state are both ignored, leaving the table loaded
        // before in place.
        host.Stage.LoadState(new Player.Engine.ModuleState());
        host.Stage.LoadState(null!);
        Assert.Same(back.descriptions, host.Stage.Descriptions);
    }

    [Fact]
    public void DrawOrderSpacesLayersAndRenumbersObjectsStably()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["l1", "l2", "l3"], Leaf("x"));
        host.Play(Add("a", "x"), Add("b", "x"), Add("c", "x"), Add("d", "x"));
        // Layers lie 4 apart, and the first one named is farthest from the camera at Z -100.
        // Objects step by -1 within their layer, so a later object is nearer and is drawn over
        // earlier ones.
        Assert.Equal([12f, 8f, 4f], host.Stage.Layers!.Select(l => l.root!.Transform.LocalPosition.Z));
        Assert.Equal([0f, -1f, -2f, -3f], new[] { "a", "b", "c", "d" }.Select(id => host.Object(id).root.Z));

        // Sorting by order puts d (0) first and c (5) last. The tie between a and b at 2 keeps
        // their placing order, which gives a 1, b 2, c 3 and d 0 after renumbering.
        host.Object("a").order = 2;
        host.Object("b").order = 2;
        host.Object("c").order = 5;
        host.Object("d").order = 0;
        host.Stage.UpdateDrawOrder();
        Assert.Equal([1, 2, 3, 0], new[] { "a", "b", "c", "d" }.Select(id => host.Object(id).order));
    }

    [Fact]
    public void LeavesOfAnObjectAreSpreadInTreeOrderWithinItsDepthStep()
    {
        using var host = new StageHost();
        var root = new GroupNode("root", null);
        var l1 = new TestLeaf("l1", root);
        var g = new GroupNode("g", root);
        var l2 = new TestLeaf("l2", g);
        var l3 = new TestLeaf("l3", g);
        _ = new GroupNode("empty", root);
        var l4 = new TestLeaf("l4", root);
        // Four leaves share a depth step of 1, so leaf number i gets -i / 4. Groups stay at 0 and
        // the empty one uses up no slot.
        Scene2D.UpdateZORder(root, 1);
        Assert.Equal([0f, -0.25f, -0.5f, -0.75f], new[] { l1, l2, l3, l4 }.Select(l => l.Z));
        Assert.Equal(0f, g.Z);
        // With no leaves there is no count to divide the step by, so the call has to return
        // quietly.
        Scene2D.UpdateZORder(new GroupNode("bare", null), 1); // nothing to spread
    }

    [Fact]
    public void AFailingObjectIsLoggedOnceAndTheOthersKeepUpdating()
    {
        using var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        host.SetUp(1080, 1920, ["bg"], Leaf("bad"), Leaf("good"));
        host.Play(Add("first", "bad"), Add("second", "good"));
        // Leaves are listed in creation order, which follows the command list, so index 0 belongs
        // to object "first".
        type.Leaves[0].ThrowOnUpdate = true;
        // The leaf throws on all three updates, yet one log line is expected. The other leaf must
        // still reach 3, so the exception has to be caught per object and not around the whole
        // loop.
        for (var i = 0; i < 3; i++) host.Stage.UpdateModule(new Timeline(), 0.1f);
        Assert.Equal(3, type.Leaves[1].Updates);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("'first' failed to update"));
    }

    [Fact]
    public void CommandsAndStartsBeforeLayersAndDescriptionsAreIgnored()
    {
        using var host = new StageHost();
        // SetUp was not called, so there are neither layers nor descriptions. Apply reports false,
        // Start leaves Objects null and PrepareObjects returns null; none of them may throw.
        Assert.False(host.Stage.Apply(new Timeline(), Add("o", "x"), new DictionarySource()));
        host.Stage.Start(new Timeline(), [Add("o", "x")], new DictionarySource());
        Assert.Null(host.Stage.Objects);
        Assert.Null(host.Stage.PrepareObjects([Add("o", "x")], null));
    }

    [Fact]
    public void RenderingIntoATextureOfAnotherSizeLaysOutForItAndRestoresTheScreenLayout()
    {
        using var host = new StageHost(screenWidth: 1080, screenHeight: 1920);
        var cam = new Vornata.Runtime.Core.Actor("capture").AddBehavior<Camera>();
        cam.Enabled = false;
        // StageHost leaves this field null, so a test that renders to a texture has to supply the
        // camera itself.
        host.Stage._sceneRenderCamera = cam;
        host.SetUp(1080, 1920, ["bg"]);
        host.Stage.UpdateModule(new Timeline(), 0);
        // A 2:1 texture differs in shape from the 1080 by 1920 screen, so the stage must be laid
        // out anew for it. The scale of 0.01 at the end proves that the screen layout came back.
        var rt = RenderTexture.Create(64, 32);
        host.Stage.RenderTo(rt);
        Assert.Null(cam.TargetTexture);
        // A null target must be accepted and must leave the layout as it is.
        host.Stage.RenderTo(null);
        Assert.Equal(0.01f, host.Stage.Layers![0].root!.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void DragAidMovesTheFrontmostHitObjectWithThePointerUntilRelease()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["bg"], new ImageNode.Description { id = "img", layer = "bg", x = 100, y = 100, w = 200, h = 200 });
        // Both objects use one description and so cover the same rectangle. "front" is placed
        // last, gets the higher order and is the one to be dragged.
        host.Play(Add("back", "img"), Add("front", "img"));
        var reports = new List<(string, Vector2)>();
        host.Stage.EnableObjectDrag((id, p) => reports.Add((id, p)));
        // The runtime frame comes first so that the scripted pointer state is taken in before the
        // stage reads it. This host has no engine, hence the direct call to UpdateModule.
        void Frame()
        {
            host.Context.RunFrames(1);
            host.Stage.UpdateModule(new Timeline(), 0.1f);
        }
        host.Input.Press(150, 150);
        Frame();
        host.Input.MoveTo(250, 300);
        Frame();
        // The pointer went from (150, 150) to (250, 300), and screen and canvas have the same
        // size, so the object moves by exactly (100, 150).
        Near(new Vector2(100, 150), host.Object("front").root.Position);
        Assert.Equal(Vector2.Zero, host.Object("back").root.Position);
        Assert.Equal("front", reports[^1].Item1);
        Near(new Vector2(100, 150), reports[^1].Item2);
        host.Input.Release();
        Frame();
        // A move after the release must change nothing, which shows that the drag has let go of
        // the object.
        host.Input.MoveTo(400, 400);
        Frame();
        Near(new Vector2(100, 150), host.Object("front").root.Position);
    }

    /// <summary>
    /// Positions pass through screen and canvas conversions in float arithmetic, so they are
    /// compared by distance and not for equality.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");
}
