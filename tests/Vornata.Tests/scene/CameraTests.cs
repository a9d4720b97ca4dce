/*
 * Checks the camera arithmetic of the stage directly, without stepping a timeline. Host builds a
 * 1080 x 1920 stage with one placed object and an anchor; the tests then call SetCamera,
 * LerpCamera or the two target resolvers and read the rig or the returned command. Camera
 * positions are offsets from the canvas centre (540, 960), while object positions are canvas
 * coordinates, so the same anchor gives different numbers from the two resolvers.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Tests.Scene;

public class CameraTests
{
    /// <summary>
    /// Playing AddObject is what places the hero; SetUp only supplies its description. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static StageHost Host()
    {
        var host = new StageHost();
        var hero = new TransformNode.Description { id = "hero" };
        hero.AddChild(new AnchorNode.Description { id = "head", layer = "bg", x = 10, y = 100, scale = 2 });
        host.SetUp(1080, 1920, ["bg"], hero);
        host.Play(new AddObject { objectID = "hero", descriptionID = "hero" });
        return host;
    }

    /// <summary>
    /// The rig lands at (1 - s) * centre - p * s. For scale 2 and no offset that is (1 - 2) * 540 =
    /// -540 and (1 - 2) * 960 = -960.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, -540, -960, 2)]
    [InlineData(100, 0, 1, -100, 0, 1)]
    public void SetCameraPlacesTheRigSoTheCanvasCentreStays(float px, float py, float s, float rx, float ry, float rs)
    {
        using var host = Host();
        host.Stage.SetCamera(new Vector2(px, py), s);
        Assert.Equal(new Vector2(rx, ry), host.Stage.Rig!.Position);
        Assert.Equal(rs, host.Stage.Rig.Scale);
        // A scale of zero means "keep the current zoom", so the rig must still report the earlier
        // scale.
        host.Stage.SetCamera(Vector2.Zero, 0);
        Assert.Equal(rs, host.Stage.Rig.Scale);
    }

    /// <summary>
    /// Halfway from 1 to 4 the geometric scale is 4^0.5 = 2. The position follows the zoom rather
    /// than time: (1 - 1/2) / (1 - 1/4) = 2/3. For nearly equal scales that divisor approaches
    /// zero; the second case expects the plain midpoint, 1.0025.
    /// </summary>
    [Fact]
    public void ZoomChangesAreInterpolatedGeometricallyAndSmallOnesLinearly()
    {
        using var host = Host();
        host.Stage.LerpCamera(Vector2.Zero, 1, new Vector2(300, 0), 4, 0.5f);
        Assert.Equal(2f, host.Stage.Rig!.Scale, 4);
        // u = 2/3 of the way: p.x = 200, so the rig sits at (1 - 2) * 540 - 200 * 2.
        Assert.Equal(-540f - 400f, host.Stage.Rig.Position.X, 2);
        host.Stage.LerpCamera(Vector2.Zero, 1, Vector2.Zero, 1.005f, 0.5f);
        Assert.Equal(1.0025f, host.Stage.Rig.Scale, 5);
    }

    /// <summary>
    /// A hero on the canvas centre, an unknown id and a null command all resolve to offset (0, 0)
    /// at scale 1.
    /// </summary>
    [Fact]
    public void TargetsResolveToObjectsAndAnchorsAndMissingOnesToTheDesignedView()
    {
        using var host = Host();
        var hero = host.Object("hero");
        hero.root.SetPosition(540, 960);
        Assert.Equal((0f, 0f, 1f), Xys(host.Stage.ResolveCameraTarget(new MoveCameraID { targetID = "hero" })));
        Assert.Equal((0f, 0f, 1f), Xys(host.Stage.ResolveCameraTarget(new MoveCameraID { targetID = "nobody" })));
        Assert.Equal((0f, 0f, 1f), Xys(host.Stage.ResolveCameraTarget(null)));

        // The anchor sits at (550, 1060) on the canvas whatever the camera does.
        host.Stage.SetCamera(new Vector2(50, 20), 1.5f);
        // The anchor's offset from the centre is (550 - 540, 1060 - 960) = (10, 100). Its own
        // scale of 2 is returned, not the 3 given in the command.
        var cam = Xys(host.Stage.ResolveCameraTarget(new MoveCameraIDS { targetID = "hero", anchor = "head", scale = 3 }));
        Assert.Equal(10f, cam.X, 2);
        Assert.Equal(100f, cam.Y, 2);
        Assert.Equal(2f, cam.S, 4);
        var move = Xys(host.Stage.ResolveObjectTarget(new MoveObjectID { targetID = "hero", anchor = "head" }));
        Assert.Equal(550f, move.X, 2);
        Assert.Equal(1060f, move.Y, 2);
        Assert.Equal(2f, move.S, 4);
        // An unknown anchor falls back to the object's own position at scale 1.
        Assert.Equal((540f, 960f, 1f), Xys(host.Stage.ResolveObjectTarget(new MoveObjectID { targetID = "hero", anchor = "unseen" })));
    }

    /// <summary>
    /// Flattens a command into a tuple so that one assertion can compare all three values.
    /// </summary>
    private static (float X, float Y, float S) Xys(MoveCameraXY c) => (c.x, c.y, c.scale);
    private static (float X, float Y, float S) Xys(MoveObjectXY c) => (c.x, c.y, c.scale);
}
