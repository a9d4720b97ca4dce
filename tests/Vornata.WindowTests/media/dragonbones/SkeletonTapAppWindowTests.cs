using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Commands.UI;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using Vornata.WindowTests.DragonBones;
using Vornata.WindowTests.Support;
using static Vornata.WindowTests.Support.StoryServer;

namespace Vornata.WindowTests.App;

/// <summary>Taps on a skeleton of the assembled program's stage, tested by its pixels alone.</summary>
[Collection("Window")]
public sealed class SkeletonTapAppWindowTests : IDisposable
{
    private readonly StoryServer _server;
    private readonly AppWindow _app;

    public SkeletonTapAppWindowTests()
    {
        // The skeleton in front, placed first so its hit test comes first; a grey box behind it, under its
        // body and under the transparent gap between the body and the hand.
        var hero = new DragonbonesNode.Description { id = "hero", path = "chars/hero_ske.json", layer = "front" };
        var box = new ImageNode.Description { id = "box", layer = "back", x = 560, y = 300, w = 200, h = 200, r = 0.5f, g = 0.5f, b = 0.5f };
        _server = new StoryServer(new Chapter
        {
            id = "c1",
            states =
            [
                State("s1",
                    new AddObject { objectID = "hero", descriptionID = "hero" }, new MoveObjectXY { objectID = "hero", x = 640, y = 360, scale = 4 },
                    new AddObject { objectID = "box", descriptionID = "box" },
                    new SetObjectClickable { objectID = "hero", nextID = "hero" }, new SetObjectClickable { objectID = "box", nextID = "box" },
                    new Text { id = "t1", text = "Tap one" }, new WaitInput { id = "w1" }),
                State("hero", new Text { id = "t2", text = "The skeleton" }, new WaitInput { id = "w2" }),
                State("box", new Text { id = "t3", text = "The box" }, new WaitInput { id = "w3" }),
            ],
        });
        _server.Scene = new Scene2DData
        {
            width = 1280, height = 720, layers = [new Scene2D.LayerDescription { name = "back" }, new Scene2D.LayerDescription { name = "front" }],
            descriptions = [hero, box],
        };
        _server.Files["chars/hero_ske.json"] = System.Text.Encoding.UTF8.GetBytes(DragonBonesWindowTests.Skeleton);
        _server.Files["chars/hero_tex.json"] = System.Text.Encoding.UTF8.GetBytes(DragonBonesWindowTests.Atlas);
        _server.Files["chars/hero_tex.png"] = PngEncoder.Encode(DragonBonesWindowTests.Page());
        _server.Publish();
        _app = new AppWindow(_server);
        _app.Start();
        _app.WaitForText("Tap one");
    }

    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(640, 360, "The skeleton")] // the red body
    [InlineData(700, 420, "The box")] // between the body and the hand, inside the skeleton's bounds
    public void ATapHitsTheSkeletonOnlyWhereItHasPixels(float x, float y, string reached)
    {
        // The skeleton's pictures arrive a few frames after the line.
        var img = _app.Shot();
        _app.RunUntil(() => AppWindow.StagePixel(img = _app.Shot(), 640, 360) == (255, 0, 0), "the skeleton's red body", 10);
        AppWindow.Keep(img, "skeleton-over-box");
        var gap = AppWindow.StagePixel(img, 700, 420);
        Assert.True(gap is { R: > 100 and < 160, B: > 100 and < 160 }, $"the box shows through the gap: {gap}");
        _app.User.TapStage(x, y);
        _app.WaitForText(reached, 5);
    }
}
