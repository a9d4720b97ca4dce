/*
 * Exercises a built DragonBones node from creation to destruction: placement under a layer,
 * animation time, colour, slot displays, bounds and key events. Tests get a node from
 * DragonBonesStage, call it as a scene would, and read the result from its armature, mesh or
 * material. Display changes are only queued by the call and take effect in the next Update, so
 * those tests update before they look. Expected positions follow from the small armature in
 * DragonBonesFiles, whose y axis points down while the object's points up.
 */
using System.Numerics;
using Vornata.Player.DragonBones;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;

namespace Vornata.Tests.DragonBonesNodes;

public class DragonBonesNodeTests
{
    /// <summary>
    /// The arm rests at x 10 and wave adds 0 to 20 over 2 s, so the result runs from 10 to 30.
    /// </summary>
    private static float ArmX(DragonbonesNodeInstance n) => n.Armature!.GetBone("arm")!.GlobalX;

    [Fact]
    public void ArmatureIsBuiltUnderItsLayerAndTheFactoryIsLeftEmpty()
    {
        using var s = new DragonBonesStage();
        var layer = s.Root.GetOrAdd("fg")!;
        // Set before the build, since the new object's children are expected to carry the layer's
        // number.
        layer.Layer = 7;
        var node = s.Build(DragonBonesStage.Description(layer: "fg"))!;
        var obj = node.Component!.Actor;
        Assert.Equal("db", obj.Name);
        Assert.Same(layer, obj.Parent);
        Assert.All(obj.Children, c => Assert.Equal(7, c.Layer));
        Assert.Contains(node, s.Root.Children);
        Assert.Equal(["fg"], node.GetNames());
        Assert.Equal("hero", node.Armature!.Data.Name);
        var material = Assert.Single(node.Materials);
        Assert.EndsWith("_UI_Mat", material.Name);
        // The factory is shared by the nodes of this type. Data left in it after a build could be
        // found by a later build, so both counts must return to 0.
        Assert.Equal((0, 0), (s.Type.Factory.SkeletonCount, s.Type.Factory.AtlasCount));
        // Body 16 by 16 around the root, hand 8 by 8 at the arm (10, 20 in the object's y-up space).
        Assert.True(node.TryGetBounds(out var b));
        var origin = layer.Transform.TransformPoint(Vector3.Zero);
        Assert.Equal(new Vector3(-8, -8, 0) + origin, b.Min);
        // The hand's square starts at the arm instead of being centred on it: 10 + 8 = 18 and 20 +
        // 8 = 28.
        Assert.Equal(new Vector3(18, 28, 0) + origin, b.Max);
    }

    /// <summary>
    /// An empty armature name is not the same as null: null picks the first armature, while "" is
    /// looked up and not found. A failed build must also leave no child under the root and nothing
    /// in the factory.
    /// </summary>
    [Theory]
    [InlineData("nowhere", null, true)]
    [InlineData(null, null, true)]
    [InlineData("bg", "", true)]
    [InlineData("bg", "villain", true)]
    [InlineData("bg", null, false)]
    public void NodeIsAbsentWithoutLayerDataOrArmature(string? layer, string? armature, bool loaded)
    {
        using var s = new DragonBonesStage();
        if (!loaded) s.Source.Assets.Clear();
        Assert.Null(s.Build(DragonBonesStage.Description(layer: layer, armature: armature)));
        Assert.Equal((0, 0), (s.Type.Factory.SkeletonCount, s.Type.Factory.AtlasCount));
        Assert.Empty(s.Root.Children);
    }

    [Fact]
    public void NullArmatureTakesTheFirstOne()
    {
        using var s = new DragonBonesStage();
        Assert.Equal("hero", s.Build(DragonBonesStage.Description(armature: null))!.Armature!.Data.Name);
        Assert.NotNull(s.Build(DragonBonesStage.Description(id: "b", armature: "hero")));
    }

    [Fact]
    public void TimedPosesAdvanceForwardAndSetTheTimeBack()
    {
        using var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description())!;
        // The number is a fraction of the 2 s length: 0.5 gives 1 s and x 10 + 10 = 20, 0.25 gives
        // 0.5 s and x 15, 0.75 gives 1.5 s and x 25. Repeated calls move the time of one state
        // instead of starting a new one, so going back works too.
        node.Animate("wave", 0.5f);
        var state = node.CurrentState!;
        Assert.Equal(1, state.PlayTimes);
        Assert.Equal(1f, state.CurrentTime, 4);
        Assert.Equal(20f, ArmX(node), 3);
        node.Animate("wave", 0.25f);
        Assert.Same(state, node.CurrentState);
        Assert.Equal(0.5f, state.CurrentTime, 4);
        Assert.Equal(15f, ArmX(node), 3);
        node.Animate("wave", 0.75f);
        Assert.Equal(1.5f, state.CurrentTime, 4);
        Assert.Equal(25f, ArmX(node), 3);

        // An unknown or null name leaves the current state in place.
        node.Animate("missing", 0.5f);
        Assert.Same(state, node.CurrentState);
        node.Animate(null, 0);
        Assert.Same(state, node.CurrentState);
    }

    /// <summary>
    /// With playTimes 0 the two updates add up to 0.5 s. With playTimes 1 the start animation stays
    /// at 0, waiting for a timed pose to move it.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0f)]
    public void OnlyAnEndlessStartAnimationAdvancesWithTheFrames(int playTimes, float expectedTime)
    {
        using var s = new DragonBonesStage(DragonBonesFiles.Skeleton(playTimes));
        var node = s.Build(DragonBonesStage.Description(animation: "wave"))!;
        Assert.Equal(playTimes, node.CurrentState!.PlayTimes);
        node.Update(0.25f);
        node.Update(0.25f);
        Assert.Equal(expectedTime, node.CurrentState.CurrentTime, 4);
    }

    [Fact]
    public void ColourReachesOnlyTheOwnLayerAndSaturationSwitchesOnOnce()
    {
        using var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description())!;
        var m = node.Materials[0];
        // The alpha of 0.5 must outlast the calls below, which pass an alpha of 1.
        m.Color = new Color(1, 1, 1, 0.5f);
        node.SetColor("fg", new Color(0, 0, 0, 1), 0.2f);
        Assert.Equal(new Color(1, 1, 1, 0.5f), m.Color);
        // A saturation of 1.0005 is close enough to 1 to leave the keyword off, though the value
        // itself is still written.
        node.SetColor("bg", new Color(0.5f, 0.25f, 1, 1), 1.0005f);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), m.Color);
        Assert.False(m.IsKeywordEnabled("SATURATION"));
        Assert.Equal(1.0005f, m.GetFloat("_Saturation"));
        node.SetColor("bg", Color.White, 0.5f);
        Assert.True(m.IsKeywordEnabled("SATURATION"));
        // Going back to 1 changes only the value; the keyword stays on once it has been enabled.
        node.SetColor("bg", Color.White, 1f);
        Assert.True(m.IsKeywordEnabled("SATURATION"));
        Assert.Equal(1f, m.GetFloat("_Saturation"));
    }

    [Fact]
    public void DisplayRequestsWaitForTheNextUpdateAndTheLastOneWins()
    {
        using var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description())!;
        var body = node.Armature!.GetSlot("body")!;
        Assert.Equal(["body", "body_alt"], node.GetSlotDisplayNames()!["body"]);
        node.SetSlotDisplay("body", "hand");
        node.SetSlotDisplay("body", "body_alt");
        // A slot the armature lacks is ignored without disturbing the request for body.
        node.SetSlotDisplay("nothing", "body");
        Assert.Equal(0, body.DisplayIndex);
        node.Update(0);
        Assert.Equal(1, body.DisplayIndex);
        // The smaller picture now shows: 8 by 8 around the root.
        Assert.Equal(8f, node.Component!.Mesh.Vertices[..4].Max(v => v.X) * 2, 3);
        // A name that is not among the slot's displays hides the slot, which is index -1.
        node.SetSlotDisplay("body", "unknown");
        node.Update(0);
        Assert.Equal(-1, body.DisplayIndex);
        node.SetSlotDisplay("body", null);
        node.Update(0);
        Assert.Equal(-1, body.DisplayIndex);
        Assert.Equal(4, node.Component.Mesh.Vertices.Length); // only the hand is drawn
    }

    [Fact]
    public void BoneWorldPositionFollowsTheObject()
    {
        using var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description())!;
        // Moved after the build, so the position must be worked out from the current transforms
        // and not stored. The arm's file position (10, -20) becomes (10, 20) with y up.
        s.Root.SetPosition(50, 0);
        var expected = s.Root.GetLayer("bg")!.Transform.TransformPoint(new Vector3(10, 20, 0));
        Assert.Equal(new Vector2(expected.X, expected.Y), node.GetBoneWorldPosition("arm"));
        // An unknown bone gives zero instead of throwing.
        Assert.Equal(Vector2.Zero, node.GetBoneWorldPosition("tail"));
    }

    [Fact]
    public void HiddenNodesHaveNoBoundsAndNeverHitAndDestroyDropsEverything()
    {
        using var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description(animation: "wave"))!;
        var obj = node.Component!.Actor;
        node.SetVisible(false);
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(new Vector2(-100, -100)));
        node.SetVisible(true);
        Assert.True(node.TryGetBounds(out _));
        Assert.False(node.HitTest(new Vector2(90, 90))); // outside the bounds
        var state = node.CurrentState;
        node.SetZ(3);
        Assert.Equal(3, obj.Transform.LocalPosition.Z);
        node.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(node.Materials);
        Assert.NotNull(state);
        node.Update(1); // harmless after destruction
    }

    [Fact]
    public void TheNodeHandsOnKeyEventsAndADisplayChangeRaisesNone()
    {
        // Adds two keys to wave: an event at frame 0 and, 5 frames later, a sound. At 10 frames a
        // second the sound falls at 0.5 s.
        var skeleton = DragonBonesFiles.Skeleton(playTimes: 0).Replace("\"playTimes\":0,",
            "\"playTimes\":0,\"frame\":[{\"duration\":5,\"events\":[{\"name\":\"lift\"}]},{\"duration\":15,\"sound\":\"thud\"}],");
        using var s = new DragonBonesStage(skeleton);
        var node = s.Build(DragonBonesStage.Description())!;
        var raised = new List<string>();
        node.AnimationEvent += (animation, e) => raised.Add(animation + ":" + e.Name + ":" + e.Kind);
        node.Animate("wave", -1);
        // The display change re-poses the armature over its keys; they are still to come when it plays.
        node.SetSlotDisplay("body", "body_alt");
        node.Update(0);
        Assert.Equal(["wave:lift:Event"], raised);
        // 0.6 s passes the key at 0.5 s but not the end at 2 s, so lift is not raised a second
        // time.
        node.Update(0.6f);
        Assert.Equal(["wave:lift:Event", "wave:thud:Sound"], raised);
    }
}
