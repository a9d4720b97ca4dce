/*
 * Checks which placed object takes a tap and what becomes of its jump target. StageTapTests runs
 * whole chapters: its Play installs a provider, sets up the stage, hands the states to the engine
 * and runs frames until the first state shows. Taps then come through the scripted user or
 * straight into OnInput. PlacingOrderTests needs no chapter and uses StageHost.Play to show that
 * the winner follows placing order, even after other objects have been removed. A target is
 * cleared by the tap that uses it, so a null clickTarget tells which object won.
 */
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene;

/// <summary>Taps through the real engine: screen and canvas are both 1080 by 1920, so pixels are canvas units.</summary>
public class StageTapTests
{
    /// <summary>
    /// Images are 200 by 200 from their corner, so one at (100, 100) covers 100 to 300 on both
    /// axes. Without a path it is a plain rectangle that takes a tap anywhere inside.
    /// </summary>
    private static ImageNode.Description Image(string id, float x, float y, string? path = null) =>
        new() { id = id, layer = "bg", x = x, y = y, w = 200, h = 200, path = path };

    /// <summary>
    /// The order matters: the provider must be in place before Load asks it for images, and the
    /// stage must have layers and descriptions before the chapter's commands run. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    private static StageHost Play(Scene2D.NodeDescription[] descriptions, params Chapter.CommandState[] states)
    {
        var host = new StageHost(withEngine: true);
        var provider = new MemoryProvider();
        // A 2 by 1 texture: transparent on the left, opaque on the right.
        var half = new PixelImage(2, 1, [0, 0, 0, 0, 255, 255, 255, 255]);
        provider.Files["half.png"] = PngEncoder.Encode(half);
        ResourceProvider.provider = provider;
        host.SetUp(1080, 1920, ["bg"], descriptions);
        Player.Engine.SetChapter(new Chapter { states = states }, null);
        Player.Engine.Load(null, null);
        // A few frames let loading finish and the first state start before a test taps.
        host.Context.RunFrames(3);
        return host;
    }

    private static Chapter.CommandState State(string id, params Command[] commands) => new() { id = id, commands = commands };

    [Fact]
    public void TapOnAClickableImageJumpsToItsTargetAndTheFirstPlacedObjectWins()
    {
        // Image a covers 100 to 300 and b covers 150 to 350, so the tap at (200, 200) lies inside
        // both. Image c lies away from them and serves both target states, which are told apart by
        // object id.
        using var host = Play([Image("a", 100, 100), Image("b", 150, 150), Image("c", 600, 600)],
            State("s1",
                new AddObject { objectID = "first", descriptionID = "a" },
                new AddObject { objectID = "over", descriptionID = "b" },
                new SetObjectClickable { objectID = "first", nextID = "s2" },
                new SetObjectClickable { objectID = "over", nextID = "s3" }),
            State("s2", new AddObject { objectID = "second", descriptionID = "c" }),
            State("s3", new AddObject { objectID = "third", descriptionID = "c" }));
        Assert.True(host.Object("over").order > host.Object("first").order); // drawn over, yet not the winner
        host.User.TapScreen(200, 200);
        host.Context.RunFrames(3);
        Assert.True(host.Object("second").IsVisible());
        Assert.Null(host.Stage.FindObject("third"));
        // State s2 does not place "first", so the jump removes it; together with the missing
        // "third" this shows that s2 was entered and s3 was not.
        Assert.Null(host.Stage.FindObject("first"));
    }

    [Fact]
    public void TransparentTexelDoesNotTakeTheTap()
    {
        // Two texels are stretched over 200 units from x = 100, so the transparent one covers 100
        // to 200 and the opaque one 200 to 300. The taps at 150 and 250 hit the middle of each.
        using var host = Play([Image("half", 100, 100, "half.png"), Image("c", 600, 600)],
            State("s1",
                new AddObject { objectID = "button", descriptionID = "half" },
                new SetObjectClickable { objectID = "button", nextID = "s2" }),
            State("s2", new AddObject { objectID = "next", descriptionID = "c" }));
        // An image whose texture is not loaded is not built at all. Without this check the first
        // tap could miss for that reason and the test would still pass.
        Assert.NotNull(host.Object("button").root.FindChild("half"));
        host.User.TapScreen(150, 200); // left texel
        host.Context.RunFrames(2);
        Assert.Null(host.Stage.FindObject("next"));
        host.User.TapScreen(250, 200); // right texel
        host.Context.RunFrames(2);
        Assert.True(host.Object("next").IsVisible());
    }

    [Fact]
    public void ATapTargetWorksOnceAndHiddenObjectsNeverTakeTaps()
    {
        // The jump target "mark" is a command inside the same state, not another state, so a jump
        // to it moves time to 5 and leaves the objects in place. Its command removes an object
        // that does not exist and so changes nothing else.
        using var host = Play([Image("a", 100, 100), Image("b", 500, 500)],
            State("s1",
                new AddObject { objectID = "once", descriptionID = "a" },
                new SetObjectClickable { objectID = "once", nextID = "mark" },
                new AddObject { objectID = "hidden", descriptionID = "b" },
                new SetObjectClickable { objectID = "hidden", nextID = "mark" },
                new RemoveObject { objectID = "hidden" },
                new RemoveObject { id = "mark", objectID = "nobody", startTime = 5 }));
        Assert.False(host.Object("hidden").IsVisible());
        Assert.False(host.Stage.OnInput(600, 600, 1080, 1920));
        // The first tap is taken and uses up the target, so the same tap repeated below finds
        // nothing to click and returns false.
        Assert.True(host.Stage.OnInput(200, 200, 1080, 1920));
        Assert.Null(host.Object("once").clickTarget);
        Assert.False(host.Stage.OnInput(200, 200, 1080, 1920));
    }
}

public class PlacingOrderTests
{
    private static ImageNode.Description Image(string id) =>
        new() { id = id, layer = "bg", x = 100, y = 100, w = 200, h = 200 };

    /// <summary>
    /// Every object shares description "a" and so the same rectangle, which leaves placing order
    /// alone to decide who takes a tap.
    /// </summary>
    private static AddObject Add(string obj, float at = 0) => new() { objectID = obj, descriptionID = "a", startTime = at };

    [Fact]
    public void ObjectsPlacedAfterRemovalsComeAfterTheSurvivorsInPlacingOrder()
    {
        using var host = new StageHost(withEngine: true);
        host.SetUp(1080, 1920, ["bg"], Image("a"));
        // The three objects are placed in this order, so "kept" starts out behind two others that
        // will go away.
        host.Play(Add("gone1"), Add("gone2"), Add("kept"));

        // The next chapter drops both and places two new ones, which start level at order 0.
        var t = host.Play(Add("kept", 1), Add("fresh1", 1), Add("fresh2", 1),
            new SetObjectClickable { objectID = "kept", nextID = "k", startTime = 1 },
            new SetObjectClickable { objectID = "fresh1", nextID = "f", startTime = 1 });
        Assert.Equal(0, host.Object("fresh1").order);
        Assert.Equal(1, host.Object("fresh2").order);

        // The placing and clickable commands are due at time 1, so before this the objects are
        // hidden and have no targets.
        t.Advance(1);
        // The tap lies inside all three images. "kept" wins although "fresh1" has order 0, and the
        // untouched target "f" shows that a single object took the tap.
        Assert.True(host.Stage.OnInput(200, 200, 1080, 1920));
        Assert.Null(host.Object("kept").clickTarget);
        Assert.Equal("f", host.Object("fresh1").clickTarget);
    }
}
