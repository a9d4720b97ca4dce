using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.WindowTests.Scene;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Spine;

/// <summary>A small skeleton drawn by the stage in the window: a mesh on the root bone and a badge on a turned child bone.</summary>
[Collection("Window")]
public class SpineWindowTests
{
    private const string Json = """
        {"skeleton":{"spine":"4.1.00"},
        "bones":[{"name":"root"},{"name":"body","parent":"root","length":100,"y":50,"rotation":90}],
        "slots":[{"name":"body-mesh","bone":"root","attachment":"blob"},{"name":"badge","bone":"body","attachment":"badge"}],
        "skins":[
         {"name":"default","attachments":{
           "body-mesh":{"blob":{"type":"mesh","uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,2,3,0],"vertices":[-50,0,50,0,50,100,-50,100],"hull":4}},
           "badge":{"badge":{"x":60,"rotation":-90,"width":40,"height":40}}}},
         {"name":"red","attachments":{"badge":{"badge":{"name":"badge-red","x":60,"rotation":-90,"width":40,"height":40}}}}],
        "animations":{"slide":{"bones":{"root":{"translate":[{"x":0},{"time":1,"x":40}]}}}}}
        """;

    private const string Atlas = """
        page.png
        size: 256, 128
        pma: true
        badge
        bounds: 104, 2, 40, 40
        badge-red
        bounds: 146, 2, 40, 40
        rotate: 90
        blob
        bounds: 2, 2, 100, 100
        """;

    private static readonly Color Yellow = new(1, 1, 0);

    /// <summary>Blue blob, red badge; badge-red is green on its left half and yellow on its right, stored turned a quarter.</summary>
    private static PixelImage Page()
    {
        var img = new PixelImage(256, 128);
        void Fill(int x0, int y0, int w, int h, Func<int, int, Color> c)
        {
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++) img.SetPixel(x, y, c(x - x0, y - y0));
        }
        Fill(2, 2, 100, 100, (_, _) => Color.Blue);
        Fill(104, 2, 40, 40, (_, _) => Color.Red);
        // Image column px lands on page row 2 + 40 - px: the lower rows hold the image's left half.
        Fill(146, 2, 40, 40, (_, row) => row >= 20 ? Color.Green : Yellow);
        return img;
    }

    private static StageWindow Open(Scene2D.NodeDescription spine, params Command[] more) => Open(Json, spine, more);

    private static StageWindow Open(string json, Scene2D.NodeDescription spine, params Command[] more)
    {
        var w = new StageWindow();
        new Actor("spine types").AddBehavior(new SpineNode { _shader = null });
        w.AddFile("chars/hero.json", json);
        w.AddFile("chars/hero.atlas", Atlas);
        w.AddFile("chars/page.png", Page());
        var obj = new TransformNode.Description { id = "obj", x = 160, y = 60 };
        obj.AddChild(spine);
        var data = new Scene2DData { width = W, height = H, layers = [new() { name = "front" }], descriptions = [obj] };
        var chapter = new Chapter
        {
            states = [new Chapter.CommandState { id = "s1", commands = [new AddObject { objectID = "o", descriptionID = "obj" }, .. more] }],
        };
        w.Play(data, chapter);
        return w;
    }

    private static SpineNode.Description Hero(string? skin = null) =>
        new() { id = "hero", path = "chars/hero.json", atlasPath = "chars/hero.atlas", layer = "front", skin = skin };

    [Fact]
    public void AttachmentsDrawWhereTheirBonesPutThemAndFollowTheAnimation()
    {
        using var w = Open(Hero());
        var img = w.Capture();
        // The mesh covers skeleton (-50..50, 0..100), the object sits at (160, 60).
        PixelAssert.Near(img, 160, 100, Color.Blue, 12);
        PixelAssert.Near(img, 115, 100, Color.Blue, 12);
        PixelAssert.Near(img, 220, 100, Color.Black, 12);
        // The badge hangs 60 units along the turned body bone, which starts 50 units up: (-20..20, 90..130).
        PixelAssert.Near(img, 160, 180, Color.Red, 12);
        PixelAssert.Near(img, 145, 185, Color.Red, 12);
        PixelAssert.Near(img, 160, 200, Color.Black, 12);

        var node = (SpineNodeInstance)w.Stage.FindObject("o")!.root.FindNode("hero")!;
        node.Animate("slide", 0.75f);
        img = w.Capture();
        // Posed 30 units to the right.
        PixelAssert.Near(img, 115, 100, Color.Black, 12);
        PixelAssert.Near(img, 220, 100, Color.Blue, 12);
        PixelAssert.Near(img, 145, 185, Color.Black, 12);
        PixelAssert.Near(img, 200, 185, Color.Red, 12);
        // Held: the posed entry does not advance.
        w.Frames(10);
        img = w.Capture();
        PixelAssert.Near(img, 220, 100, Color.Blue, 12);
        PixelAssert.Near(img, 115, 100, Color.Black, 12);
    }

    [Fact]
    public void PlayingAnimationMovesTheSkeletonFrameByFrame()
    {
        using var w = Open(Hero(), new AnimateObject { objectID = "o", animation = "slide", time = -1 });
        // The story's animate command without a duration loops the animation.
        w.Frames(30);
        var img = w.Capture();
        // About half a second into the slide: the left edge has moved right by about 20.
        PixelAssert.Near(img, 125, 100, Color.Black, 12);
        PixelAssert.Near(img, 140, 100, Color.Blue, 12);
    }

    [Fact]
    public void SkinDrawsItsRotatedRegionUpright()
    {
        using var w = Open(Hero(skin: "red"));
        var img = w.Capture();
        PixelAssert.Near(img, 150, 170, Color.Green, 12);
        PixelAssert.Near(img, 170, 170, Yellow, 12);
        PixelAssert.Near(img, 160, 100, Color.Blue, 12);
    }

    [Fact]
    public void LayerColourTintsThePages()
    {
        using var w = Open(Hero());
        var node = (SpineNodeInstance)w.Stage.FindObject("o")!.root.FindNode("hero")!;
        node.SetColor("front", new Color(1, 0, 0), 1f);
        var img = w.Capture();
        PixelAssert.Near(img, 160, 180, Color.Red, 12);
        PixelAssert.Near(img, 160, 100, Color.Black, 12);
    }

    [Fact]
    public void AdditiveSlotAddsItsColourToWhatLiesBelow()
    {
        var json = Json.Replace("{\"name\":\"badge\",\"bone\":\"body\",\"attachment\":\"badge\"}",
            "{\"name\":\"badge\",\"bone\":\"body\",\"attachment\":\"badge\",\"blend\":\"additive\"}");
        Assert.Contains("additive", json);
        using var w = Open(json, Hero());
        var img = w.Capture();
        // Where the badge overlaps the blue mesh (90..100 up the skeleton) red and blue add up.
        PixelAssert.Near(img, 160, 155, new Color(1, 0, 1), 12);
        PixelAssert.Near(img, 160, 180, Color.Red, 12);
        PixelAssert.Near(img, 160, 100, Color.Blue, 12);
    }

    [Fact]
    public void AClipMasksTheSlotsUpToItsEndSlot()
    {
        // A triangle over the mesh's left half and the lower part of its right half; the badge after the end slot is whole.
        var json = Json.Replace("\"slots\":[", "\"slots\":[{\"name\":\"mask\",\"bone\":\"root\",\"attachment\":\"mask\"},", StringComparison.Ordinal)
            .Replace("\"body-mesh\":{\"blob\"", "\"mask\":{\"mask\":{\"type\":\"clipping\",\"end\":\"body-mesh\",\"vertexCount\":3,"
                + "\"vertices\":[-60,-10,60,-10,-60,110]}},\"body-mesh\":{\"blob\"", StringComparison.Ordinal);
        using var w = Open(json, Hero());
        var img = w.Capture();
        if (Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR") is { Length: > 0 } dir) img.SavePng(Path.Combine(dir, "spine-clip.png"));
        // Skeleton (x, y) is at window (160 + x, 60 + y): inside the triangle below the line from (60, -10) to (-60, 110).
        PixelAssert.Near(img, 120, 80, Color.Blue, 12);
        PixelAssert.Near(img, 180, 70, Color.Blue, 12);
        PixelAssert.Near(img, 200, 140, Color.Black, 12);
        PixelAssert.Near(img, 185, 130, Color.Black, 12);
        PixelAssert.Near(img, 160, 180, Color.Red, 12);
    }

    [Fact]
    public void AnIkArmFollowsItsAnimatedTarget()
    {
        // The body bone aims at a target bone on the right, which the animation lifts above the root.
        var json = Json.Replace("\"rotation\":90}]", "\"rotation\":90},{\"name\":\"goal\",\"parent\":\"root\",\"x\":100,\"y\":50}],"
                + "\"ik\":[{\"name\":\"aim\",\"bones\":[\"body\"],\"target\":\"goal\"}]", StringComparison.Ordinal)
            .Replace("\"slide\":{\"bones\":{", "\"lift\":{\"bones\":{\"goal\":{\"translate\":[{},{\"time\":1,\"x\":-100,\"y\":100}]}}},\"slide\":{\"bones\":{",
                StringComparison.Ordinal);
        Assert.Contains("\"lift\"", json);
        using var w = Open(json, Hero());
        var img = w.Capture();
        if (Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR") is { Length: > 0 } dir) img.SavePng(Path.Combine(dir, "spine-ik-right.png"));
        // Turned to the right, the badge hangs 60 units along the body from (0, 50): skeleton (40..80, 30..70).
        PixelAssert.Near(img, 225, 110, Color.Red, 12);
        PixelAssert.Near(img, 160, 180, Color.Black, 12);

        var node = (SpineNodeInstance)w.Stage.FindObject("o")!.root.FindNode("hero")!;
        node.Animate("lift", 1);
        img = w.Capture();
        if (Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR") is { Length: > 0 } dir2) img.SavePng(Path.Combine(dir2, "spine-ik-up.png"));
        // The target straight above: the body points up again and the badge is back on top.
        PixelAssert.Near(img, 160, 180, Color.Red, 12);
        PixelAssert.Near(img, 225, 110, Color.Black, 12);
    }
}
