using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Scene.Commands;

[Collection("Window")]
public class ObjectTransitionWindowTests
{
    private const int CaptureLayer = 8;
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// A 120 × 120 square of four coloured quadrants at (100, 60) on a black stage; the capture camera
    /// sees only its own render layer, the main camera everything else.
    /// </summary>
    private static StageWindow Open(ObjectTransition.Type type)
    {
        var w = new StageWindow();
        var cam = new Actor("capture") { Layer = CaptureLayer }.AddBehavior<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -1000);
        cam.OrthographicSize = H / 2f;
        cam.CullingMask = 1 << CaptureLayer;
        cam.BackgroundColor = Color.Clear;
        cam.Enabled = false;
        w.Stage._mainCamera!.CullingMask = ~(1 << CaptureLayer);
        w.Stage._imposterRenderCamera = cam;
        w.Stage._objectFadeShader = Shader.Find("ObjectTransition/Fade");

        var square = new TransformNode.Description { id = "square", x = 100, y = 60 };
        square.AddChild(Image("bl", "middle", 0, 0, 60, 60, 1, 0, 0));
        square.AddChild(Image("br", "middle", 60, 0, 60, 60, 0, 1, 0));
        square.AddChild(Image("tl", "middle", 0, 60, 60, 60, 0, 0, 1));
        square.AddChild(Image("tr", "middle", 60, 60, 60, 60, 1, 1, 1));
        var data = new Scene2DData { width = W, height = H, layers = [new() { name = "middle" }], descriptions = [square] };
        var chapter = new Chapter
        {
            states =
            [
                new Chapter.CommandState
                {
                    id = "s1",
                    commands =
                    [
                        new AddObject { objectID = "square", descriptionID = "square" },
                        new ObjectTransition { objectID = "square", type = type, time = 1 },
                    ],
                },
            ],
        };
        w.Play(data, chapter);
        return w;
    }

    [Fact]
    public void HalfwayThroughAFadeTheCapturedObjectShowsAtHalfStrengthInPlace()
    {
        using var w = Open(ObjectTransition.Type.Fade);
        w.Frames(27);
        var img = w.Capture();
        var k = w.Stage.FindObject("square")!.transitionRenderer!.materials![0].GetFloat("_k");
        Assert.InRange(k, 0.35f, 0.65f);
        PixelAssert.Near(img, 130, 90, new Color(k, 0, 0));
        PixelAssert.Near(img, 190, 90, new Color(0, k, 0));
        PixelAssert.Near(img, 130, 150, new Color(0, 0, k));
        PixelAssert.Near(img, 190, 150, new Color(k, k, k));
        PixelAssert.Near(img, 95, 90, Color.Black);
        PixelAssert.Near(img, 225, 150, Color.Black);

        // At the end the real object is back at full strength.
        w.Frames(40);
        img = w.Capture();
        Assert.Null(w.Stage.FindObject("square")!.transitionRenderer);
        PixelAssert.Near(img, 130, 90, Color.Red);
        PixelAssert.Near(img, 190, 150, Color.White);
    }

    [Fact]
    public void HalfwayThroughAWipeFromTheLeftOnlyTheLeftSideShows()
    {
        using var w = Open(ObjectTransition.Type.WipeLeft);
        w.Frames(27);
        var img = w.Capture();
        PixelAssert.Near(img, 110, 70, Color.Red);
        PixelAssert.Near(img, 110, 170, Blue);
        PixelAssert.Near(img, 210, 70, Color.Black);
        PixelAssert.Near(img, 210, 170, Color.Black);
    }
}
