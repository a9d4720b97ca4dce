/*
 * Checks timed camera commands against the stage rig and the camera state the stage stores. The
 * tests build a stage through Create, play a command list that places "hero", then step the
 * timeline with To and ToSeconds, so assertions depend on the positions being visited in rising
 * order. Two values are compared throughout the movement tests: the rig's live view, and
 * CameraState, the command a later move starts from. The rig moves opposite to the view, so a
 * camera at x = 100 puts it at -100.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using static Vornata.Tests.Scene.Commands.CommandHost;

namespace Vornata.Tests.Scene.Commands;

public class CameraCommandTests
{
    /// <summary>
    /// Starts at 5 s, beyond the last position a test steps to (2 s), so an event is still pending
    /// during all assertions. It names an object that no test adds.
    /// </summary>
    private static RemoveObject Later => new() { objectID = "nobody", startTime = 5 };

    /// <summary>
    /// The zoom runs from scale 1 to 2 geometrically, so halfway it is 2^0.5, about 1.414.
    /// CameraState stays at the starting view until the end event stores the zoom command itself.
    /// The jump sets no time and lands at 2 s in one step.
    /// </summary>
    [Fact]
    public void CameraMovesShowIntermediateViewsButKeepTheirStateUntilTheEnd()
    {
        var (host, _) = Create();
        using var _h = host;
        var zoom = new MoveCameraXY { x = 100, scale = 2, time = 1 };
        var jump = new MoveCameraXY { x = -50, y = 20, scale = 1, startTime = 2 };
        var t = host.Play(Add("hero"), zoom, jump, Later);
        var rig = host.Stage.Rig!;
        t.To(500);
        Assert.Equal(MathF.Sqrt(2), rig.Scale, 4);
        Assert.Equal((0f, 0f, 1f), (host.Stage.CameraState!.x, host.Stage.CameraState.y, host.Stage.CameraState.scale));
        t.ToSeconds(1f);
        Assert.Same(zoom, host.Stage.CameraState);
        t.ToSeconds(2f);
        Assert.Same(jump, host.Stage.CameraState);
        Assert.Equal(new Vector2(50, -20), rig.Position);
        Assert.Equal(1f, rig.Scale);
    }

    /// <summary>
    /// The object's move is listed after the camera move, yet the camera must aim at the object's
    /// position for the same frame. At 1 s the hero is near 740, and 740 - 540 gives a target of
    /// 200.
    /// </summary>
    [Fact]
    public void CameraMoveOntoAnObjectSeesWhereTheObjectWentInTheSameFrame()
    {
        var (host, _) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"),
            new MoveObjectXY { objectID = "hero", x = 540, y = 960, time = 0 },
            new MoveCameraID { targetID = "hero", time = 1 },
            new MoveObjectXY { objectID = "hero", x = 740, y = 960, time = 1 },
            Later);
        t.To(500);
        // The object is at 640, so the target is (100, 0) and the camera halfway there.
        Assert.Equal(-50f, host.Stage.Rig!.Position.X, 2);
        t.ToSeconds(1f);
        // The end event stores where the object is at the end time.
        Assert.InRange(host.Stage.CameraState!.x, 199.5f, 200f);
        // The stored state and the visible rig must agree at the end, or the next camera move
        // would start with a jump.
        Assert.Equal(-host.Stage.CameraState.x, host.Stage.Rig.Position.X, 2);
    }

    /// <summary>
    /// The hero sits at (640, 1000) from 0.2 s. Less the canvas centre (540, 960) that is (100,
    /// 40), which the follow stores while it is still running. The move at 1.5 s comes after the
    /// follow ended at 1 s, so the rig must not react.
    /// </summary>
    [Fact]
    public void CameraFollowCentresTheTargetOnEveryStepAndStoresIt()
    {
        var (host, _) = Create();
        using var _h = host;
        var t = host.Play(Add("hero"),
            new CameraFollow { targetID = "hero", time = 1 },
            new MoveObjectXY { objectID = "hero", x = 640, y = 1000, startTime = 0.2f },
            new MoveObjectXY { objectID = "hero", x = 0, y = 0, startTime = 1.5f },
            Later);
        t.To(500);
        Assert.Equal(new Vector2(-100, -40), host.Stage.Rig!.Position);
        Assert.Equal((100f, 40f, 1f), (host.Stage.CameraState!.x, host.Stage.CameraState.y, host.Stage.CameraState.scale));
        t.ToSeconds(2f);
        Assert.Equal(new Vector2(-100, -40), host.Stage.Rig.Position);
    }

    [Fact]
    public void ShakeMovesOnlyTheNamedLayersAlongItsAxesAndDiesOut()
    {
        var (host, _) = Create(["bg", "fg"]);
        using var _h = host;
        // A fixed seed makes the count of non-zero samples below repeatable.
        host.Stage.shakeRandom = new Random(7);
        var t = host.Play(Add("hero"), new ShakeCamera { layers = ["bg"], amountX = 10, amountY = 0, time = 1 }, Later);
        var bg = host.Stage.Rig!.GetOrAdd("bg")!;
        var fg = host.Stage.Rig.GetOrAdd("fg")!;
        var moved = 0;
        for (var ms = 50; ms < 1000; ms += 50)
        {
            t.To(ms);
            var p = bg.Transform.LocalPosition;
            // The allowed swing shrinks linearly: at 500 ms it is 10 * 0.5 = 5, plus 0.01 for
            // rounding.
            var limit = 10f * (1f - ms / 1000f) + 0.01f;
            Assert.InRange(p.X, -limit, limit);
            Assert.Equal(0f, p.Y);
            // Z is masked out because only movement in the plane matters here.
            Assert.Equal(Vector3.Zero, fg.Transform.LocalPosition with { Z = 0 });
            if (p.X != 0) moved++;
        }
        // The loop takes 19 samples, from 50 to 950 ms. Without this check a shake that did
        // nothing would pass the range test.
        Assert.True(moved > 10);
        t.ToSeconds(1.1f);
        Assert.Equal(0f, bg.Transform.LocalPosition.X);
    }
}
