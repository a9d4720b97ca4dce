using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.WindowTests.Scene;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.DragonBones;

/// <summary>A tiny armature loaded from its files and drawn by the stage of a chapter in the window.</summary>
[Collection("Window")]
public class DragonBonesWindowTests
{
    // Root bone with a 16 by 16 image slot "body"; child bone "arm" at (10, -20) (y down) with an
    // 8 by 8 mesh slot "hand". "wave" moves the arm 20 to the right over 2 seconds.
    internal const string Skeleton = """
        {"name":"hero","version":"5.5","frameRate":10,
         "armature":[{"name":"hero","bone":[{"name":"root"},{"name":"arm","parent":"root","transform":{"x":10,"y":-20}}],
          "slot":[{"name":"body","parent":"root"},{"name":"hand","parent":"arm"}],
          "skin":[{"slot":[
            {"name":"body","display":[{"name":"body"}]},
            {"name":"hand","display":[{"name":"hand","type":"mesh","vertices":[0,0,8,0,8,-8,0,-8],
              "uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,0,2,3]}]}]}],
          "animation":[{"name":"wave","duration":20,"playTimes":1,
            "bone":[{"name":"arm","translateFrame":[{"duration":20,"tweenEasing":0},{"duration":0,"x":20}]}]}]}]}
        """;

    internal const string Atlas = """
        {"name":"hero","imagePath":"hero_tex.png","width":32,"height":16,"SubTexture":[
          {"name":"body","x":0,"y":0,"width":16,"height":16},
          {"name":"hand","x":24,"y":0,"width":8,"height":8}]}
        """;

    /// <summary>Page: body red at the left, hand blue at the top right, the rest transparent.</summary>
    internal static PixelImage Page()
    {
        var img = new PixelImage(32, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 32; x++)
                img.SetPixel(x, y, x < 16 ? Color.Red : x >= 24 && y < 8 ? Color.Blue : Color.Clear);
        return img;
    }

    [Fact]
    public void ArmatureDrawsItsPicturesPosesGreysAndHitsByPixel()
    {
        using var w = new StageWindow();
        w.AddFile("chars/hero_ske.json", Skeleton);
        w.AddFile("chars/hero_tex.json", Atlas);
        w.AddFile("chars/hero_tex.png", Page());

        var hitActor = new Actor("hit test camera") { Layer = 30 };
        hitActor.Transform.Position = new Vector3(0, 0, -1000);
        var hitCamera = hitActor.AddBehavior<Camera>();
        hitCamera.CullingMask = 1 << 30;
        hitCamera.Enabled = false;
        new Actor("dragonbones node types").AddBehavior(new DragonbonesNode { _shader = null, __hitTestCamera = hitCamera });
        Assert.Same(hitCamera, DragonbonesNode.hitTestCamera);

        var description = new DragonbonesNode.Description { id = "hero", path = "chars/hero_ske.json", layer = "back" };
        var data = new Scene2DData { width = W, height = H, layers = [new() { name = "back" }], descriptions = [description] };
        var chapter = new Chapter
        {
            states = [new Chapter.CommandState { id = "s1", commands = [
                new AddObject { objectID = "hero", descriptionID = "hero" },
                new MoveObjectXY { objectID = "hero", x = 160, y = 120, scale = 4 },
            ] }],
        };
        w.Play(data, chapter);
        var node = (DragonbonesNodeInstance)w.Stage.FindObject("hero")!.root.FindChild("hero")!;

        // Body 64 by 64 around (160, 120); hand 32 by 32 from (200, 200).
        var img = w.Capture();
        PixelAssert.Near(img, 160, 120, Color.Red, tolerance: 8);
        PixelAssert.Near(img, 135, 95, Color.Red, tolerance: 8);
        PixelAssert.Near(img, 216, 216, Color.Blue, tolerance: 8);
        PixelAssert.Near(img, 100, 120, Color.Black);
        PixelAssert.Near(img, 196, 216, Color.Black);

        // Halfway through "wave" the arm has moved 10 units, 40 pixels.
        node.Animate("wave", 0.5f);
        img = w.Capture();
        PixelAssert.Near(img, 256, 216, Color.Blue, tolerance: 8);
        PixelAssert.Near(img, 216, 216, Color.Black);

        // Saturation 0 turns the red body grey.
        node.SetColor("back", Color.White, 0f);
        img = w.Capture();
        var grey = 0.299f;
        PixelAssert.Near(img, 160, 120, new Color(grey, grey, grey), tolerance: 8);

        // Canvas (x, y) is world (x - 160, y - 120): an opaque texel hits, a transparent one inside the bounds misses.
        Assert.True(node.HitTest(new Vector2(0, 0)));
        Assert.True(node.HitTest(new Vector2(96, 96)));
        Assert.False(node.HitTest(new Vector2(60, 60)));
        Assert.Equal(0, node.Component!.Actor.Layer);
        Assert.Null(hitCamera.TargetTexture);
        Assert.Equal(new Vector3(0, 0, -1000), hitActor.Transform.Position);

        // The hit test rendered off screen only: the next frame still shows the armature (the blue hand in grey).
        img = w.Capture();
        PixelAssert.Near(img, 256, 216, new Color(0.114f, 0.114f, 0.114f), tolerance: 8);
    }
}
