using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Scene;

[Collection("Window")]
public class StageWindowTests
{
    private static readonly Color Sky = Color.FromBytes(40, 60, 200);

    private static AddObject Add(string obj, string desc) => new() { objectID = obj, descriptionID = desc };

    /// <summary>
    /// Three layers: a textured sky at the back; overlapping objects in the middle; a small cyan
    /// square at the front, placed first yet drawn over everything in the middle.
    /// </summary>
    private static (Scene2DData, Chapter) Stage()
    {
        var group = new TransformNode.Description { id = "pair", x = 200, y = 20 };
        group.AddChild(Image("yellow", "middle", 0, 0, 60, 60, 1, 1, 0));
        group.AddChild(Image("magenta", "middle", 30, 30, 60, 60, 1, 0, 1));
        var mood = new VariantsNode.Description
        {
            id = "mood", name = "mood",
            values = { ["happy"] = Image("orange", "middle", 20, 150, 40, 40, 1, 0.5f, 0), ["sad"] = Image("grey", "middle", 20, 150, 40, 40, 0.5f, 0.5f, 0.5f) },
        };
        var blink = new SequenceNode.Description { id = "blink" };
        blink.AddFrame(Image("white", "middle", 250, 150, 40, 40), 0.5f);
        blink.AddFrame(Image("purple", "middle", 250, 150, 40, 40, 0.5f, 0, 0.5f), 0.5f);
        var data = new Scene2DData
        {
            width = W, height = H,
            layers = [new() { name = "back" }, new() { name = "middle" }, new() { name = "front" }],
            descriptions =
            [
                Image("sky", "back", 0, 0, W, H, path: "sky.png"),
                Image("cyan", "front", 100, 60, 40, 40, 0, 1, 1),
                Image("red", "middle", 20, 20, 100, 80, 1, 0, 0),
                Image("green", "middle", 70, 50, 100, 80, 0, 1, 0),
                group, mood, blink,
                Image("button", "front", 180, 180, 80, 40, path: "half.png"),
                Image("done", "front", 0, 0, W, H),
            ],
        };
        var chapter = new Chapter
        {
            states =
            [
                new Chapter.CommandState
                {
                    id = "s1",
                    commands =
                    [
                        Add("sky", "sky"), Add("front", "cyan"), Add("red", "red"), Add("green", "green"), Add("pair", "pair"),
                        Add("mood", "mood"), new SetObjectVars { objectID = "mood", variables = { ["mood"] = "happy" } },
                        Add("blink", "blink"), Add("button", "button"),
                        new SetObjectClickable { objectID = "button", nextID = "s2" },
                    ],
                },
                new Chapter.CommandState { id = "s2", commands = [Add("done", "done")] },
            ],
        };
        return (data, chapter);
    }

    private static StageWindow Open()
    {
        var w = new StageWindow();
        w.AddFile("sky.png", Solid(4, 4, 40, 60, 200));
        // Two texels: transparent on the left, opaque white on the right.
        w.AddFile("half.png", new PixelImage(2, 1, [0, 0, 0, 0, 255, 255, 255, 255]));
        var (data, chapter) = Stage();
        w.Play(data, chapter);
        return w;
    }

    [Fact]
    public void ChapterShowsImagesAtTheirPlacesSizesAndTintsInDepthOrder()
    {
        using var w = Open();
        var img = w.Capture();
        // Place and size: the red rectangle covers x 20..120, y 20..100 of the canvas.
        PixelAssert.Near(img, 17, 30, Sky);
        PixelAssert.Near(img, 23, 23, Color.Red);
        PixelAssert.Near(img, 40, 97, Color.Red);
        PixelAssert.Near(img, 40, 103, Sky);
        // Objects by draw order: green was placed after red.
        PixelAssert.Near(img, 95, 75, Color.Green);
        PixelAssert.Near(img, 165, 125, Color.Green);
        // Later layers over earlier ones: the front square was placed first.
        PixelAssert.Near(img, 110, 70, new Color(0, 1, 1));
        // Leaves by description order inside a group placed at (200, 20).
        PixelAssert.Near(img, 210, 30, new Color(1, 1, 0));
        PixelAssert.Near(img, 245, 65, new Color(1, 0, 1));
        PixelAssert.Near(img, 285, 105, new Color(1, 0, 1));
        // The variant chosen by the object's variable, with its tint.
        PixelAssert.Near(img, 40, 170, new Color(1, 0.5f, 0));
        // The first frame of the sequence.
        PixelAssert.Near(img, 270, 170, Color.White);
        w.Frames(30);
        PixelAssert.Near(w.Capture(), 270, 170, new Color(0.5f, 0, 0.5f));
    }

    [Fact]
    public void TapOnAClickableImageJumpsToItsTargetButNotOnATransparentTexel()
    {
        using var w = Open();
        PixelAssert.Near(w.Capture(), 190, 200, Sky); // the transparent half shows the sky
        w.User.TapScreen(190, 200);
        w.Frames(3);
        Assert.Null(w.Stage.FindObject("done"));
        PixelAssert.Near(w.Capture(), 250, 200, Color.White);
        w.User.TapScreen(250, 200);
        w.Frames(3);
        var img = w.Capture();
        PixelAssert.Near(img, 5, 5, Color.White);
        PixelAssert.Near(img, 40, 40, Color.White);
    }

    [Fact]
    public void LayerAndObjectTintsAndSaturationReachThePixels()
    {
        using var w = Open();
        var middle = w.Stage.Layers!.Single(l => l.Name == "middle");
        middle.color = new Color(0.5f, 1, 1);
        w.Stage.ApplyColor(middle);
        var green = w.Stage.FindObject("green")!;
        green.color = new Color(1, 0.5f, 1);
        w.Stage.ApplyColor(green);
        var red = w.Stage.FindObject("red")!;
        red.saturation = 0;
        w.Stage.ApplyColor(red);
        var img = w.Capture();
        PixelAssert.Near(img, 40, 30, new Color(0.5f * 0.299f, 0.299f, 0.299f)); // grey of red, then the layer tint
        PixelAssert.Near(img, 150, 110, new Color(0, 0.5f, 0));
        PixelAssert.Near(img, 110, 70, new Color(0, 1, 1)); // another layer keeps its colour
    }
}
