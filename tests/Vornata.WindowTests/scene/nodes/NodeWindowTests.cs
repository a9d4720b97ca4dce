using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Scene.Nodes;

/// <summary>Scrolling images, texts and camera fades drawn by the stage of a chapter in the window.</summary>
[Collection("Window")]
public class NodeWindowTests
{
    private static readonly Color Orange = new(1, 0.5f, 0);

    private static StageWindow Open(float? orthographicSize = null)
    {
        var w = new StageWindow();
        // Camera zooms are a world size apart from canvas units; the texts need a small view to be readable.
        if (orthographicSize is { } size) w.Stage._mainCamera!.OrthographicSize = size;
        var types = new Actor("more node types");
        types.AddBehavior(new ImageNode { _shader = null }); // the scrolling type's image builder; the stage's image type stays registered
        types.AddBehavior(new ImageScrollNode { _shader = null, _imageNode = null });
        types.AddBehavior<TextNode>();
        types.AddBehavior<CameraAlphaNode>();
        return w;
    }

    private static AddObject Add(string obj, string desc) => new() { objectID = obj, descriptionID = desc };

    private static Chapter Chapter(params Command[] commands) => new() { states = [new Chapter.CommandState { id = "s1", commands = [.. commands] }] };

    private static Scene2DData Data(params Scene2D.NodeDescription[] descriptions) =>
        new() { width = W, height = H, layers = [new() { name = "back" }, new() { name = "front" }], descriptions = [.. descriptions] };

    [Fact]
    public void ScrollingImageMovesItsTextureByItsSpeedAndRepeatsIt()
    {
        using var w = Open();
        // Four texels across 200 pixels: red, green, blue, white.
        w.AddFile("stripes.png", new PixelImage(4, 1, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
        var scroll = new ImageScrollNode.Description { id = "river", layer = "back", path = "stripes.png", x = 60, y = 40, w = 200, h = 100, speedx = 0.25f };
        w.Play(Data(scroll), Chapter(Add("river", "river")));
        var node = (ScrollImageNodeInstance)w.Stage.FindObject("river")!.root.FindChild("river")!;
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.White };

        void CheckStripes(PixelImage img, float elapsed)
        {
            var offset = elapsed * 0.25f - MathF.Floor(elapsed * 0.25f);
            for (var texel = 0; texel < 4; texel++)
            {
                // The pixel column whose texture coordinate lands on the texel's centre.
                var u = (texel + 0.5f) / 4f - offset;
                u -= MathF.Floor(u);
                PixelAssert.Near(img, 60 + (int)(u * 200), 90, colours[texel], tolerance: 12);
            }
        }

        var first = w.Capture();
        var t0 = node.Elapsed;
        Assert.True(t0 > 0);
        CheckStripes(first, t0);
        w.Frames(59);
        var second = w.Capture();
        Assert.Equal(t0 + 1f, node.Elapsed, 3);
        CheckStripes(second, node.Elapsed);
        // One second at a quarter texture per second moves every stripe by 50 pixels.
        // The content moves towards smaller x as the offset grows.
        var (r, g, b, _) = first.GetPixelBytes(160, H - 1 - 90);
        PixelAssert.Near(second, 110, 90, Color.FromBytes(r, g, b), tolerance: 12);
        // Outside its rectangle nothing scrolls in.
        PixelAssert.Near(second, 55, 90, Color.Black);
        PixelAssert.Near(second, 265, 90, Color.Black);
    }

    [Fact]
    public void ScrollingImageTakesTheDescriptionAlphaAndBlendsLikeAPlainImage()
    {
        using var w = Open();
        w.AddFile("grey.png", Solid(2, 2, 128, 128, 128));
        w.AddFile("orange.png", Solid(2, 2, 255, 128, 0));
        ImageScrollNode.Description Scroll(string id, float x, ImageNode.BlendMode mode, float a) =>
            new() { id = id, layer = "front", path = "orange.png", x = x, y = 40, w = 60, h = 80, blendMode = mode, a = a, speedx = 0.3f };
        var modes = new[] { ImageNode.BlendMode.Multiply, ImageNode.BlendMode.Overlay, ImageNode.BlendMode.HardLight };
        var descriptions = new List<Scene2D.NodeDescription> { Image("wall", "back", 0, 0, W, H, path: "grey.png"), Scroll("half", 10, ImageNode.BlendMode.Normal, 0.5f) };
        var commands = new List<Command> { Add("wall", "wall"), Add("half", "half") };
        for (var i = 0; i < modes.Length; i++)
        {
            descriptions.Add(Scroll("scroll" + i, 80 + 80 * i, modes[i], 1));
            descriptions.Add(Image("plain" + i, "front", 80 + 80 * i, 140, 60, 80, path: "orange.png", mode: modes[i]));
            commands.Add(Add("scroll" + i, "scroll" + i));
            commands.Add(Add("plain" + i, "plain" + i));
        }
        w.Play(Data([.. descriptions]), Chapter([.. commands]));
        w.Frames(10);
        var img = w.Capture();
        PixelAssert.Near(img, 40, 80, new Color(0.75f, 0.5f, 0.25f), tolerance: 4);
        PixelAssert.Near(img, 110, 80, new Color(0.5f, 0.25f, 0f), tolerance: 4);
        // Every mode gives the pixels the stage image shader gives.
        for (var i = 0; i < modes.Length; i++)
        {
            var (r, g, b, _) = img.GetPixelBytes(110 + 80 * i, H - 1 - 180);
            PixelAssert.Near(img, 110 + 80 * i, 80, Color.FromBytes(r, g, b), tolerance: 2);
        }
        PixelAssert.Near(img, 75, 80, new Color(0.5f, 0.5f, 0.5f), tolerance: 4);
    }

    [Fact]
    public void TextIsDrawnAtItsAnchorInItsColour()
    {
        using var w = Open(orthographicSize: 2.4f); // 50 pixels per world unit: an em is 1.25 pixels per font size
        Assert.True(Font.Default.HasGlyph('█'));
        TransformNode.Description At(string id, float x, float y, Scene2D.NodeDescription child)
        {
            var t = new TransformNode.Description { id = id, x = x, y = y };
            t.AddChild(child);
            return t;
        }
        TextNode.Description Block(string id, TextNode.TextAlignment alignment) =>
            new() { id = id + "-text", text = "██", fontSize = 24, r = 1, g = 0.5f, layer = "front", alignment = alignment };
        var data = Data(
            At("left", 160, 200, Block("left", TextNode.TextAlignment.Left)),
            At("centre", 160, 120, Block("centre", TextNode.TextAlignment.Center)),
            At("right", 160, 40, Block("right", TextNode.TextAlignment.Right)),
            At("score", 40, 120, new TextNode.Description { id = "score-text", text = "██", fontSize = 24, r = 1, g = 1, b = 1, layer = "front", variable = "points" }));
        var chapter = Chapter(Add("left", "left"), Add("centre", "centre"), Add("right", "right"), Add("score", "score"),
            new SetObjectVars { objectID = "score", variables = { ["points"] = "█" }, startTime = 0.5f });
        w.Play(data, chapter);
        var img = w.Capture();
        // The text block starts, is centred on, or ends at the group's origin, in the text colour.
        PixelAssert.Near(img, 166, 200, Orange);
        PixelAssert.Near(img, 154, 200, Color.Black);
        PixelAssert.Near(img, 154, 120, Orange);
        PixelAssert.Near(img, 166, 120, Orange);
        PixelAssert.Near(img, 154, 40, Orange);
        PixelAssert.Near(img, 166, 40, Color.Black);
        // Vertically the anchor is the middle of the line.
        PixelAssert.Near(img, 166, 208, Orange);
        PixelAssert.Near(img, 166, 192, Orange);
        // Two blocks of about 0.77 em: some 46 pixels wide.
        PixelAssert.Near(img, 202, 200, Orange);
        PixelAssert.Near(img, 212, 200, Color.Black);
        PixelAssert.Near(img, 140, 120, Orange);
        PixelAssert.Near(img, 180, 120, Orange);
        PixelAssert.Near(img, 130, 120, Color.Black);
        PixelAssert.Near(img, 190, 120, Color.Black);
        PixelAssert.Near(img, 118, 40, Orange);
        PixelAssert.Near(img, 108, 40, Color.Black);

        // The bound text is empty until the story sets its variable.
        PixelAssert.Near(img, 40, 120, Color.Black);
        w.Frames(40);
        PixelAssert.Near(w.Capture(), 40, 120, Color.White);
    }

    [Fact]
    public void CameraAlphaFadesTheImageAsTheCameraZoomsIn()
    {
        using var w = Open();
        var obj = new TransformNode.Description { id = "scene" };
        obj.AddChild(Image("wall", "back", 0, 0, W, H, 1, 0, 0));
        obj.AddChild(new CameraAlphaNode.Description { id = "fade", targets = ["wall"], scaleFrom = 1, scaleAlphaFrom = 1, scaleTo = 2, scaleAlphaTo = 0 });
        w.Play(Data(obj), Chapter(Add("scene", "scene")));
        PixelAssert.Near(w.Capture(), W / 2, H / 2, Color.Red);
        w.Stage.SetCamera(Vector2.Zero, 1.5f);
        PixelAssert.Near(w.Capture(), W / 2, H / 2, new Color(0.5f, 0, 0));
        w.Stage.SetCamera(Vector2.Zero, 1.75f);
        PixelAssert.Near(w.Capture(), W / 2, H / 2, new Color(0.25f, 0, 0));
        w.Stage.SetCamera(Vector2.Zero, 2.5f);
        PixelAssert.Near(w.Capture(), W / 2, H / 2, Color.Black);
        w.Stage.SetCamera(Vector2.Zero, 1f);
        PixelAssert.Near(w.Capture(), W / 2, H / 2, Color.Red);
    }
}
