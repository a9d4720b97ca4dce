using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Commands.UI;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.WindowTests.Support;
using static Vornata.WindowTests.Support.StoryServer;
using SceneCut = Vornata.Player.Commands.SceneTransition;

namespace Vornata.WindowTests.App;

/// <summary>Object and scene transitions of the assembled program, seen in the window's pixels.</summary>
[Collection("Window")]
public sealed class TransitionAppWindowTests : IDisposable
{
    private StoryServer? _server;
    private AppWindow? _app;

    public void Dispose()
    {
        _app?.Dispose();
        _server?.Dispose();
    }

    private static AddObject Show(string id) => new() { objectID = id, descriptionID = id };

    /// <summary>A blue stage with a red square from (400, 200) to (800, 500); a tap goes on to the state that plays the given commands.</summary>
    private AppWindow Open(params Command[] then) => Open(null, true, then);

    /// <summary>As above; the second state places the square again only when asked.</summary>
    private AppWindow Open(bool squareAgain, params Command[] then) => Open(null, squareAgain, then);

    /// <summary>As above, with extra files in the package.</summary>
    private AppWindow Open(Dictionary<string, byte[]>? files, bool squareAgain, params Command[] then)
    {
        var square = new TransformNode.Description { id = "square", x = 400, y = 200 };
        square.AddChild(new ImageNode.Description { id = "red", layer = "bg", w = 400, h = 300, r = 1, g = 0, b = 0 });
        var back = new ImageNode.Description { id = "back", layer = "bg", w = 1280, h = 720, r = 0, g = 0, b = 1 };
        _server = new StoryServer(new Chapter
        {
            id = "c1",
            states =
            [
                State("s1", Show("back"), Show("square"), new Text { id = "t1", text = "Ready" }, new WaitInput { id = "w1", nextID = "s2" }),
                // A state builds its stage afresh: the same two objects, then the commands under test.
                State("s2", [Show("back"), .. squareAgain ? [Show("square")] : Array.Empty<Command>(), new Text { id = "t2", text = "Going" }, .. then, new WaitInput { id = "w2" }]),
            ],
        });
        foreach (var (name, bytes) in files ?? []) _server.Files[name] = bytes;
        _server.Scene = new Scene2DData { width = 1280, height = 720, layers = [new Scene2D.LayerDescription { name = "bg" }], descriptions = [back, square] };
        _server.Publish();
        _app = new AppWindow(_server);
        _app.Start();
        _app.WaitForText("Ready");
        var img = _app.Shot();
        Assert.Equal((255, 0, 0), AppWindow.StagePixel(img, 600, 350));
        Assert.Equal((0, 0, 255), AppWindow.StagePixel(img, 200, 600));
        _app.User.TapStage(200, 600);
        return _app;
    }

    private static bool Between((byte R, byte G, byte B) p, int lo, int hi) => p.R >= lo && p.R <= hi && p.B >= lo && p.B <= hi;

    [Theory]
    [InlineData(ObjectTransition.Type.Fade)]
    [InlineData(ObjectTransition.Type.Blur)]
    [InlineData(ObjectTransition.Type.WipeLeft)]
    public void AnObjectTransitionHalfWayShowsTheObjectGivingWayToWhatLiesBehindIt(ObjectTransition.Type type)
    {
        var app = Open(new ObjectTransition { objectID = "square", type = type, outTransition = true, time = 2 });
        float K() => app.Composition.Story?.Stage.FindObject("square")?.transitionRenderer?.materials?.FirstOrDefault()?.GetFloat("_k") ?? -1f;
        app.RunUntil(() => K() is > 0f and < 0.55f, "the transition half-way", 10);
        var img = app.Shot();
        AppWindow.Keep(img, "object-" + type + "-half-way");
        if (type == ObjectTransition.Type.WipeLeft)
        {
            // One side of the square is wiped to the blue behind it, the other still red.
            var left = AppWindow.StagePixel(img, 450, 350);
            var right = AppWindow.StagePixel(img, 750, 350);
            Assert.True(left.R != right.R && Math.Abs(left.R - right.R) > 150, $"across the wipe the square is {left} and {right}");
        }
        else
        {
            var mid = AppWindow.StagePixel(img, 600, 350);
            Assert.True(Between(mid, 60, 200), $"half-way the square is {mid}, neither the red object nor the blue behind it");
        }
        // Beside the object the stage stays as it was.
        Assert.Equal((0, 0, 255), AppWindow.StagePixel(img, 200, 600));
        app.RunUntil(() => K() < 0f, "the end of the transition", 10);
        Assert.Equal((0, 0, 255), AppWindow.StagePixel(app.Shot(), 600, 350));
    }

    public static TheoryData<string> SceneCuts => ["blend", "fade", "mask"];

    private const string MaskFile = "mask.png";

    /// <summary>A left-to-right grey ramp for the mask transition.</summary>
    private static byte[] MaskRamp()
    {
        var img = new Vornata.Runtime.Render.PixelImage(64, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 64; x++)
            {
                var i = (y * 64 + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = (byte)(x * 4);
                img.Pixels[i + 3] = 255;
            }
        return Vornata.Runtime.Render.PngEncoder.Encode(img);
    }

    [Theory]
    [MemberData(nameof(SceneCuts))]
    public void ASceneTransitionStartsFromThePreviousPicture(string kind)
    {
        // Half a second into the state the picture is captured, then the square goes.
        SceneCut.TransitionCommand cut = kind switch
        {
            "blend" => new SceneCut.Blend { time = 2 },
            "fade" => new SceneCut.Fade { time = 2, r = 0, g = 1, b = 0 },
            _ => new SceneCut.Mask { time = 2, maskTexture = MaskFile, soft = 0.1f },
        };
        cut.startTime = 0.5f;
        var app = Open(kind == "mask" ? new() { [MaskFile] = MaskRamp() } : null, true, cut, new RemoveObject { objectID = "square", startTime = 0.5f });
        app.RunUntil(() => app.IsActive(kind switch { "blend" => "Blend", "fade" => "Fade", _ => "Mask" }), "the transition overlay", 10);
        var img = app.Shot();
        AppWindow.Keep(img, "scene-" + kind + "-start");
        // The square is gone from the stage underneath; the overlay still shows the captured square on blue.
        var square = AppWindow.StagePixel(img, 600, 350);
        var back = AppWindow.StagePixel(img, 200, 600);
        Assert.True(square.R > 200 && square.B < 60, $"the captured square is {square}");
        Assert.True(back.B > 200 && back.R < 60, $"the captured background is {back}");
    }

    public static TheoryData<string> StateStartCuts => ["blend", "fade", "shader"];

    [Theory]
    [MemberData(nameof(StateStartCuts))]
    public void ASceneTransitionAtTheStartOfAStateStartsFromThePreviousStatesLastPicture(string kind)
    {
        // The new state places the blue stage without the square; the transition comes at its time 0.
        SceneCut.TransitionCommand cut = kind switch
        {
            "blend" => new SceneCut.Blend { time = 2 },
            "fade" => new SceneCut.Fade { time = 2, r = 0, g = 1, b = 0 },
            _ => new SceneCut.Shader { name = SceneTransitions.ZoomShader, time = 2 },
        };
        var app = Open(false, cut);
        app.RunUntil(() => app.IsActive(kind switch { "blend" => "Blend", "fade" => "Fade", _ => "Shader" }), "the transition overlay", 10);
        var img = app.Shot();
        AppWindow.Keep(img, "scene-" + kind + "-state-start");
        Assert.Null(app.Composition.Story!.Stage.FindObject("square"));
        var square = AppWindow.StagePixel(img, 600, 350);
        var back = AppWindow.StagePixel(img, 200, 600);
        Assert.True(square.R > 200 && square.B < 60, $"the captured square is {square}");
        Assert.True(back.B > 200 && back.R < 60, $"the captured background is {back}");
    }
}
