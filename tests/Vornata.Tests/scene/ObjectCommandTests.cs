/*
 * Plays scene commands on a stage and checks the objects and layers at chosen times. Create and
 * Add come from CommandHost; Play returns a timeline that the tests move with To, in milliseconds,
 * or ToSeconds. A command lasting longer than a millisecond runs as steps that interpolate from a
 * stored base, such as placement or baseColor, followed by an end event that replaces this base.
 * That is why the tests look at the live value midway and at the base after the end.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Render;
using static Vornata.Tests.Scene.Commands.CommandHost;

namespace Vornata.Tests.Scene.Commands;

public class ObjectCommandTests
{
    /// <summary>
    /// Default instances are enough, as the test looks only at whether Apply accepts the command
    /// and not at its effect.
    /// </summary>
    public static IEnumerable<object[]> TakenCommands => new object[][]
    {
        [new AddObject()], [new RemoveObject()], [new MoveObjectXY()], [new MoveObjectID()], [new FollowObject()],
        [new FlipObject()], [new PushObjectFront()], [new SetObjectColor()], [new ObjectTransition()], [new AnimateObject()],
        [new SetObjectVars()], [new SetObjectClickable()], [new MoveCameraXY()], [new MoveCameraID()], [new MoveCameraIDS()],
        [new CameraFollow()], [new ShakeCamera()], [new CameraColor()], [new Particles()], [new Video()],
    };

    [Theory]
    [MemberData(nameof(TakenCommands))]
    public void EveryStageCommandIsTakenOnceLayersAndDescriptionsAreSet(Command command)
    {
        using var host = new StageHost();
        // Apply answers false until SetUp has supplied layers and descriptions. Afterwards it
        // takes scene commands but still refuses an audio command, so the result tells the caller
        // whether the stage handled it.
        Assert.False(host.Stage.Apply(new Timeline(), command, new DictionarySource()));
        host.SetUp(1080, 1920, ["bg"]);
        Assert.True(host.Stage.Apply(new Timeline(), command, new DictionarySource()));
        Assert.False(host.Stage.Apply(new Timeline(), new Player.Commands.Audio.PlaySFX(), new DictionarySource()));
    }

    /// <summary>
    /// The two values sit on either side of the limit: 0.001 s still counts as instant, 0.0011 s
    /// gets steps and an end event.
    /// </summary>
    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.0011f, false)]
    public void MovesUpToOneMillisecondAreOneEventLongerOnesAStepAndAnEndEvent(float time, bool instant)
    {
        var (host, _) = Create();
        using var _h = host;
        var move = new MoveObjectXY { objectID = "hero", x = 100, y = 50, scale = 2, time = time, startTime = 0.5f };
        var t = host.Play(Add("hero"), move);
        var hero = host.Object("hero");
        // At the start time the instant move is complete, while the longer one is still at its
        // origin. Its end falls at 0.5011 s, so both have arrived by the next check at 0.51 s.
        t.ToSeconds(0.5f);
        Assert.Equal(instant ? new Vector2(100, 50) : Vector2.Zero, hero.root.Position);
        // The placement becomes the move command itself, so comparing references shows whether the
        // end event has run.
        Assert.Equal(instant, ReferenceEquals(move, hero.placement));
        t.ToSeconds(0.51f);
        Assert.Equal(new Vector2(100, 50), hero.root.Position);
        Assert.Equal(2f, hero.root.Scale);
        Assert.Same(move, hero.placement);
    }

    /// <summary>
    /// The fraction is the eased progress at half time: 0.5 for linear, 0.5 × 0.5 = 0.25 for
    /// InQuad.
    /// </summary>
    [Theory]
    [InlineData(Timeline.Easing.Linear, 0.5f)]
    [InlineData(Timeline.Easing.InQuad, 0.25f)]
    public void MoveStepsEaseFromThePlacementWhichChangesOnlyAtTheEnd(Timeline.Easing easing, float fraction)
    {
        var (host, _) = Create();
        using var _h = host;
        var move = new MoveObjectXY { objectID = "hero", x = 400, y = -200, scale = 2, time = 1, easing = easing };
        var t = host.Play(Add("hero"), move, Later);
        var hero = host.Object("hero");
        // Halfway, linear gives (200, -100) at scale 1.5 and InQuad gives (100, -50) at scale
        // 1.25, because scale runs from 1 to 2.
        t.To(500);
        Assert.Equal(400 * fraction, hero.root.Position.X, 2);
        Assert.Equal(-200 * fraction, hero.root.Position.Y, 2);
        Assert.Equal(1 + fraction, hero.root.Scale, 4);
        // The placement must stay at the starting values during the steps, since each step
        // interpolates from it; if it moved along, the progress would compound.
        Assert.Equal((0f, 0f, 1f), (hero.placement!.x, hero.placement.y, hero.placement.scale));
        t.ToSeconds(1f);
        Assert.Same(move, hero.placement);
        // The step after the end time settles at t = 1.
        t.ToSeconds(1.1f);
        Assert.Equal(new Vector2(400, -200), hero.root.Position);
    }

    [Fact]
    public void MoveOntoAMovingObjectEndsWhereThatObjectIsAtTheEnd()
    {
        var (host, _) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"), Add("friend"),
            new MoveObjectXY { objectID = "friend", x = 400, time = 1 },
            new MoveObjectID { objectID = "hero", targetID = "friend", time = 1 }, Later);
        var hero = host.Object("hero");
        t.To(500);
        // Halfway towards where the friend is now (200).
        Assert.Equal(100f, hero.root.Position.X, 2);
        t.ToSeconds(1.1f);
        Assert.Equal(400f, hero.root.Position.X, 2);
        // The placement receives the position that the friend had reached, so a later move of the
        // hero starts from 400.
        Assert.Equal(400f, hero.placement!.x, 2);
    }

    [Fact]
    public void FollowingKeepsTheObjectOnItsTargetOnlyWhileItRuns()
    {
        var (host, _) = Create();
        using var _h = host;
        // The follow runs from 0 to 1 s. The friend's first jump falls inside that span and must
        // carry the hero along; the second, at 1.5 s, falls outside and must not.
        var t = host.Play(Add("hero"), Add("friend"),
            new FollowObject { objectID = "hero", targetID = "friend", time = 1 },
            new MoveObjectXY { objectID = "friend", x = 300, y = 40, scale = 2, startTime = 0.3f },
            new MoveObjectXY { objectID = "friend", x = 900, startTime = 1.5f });
        var hero = host.Object("hero");
        t.To(500);
        Assert.Equal(new Vector2(300, 40), hero.root.Position);
        Assert.Equal(2f, hero.root.Scale);
        // Following updates the placement as well as the root, so that a command after the follow
        // starts from where the hero now stands.
        Assert.Equal((300f, 40f, 2f), (hero.placement!.x, hero.placement.y, hero.placement.scale));
        t.ToSeconds(2f);
        Assert.Equal(new Vector2(300, 40), hero.root.Position);
    }

    [Fact]
    public void ObjectColourStepsFromTheBaseAndTheEndEventSettlesIt()
    {
        var (host, probe) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"), Add("friend"),
            new SetObjectColor { objectID = "hero", r = 1, g = 0, b = 0, saturation = 0.5f, time = 1 },
            new SetObjectColor { objectID = "friend", r = 0, g = 1, b = 0, saturation = 0, time = 0 });
        var hero = host.Object("hero");
        var friend = host.Object("friend");
        Assert.Equal((new Color(0, 1, 0), 0f), (friend.baseColor, friend.baseSaturation));
        t.To(500);
        // White to red at half progress gives (1, 0.5, 0.5), and saturation from 1 to 0.5 gives
        // 0.75. The base stays white until the end event, so that each step mixes from the same
        // colour.
        AssertColor(new Color(1, 0.5f, 0.5f), hero.color);
        Assert.Equal(0.75f, hero.saturation, 4);
        Assert.Equal(Color.White, hero.baseColor);
        // The hero is added first and so owns leaf 0; the last entry is the latest tint that
        // reached this leaf, along with the layer it was given for.
        var (layer, colour, saturation) = probe.Leaves[0].Colors[^1];
        Assert.Equal("bg", layer);
        AssertColor(new Color(1, 0.5f, 0.5f), colour);
        Assert.Equal(0.75f, saturation, 4);
        t.ToSeconds(1f);
        Assert.Equal((new Color(1, 0, 0), 0.5f), (hero.baseColor, hero.baseSaturation));
    }

    [Fact]
    public void LayerColourReachesOnlyTheNamedLayers()
    {
        var (host, _) = Create(["bg", "mid", "fg"]);
        using var _h = host;
        // "nope" names no layer and must not keep "bg" from being coloured. "mid" is left out of
        // both commands and serves as the control.
        var t = host.Play(Add("hero"),
            new CameraColor { layers = ["bg", "nope"], r = 1, g = 0, b = 0, saturation = 0.5f },
            new CameraColor { layers = ["fg"], r = 0, g = 0, b = 1, time = 1, startTime = 1 });
        var layers = host.Stage.Layers!.ToDictionary(l => l.Name);
        Assert.Equal((new Color(1, 0, 0), 0.5f), (layers["bg"].baseColor, layers["bg"].saturation));
        t.To(Timeline.ToMs(1) + 500);
        // The fade to blue starts at 1 s, so 500 ms later white has gone half the way to (0, 0,
        // 1).
        AssertColor(new Color(0.5f, 0.5f, 1), layers["fg"].color);
        Assert.Equal(Color.White, layers["fg"].baseColor);
        Assert.Equal(Color.White, layers["mid"].color);
        t.ToSeconds(2f);
        Assert.Equal(new Color(0, 0, 1), layers["fg"].baseColor);
        Assert.Equal(Color.White, layers["mid"].color);
    }

    [Fact]
    public void AnimationsLoopWhenInstantAndFollowTheProgressOtherwise()
    {
        var (host, probe) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"),
            new AnimateObject { objectID = "hero", animation = "idle" },
            new AnimateObject { objectID = "hero", animation = "walk", time = 1, startTime = 1 });
        var calls = probe.Leaves[0].Animations;
        // An instant animation is given -1 in place of a progress; a timed one gets its progress
        // from 0 to 1, here 0.5 halfway through "walk".
        Assert.Equal(("idle", -1f), calls[^1]);
        t.To(Timeline.ToMs(1) + 500);
        Assert.Equal("walk", calls[^1].Animation);
        Assert.Equal(0.5f, calls[^1].T, 3);
    }

    [Fact]
    public void FlipTogglesMirroringAndRemoveOnlyHides()
    {
        var (host, _) = Create();
        using var _h = host;
        // "ghost" is never added. Commands that name it must pass without an error and without
        // creating an object.
        var t = host.Play(Add("hero"),
            new FlipObject { objectID = "hero", startTime = 0.1f },
            new FlipObject { objectID = "hero", startTime = 0.2f },
            new RemoveObject { objectID = "hero", startTime = 0.3f },
            new FlipObject { objectID = "ghost", startTime = 0.1f },
            new MoveObjectXY { objectID = "ghost", x = 5, time = 1 });
        var hero = host.Object("hero");
        t.ToSeconds(0.1f);
        Assert.True(hero.root.Flip);
        // Mirroring reaches the layer transforms as a negative X scale, so it shows there as well
        // as in the flag.
        Assert.True(hero.root.LayerTransforms["bg"].Transform.LocalScale.X < 0);
        t.ToSeconds(0.2f);
        Assert.False(hero.root.Flip);
        t.ToSeconds(0.3f);
        Assert.False(hero.IsVisible());
        // A removed object stays registered as the same instance, which lets a later add bring it
        // back with its nodes.
        Assert.Same(hero, host.Stage.FindObject("hero"));
        Assert.Null(host.Stage.FindObject("ghost"));
    }

    [Fact]
    public void AddingAgainKeepsTheNodesButResetsPlacementTintAndTarget()
    {
        var (host, probe) = Create();
        using var _h = host;
        // The early commands change each property that a second add has to reset, then hide the
        // hero. At 0.2 s the hero is added again with its old description, while the friend
        // changes over to the hero's.
        var t = host.Play(Add("hero"), Add("friend"),
            new MoveObjectXY { objectID = "hero", x = 70, y = 30 },
            new FlipObject { objectID = "hero" },
            new SetObjectColor { objectID = "hero", r = 0, g = 0, b = 0 },
            new SetObjectClickable { objectID = "hero", nextID = "next" },
            new RemoveObject { objectID = "hero", startTime = 0.1f },
            Add("hero", at: 0.2f),
            Add("friend", "hero", at: 0.2f),
            new PushObjectFront { objectID = "hero", startTime = 0.3f });
        var hero = host.Object("hero");
        var leaf = probe.Leaves[0];
        t.ToSeconds(0.2f);
        Assert.True(hero.IsVisible());
        // An unchanged description keeps the existing leaf; position, flip, tint and click target
        // still return to their defaults.
        Assert.Same(leaf, hero.root.Children.Single());
        Assert.Equal((Vector2.Zero, false, Color.White, (string?)null), (hero.root.Position, hero.root.Flip, hero.color, hero.clickTarget));
        Assert.Equal(0f, hero.placement!.x);
        // Another description replaces the friend's nodes, and the later add puts it in front.
        Assert.NotSame(probe.Leaves[1], host.Object("friend").root.Children.Single());
        // Both adds happen at 0.2 s, and the friend's comes later in the list, so it ends up in
        // front until the push at 0.3 s.
        Assert.True(host.Object("friend").order > hero.order);
        t.ToSeconds(0.3f);
        Assert.True(hero.order > host.Object("friend").order);
    }

    [Fact]
    public void AddWhoseConditionFailsLeavesTheObjectHidden()
    {
        // Built by hand because the conditions need a host with an engine. Nothing here sets
        // "trust", so the hero's condition fails; the object still exists but is hidden.
        var host = new StageHost(withEngine: true);
        using var _h = host;
        host.Stage.RegisterNodeType<ProbeDescription>(new ProbeNodeType());
        host.SetUp(1080, 1920, ["bg"], new ProbeDescription { id = "hero" }, new ProbeDescription { id = "friend" });
        host.Play(new AddObject { objectID = "hero", descriptionID = "hero", condition = "trust > 5" },
            new AddObject { objectID = "friend", descriptionID = "friend", condition = "" });
        Assert.False(host.Object("hero").IsVisible());
        Assert.True(host.Object("friend").IsVisible());
    }

    /// <summary>Keeps the timeline going past the end of the steps, so their last call comes at t = 1.</summary>
    private static RemoveObject Later => new() { objectID = "nobody", startTime = 5 };

    /// <summary>
    /// Compares each channel to four decimals, since interpolated floats need not match exactly.
    /// </summary>
    internal static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
