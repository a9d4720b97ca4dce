using Vornata.Player;
using Vornata.Player.Commands.Experimental;
using Vornata.Player.Commands.UI;
using Vornata.Player.Drama;
using Vornata.WindowTests.Support;
using static Vornata.WindowTests.Support.StoryServer;

namespace Vornata.WindowTests.App;

[Collection("Window")]
public sealed class TextBoxMarginAppWindowTests
{
    private static bool IsBox((byte R, byte G, byte B) p) => p.B > p.R + 4 && p.B > 12;

    [Fact]
    public void TheMarginCommandMovesTheStoryTextBoxSideways()
    {
        using var server = new StoryServer(new Chapter
        {
            id = "c1",
            states =
            [
                State("s1", new Text { id = "t1", text = "Here" }, new WaitInput { id = "w1", nextID = "s2" }),
                State("s2", new TextBoxLeftMargin { id = "m", value = 200 }, new Text { id = "t2", text = "Moved" }, new WaitInput { id = "w2" }),
            ],
        });
        server.Publish();
        using var app = new AppWindow(server);
        app.Start();
        app.WaitForText("Here");
        // The box spans 40 to 1240 of the 1280 layout; 200 to the right it spans 240 to 1440.
        var before = app.Shot();
        Assert.True(IsBox(AppWindow.StagePixel(before, 100, 40)), "the box at its left edge: " + AppWindow.StagePixel(before, 100, 40));
        Assert.False(IsBox(AppWindow.StagePixel(before, 1260, 40)));

        app.User.TapStage(400, 500);
        app.WaitForText("Moved", 5);
        app.Frames(3);
        var after = app.Shot();
        AppWindow.Keep(after, "text-box-margin");
        Assert.False(IsBox(AppWindow.StagePixel(after, 100, 40)), "left of the moved box: " + AppWindow.StagePixel(after, 100, 40));
        Assert.True(IsBox(AppWindow.StagePixel(after, 260, 40)));
        Assert.True(IsBox(AppWindow.StagePixel(after, 1260, 40)));
    }
}
