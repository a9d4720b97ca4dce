/*
 * Checks the nodes that carry no picture of their own but change the skin or the animation tracks
 * of a Spine node in the same object. Each test lists the nodes in an object, plays an AddObject
 * command and reads the skeleton or track entries of the node called hero. Both kinds look up
 * their target by ID when they go from hidden to shown, so a target has to stand before them in
 * the object. Motion is checked with the fixture's idle and lift animations, which move the root
 * along X and Y at 20 and 100 units a second.
 */
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using static Vornata.Tests.SpineNodes.SpineNodeTests;

namespace Vornata.Tests.SpineNodes;

/// <summary>Skin and animation nodes acting on the Spine node of their object.</summary>
public class SatelliteNodeTests
{
    private static SpineSkinNode.Description Skin(string id, string skin, string spineID = "hero") => new() { id = id, spineID = spineID, skin = skin };

    private static AnimationNode.Description Anim(string id, string animation, string target = "hero") =>
        new() { id = id, targetID = target, animation = animation };

    private static ImageNode.Description Image(string id) => new() { id = id, layer = "fg", w = 10, h = 10 };

    private static SpineNodeInstance Hero(SpineStage s) => s.Node<SpineNodeInstance>("o", "hero");

    [Fact]
    public void SkinNodeAfterItsSpineNodeSetsTheSkin()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), Skin("look", "red")));
        s.Play(Add("o", "obj"));
        var skeleton = Hero(s).Animator!.Skeleton;
        Assert.Equal("red", skeleton.Skin!.Name);
        // Slot 1 is the badge. The red skin keeps the key badge but gives it an attachment with
        // its own name, so the name shows that the slots were refreshed along with the skin.
        Assert.Equal("badge-red", skeleton.Slots[1].Attachment!.Name);
        var skinNode = s.Node<SpineSkinNodeInstance>("o", "look");
        Assert.Same(Hero(s), skinNode.FindSpineNode());
        Assert.False(skinNode.TryGetBounds(out _));
        Assert.Null(skinNode.GetNames());
    }

    [Fact]
    public void VariantBranchesSetTheirSkinWheneverTheyAreShownAgain()
    {
        var variants = new VariantsNode.Description
        {
            id = "season", name = "season",
            values = { ["summer"] = Skin("summer", "red"), ["winter"] = Skin("winter", "default") },
        };
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), variants));
        // The steps of one second end at 1, 2 and 3, each half a second after a change of season.
        // The last change returns to a branch that was shown before, which must set its skin again
        // and not count as already applied.
        var t = s.Play(Add("o", "obj"),
            new SetObjectVars { objectID = "o", startTime = 0.5f, variables = { ["season"] = "summer" } },
            new SetObjectVars { objectID = "o", startTime = 1.5f, variables = { ["season"] = "winter" } },
            new SetObjectVars { objectID = "o", startTime = 2.5f, variables = { ["season"] = "summer" } });
        // Reads the skeleton anew at each call. No skin gives an empty string, which is the state
        // before any season is set.
        string SkinName() => Hero(s).Animator!.Skeleton.Skin?.Name ?? "";
        Assert.Equal("", SkinName());
        t.Advance(1);
        Assert.Equal("red", SkinName());
        t.Advance(1);
        Assert.Equal("default", SkinName());
        t.Advance(1);
        Assert.Equal("red", SkinName());
    }

    [Fact]
    public void SkinNodeAppliesOncePerShow()
    {
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), Skin("look", "red")));
        s.Play(Add("o", "obj"));
        var hero = Hero(s);
        var skinNode = s.Node<SpineSkinNodeInstance>("o", "look");
        // Changes the skin behind the node's back, to reveal whether a later call applies red
        // again. Showing a node that is already shown does nothing, hiding doesn't restore
        // anything, and only hiding followed by showing applies the skin again.
        hero.SetSkin("default");
        skinNode.SetVisible(true);
        Assert.Equal("default", hero.Animator!.Skeleton.Skin!.Name);
        skinNode.SetVisible(false);
        Assert.Equal("default", hero.Animator.Skeleton.Skin!.Name);
        skinNode.SetVisible(true);
        Assert.Equal("red", hero.Animator.Skeleton.Skin!.Name);
    }

    [Fact]
    public void SatellitesFindNothingBeforeTheirSpineNodeOrOnOtherNodeKinds()
    {
        // Covers three ways to miss: the target is built later, the ID belongs to an image, or no
        // node has the ID. In each case the skeleton keeps no skin and no track, and nothing about
        // it is logged.
        using var s = new SpineStage(Object("obj",
            Skin("early", "red"), Anim("early-anim", "idle"),
            SpineFixture.Spine("hero"), Image("pic"),
            Skin("on-image", "red", spineID: "pic"), Anim("anim-on-image", "idle", target: "pic"),
            Skin("on-nothing", "red", spineID: "ghost")));
        s.Play(Add("o", "obj"));
        var hero = Hero(s);
        Assert.Null(hero.Animator!.Skeleton.Skin);
        Assert.Empty(hero.Animator.State.Tracks);
        Assert.Null(s.Node<SpineSkinNodeInstance>("o", "on-image").FindSpineNode());
        Assert.DoesNotContain(s.Host.Log.Lines, l => l.Message.Contains("spine", StringComparison.OrdinalIgnoreCase));
        // Shown again after the Spine node exists, the early node acts.
        var early = s.Node<SpineSkinNodeInstance>("o", "early");
        early.SetVisible(false);
        early.SetVisible(true);
        Assert.Equal("red", hero.Animator.Skeleton.Skin!.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void AnimationNodeDefaultsLoopOnTrackZeroAtNormalSpeed(float weight)
    {
        var anim = Anim("a", "idle");
        // Both weights must lead to the same pose: a weight of 0.3 neither blends nor scales the
        // movement.
        anim.weight = weight;
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), anim));
        s.Play(Add("o", "obj"));
        var entry = Assert.Single(Hero(s).Animator!.State.Tracks);
        Assert.Equal((0, true, 1f, 0f), (entry.TrackIndex, entry.Loop, entry.TimeScale, entry.MixDuration));
        s.Host.Context.RunFrames(5, 0.1f);
        // Five frames of 0.1 seconds at 20 units a second put the root at X = 10.
        Assert.Equal(10f, Hero(s).Animator!.Skeleton.Bones[0].X, 2);
        // Animation nodes leave the entry that Animate poses alone.
        Assert.Null(Hero(s).CurrentEntry);
    }

    [Fact]
    public void LoopingAnimationShownAgainKeepsItsProgressAndTakesSpeedAndMix()
    {
        var anim = Anim("a", "idle");
        anim.track = 1;
        anim.speed = 2;
        anim.mix = 0.25f;
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), anim));
        s.Play(Add("o", "obj"));
        var node = s.Node<AnimationNodeInstance>("o", "a");
        var entry = Hero(s).Animator!.State.GetCurrent(1)!;
        s.Host.Context.RunFrames(2, 0.1f);
        // These odd values stand in for a change made elsewhere. Showing the node again must write
        // its own speed 2 and mix 0.25 back without replacing the entry.
        entry.TimeScale = 5;
        entry.MixDuration = 9;
        node.SetVisible(false);
        node.SetVisible(true);
        Assert.Same(entry, Hero(s).Animator!.State.GetCurrent(1));
        // Two frames of 0.1 seconds at speed 2 give 0.4, so neither hiding nor showing reset the
        // time.
        Assert.Equal(0.4f, entry.TrackTime, 3);
        Assert.Equal((2f, 0.25f), (entry.TimeScale, entry.MixDuration));
    }

    [Fact]
    public void NonLoopingAnimationRestartsWhenShownAgain()
    {
        var anim = Anim("a", "lift");
        anim.loop = false;
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), anim));
        s.Play(Add("o", "obj"));
        var node = s.Node<AnimationNodeInstance>("o", "a");
        var first = Hero(s).Animator!.State.GetCurrent(0)!;
        Assert.False(first.Loop);
        s.Host.Context.RunFrames(5, 0.1f);
        Assert.Equal(50f, Hero(s).Animator!.Skeleton.Bones[0].Y, 2);
        node.SetVisible(false);
        // Hiding leaves the track as it is; the new entry comes only with the next show.
        Assert.Same(first, Hero(s).Animator!.State.GetCurrent(0));
        node.SetVisible(true);
        var second = Hero(s).Animator!.State.GetCurrent(0)!;
        Assert.NotSame(first, second);
        Assert.Equal(0f, second.TrackTime);
        // The root is back at 0 from 50 with no frame run in between, so showing the node applies
        // the new entry's first pose at once.
        Assert.Equal(0f, Hero(s).Animator!.Skeleton.Bones[0].Y, 2);
    }

    [Fact]
    public void SpeedZeroHoldsTheFirstPose()
    {
        var anim = Anim("a", "idle");
        // Zero must reach the entry as a time scale of 0 and must not be read as "not set", which
        // would play at normal speed.
        anim.speed = 0;
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), anim));
        s.Play(Add("o", "obj"));
        s.Host.Context.RunFrames(5, 0.1f);
        var entry = Hero(s).Animator!.State.GetCurrent(0)!;
        Assert.Equal(0f, entry.TrackTime);
        Assert.Equal(0f, Hero(s).Animator!.Skeleton.Bones[0].X, 3);
    }

    [Fact]
    public void AnimationsOnTwoTracksLayerOnOneSkeleton()
    {
        var lift = Anim("b", "lift");
        lift.track = 1;
        using var s = new SpineStage(Object("obj", SpineFixture.Spine("hero"), Anim("a", "idle"), lift));
        s.Play(Add("o", "obj"));
        s.Host.Context.RunFrames(5, 0.1f);
        var root = Hero(s).Animator!.Skeleton.Bones[0];
        // Idle moves only X on track 0 and lift only Y on track 1, so both show after half a
        // second: 20 times 0.5 and 100 times 0.5. Rounding removes the small error of adding 0.1
        // five times.
        Assert.Equal((10f, 50f), (MathF.Round(root.X, 2), MathF.Round(root.Y, 2)));
    }
}
