using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Commands.UI;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.WindowTests.Support;
using Vornata.WindowTests.Video;
using static Vornata.WindowTests.Support.StoryServer;

namespace Vornata.WindowTests.App;

/// <summary>Videos of a chapter's stage, played from the package and seen in the assembled program's window.</summary>
[Collection("Window")]
public sealed class VideoAppWindowTests : IDisposable
{
    private StoryServer? _server;

    public void Dispose() => _server?.Dispose();

    // A looping video plays from memory, a single run from the package's own file.
    [FfmpegTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoPlacedAsAnObjectDrawsItsPicturesOnTheStage(bool loop)
    {
        // The clip's top half is red, its bottom half blue; the quad from (400, 160) to (800, 560) over a green stage.
        var back = new ImageNode.Description { id = "back", layer = "bg", w = 1280, h = 720, r = 0, g = 1, b = 0 };
        var film = new TransformNode.Description { id = "film" };
        film.AddChild(new VideoNode.Description { id = "film-video", path = "video/clip.mp4", layer = "front", loop = loop, x = 400, y = 160, w = 400, h = 400 });
        _server = new StoryServer(new Chapter
        {
            id = "c1",
            states =
            [
                State("s1",
                    new AddObject { objectID = "back", descriptionID = "back" }, new AddObject { objectID = "film", descriptionID = "film" },
                    new Text { id = "t1", text = "Film" }, new WaitInput { id = "w1" }),
            ],
        });
        _server.Scene = new Scene2DData
        {
            width = 1280, height = 720, layers = [new Scene2D.LayerDescription { name = "bg" }, new Scene2D.LayerDescription { name = "front" }],
            descriptions = [back, film],
        };
        _server.Files["video/clip.mp4"] = File.ReadAllBytes(VideoWindowTests.ClipPath());
        _server.Publish();
        using var app = new AppWindow(_server);
        app.Start();
        app.WaitForText("Film");
        VideoNodeInstance Node() => (VideoNodeInstance)app.Composition.Story!.Stage.FindObject("film")!.root.FindNode("film-video")!;
        app.RunUntil(() => Node().TryGetBounds(out _), "the video's first picture", 15);
        app.Frames(2);
        var img = app.Shot();
        AppWindow.Keep(img, "video-node-" + (loop ? "loop" : "once"));
        var top = AppWindow.StagePixel(img, 600, 460);
        var bottom = AppWindow.StagePixel(img, 600, 260);
        Assert.True(top.R > 200 && top.G < 80, $"the top half of the film is {top}");
        Assert.True(bottom.B > 200 && bottom.G < 80, $"the bottom half of the film is {bottom}");
        // Beside the quad the stage shows through.
        Assert.Equal((0, 255, 0), AppWindow.StagePixel(img, 200, 360));
    }
}
