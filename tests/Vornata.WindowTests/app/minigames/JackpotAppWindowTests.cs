/*
 * Starts the whole program against a local server with one winning round queued, opens the jackpot
 * from the menu in the constructor, and leaves each test at a screen that is ready to play. The
 * tests then drive the game by taps or the Escape key and wait on its phase and timeline. A tap
 * means something different in each phase, so the waits between taps are part of the sequence.
 */
using Vornata.Runtime.Input;
using Vornata.Api;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.UI;
using Vornata.WindowTests.Support;
using static Vornata.WindowTests.Support.StoryServer;

namespace Vornata.WindowTests.App;

/// <summary>The jackpot of the assembled program, opened from the menu and played by taps alone.</summary>
[Collection("Window")]
public sealed class JackpotAppWindowTests : IDisposable
{
    private readonly StoryServer _server = OneLine("A quiet line");
    private readonly AppWindow _app;
    private readonly Jackpot _game;
    private readonly UiCanvas _canvas;

    public JackpotAppWindowTests()
    {
        _server.World.Minigame = new MinigameStatus { game = Jackpot.Name, is_available = true };
        // Prize five is the seven.
        _server.World.State.MinigameRounds.Enqueue(new AdRewardStatus { point = 250, prize = 5 });
        _server.Texts[JackpotLayout.AvailableKey] = "TAP TO PLAY";
        _server.Texts[JackpotLayout.UnavailableKey] = "Come back later";
        _server.Texts[JackpotLayout.LoseKey] = "No luck!";
        _server.Texts[JackpotLayout.ExitKey] = "Close";
        _server.Texts[JackpotLayout.SoundOnKey] = "Sound";
        _server.Texts[JackpotLayout.SoundOffKey] = "Muted";
        // The minigame, its round and the texts are all set before this call and before the app
        // starts, so the menu entry awaited below can appear.
        _server.Publish();
        _app = new AppWindow(_server);
        _app.Start();
        _app.WaitForText("A quiet line");
        _app.User.TapControl("BtnHome");
        _app.RunUntil(() => _app.IsActive("BtnMinigame"), "the minigame entry");
        _app.User.TapControl("BtnMinigame");
        _game = _app.Find<Jackpot>();
        _canvas = _game._canvas.GetBehavior<UiCanvas>()!;
        // An active screen is not enough: the opening sequence must have run out and the game must
        // be available, so that a test's first tap starts a round.
        _app.RunUntil(() => _game.Actor.ActiveInHierarchy && _game.timeline.GetRemainingTime() <= 0 && _game.available, "the jackpot screen");
    }

    public void Dispose()
    {
        // The app goes before the server, so it never runs on against a server that has been
        // disposed.
        _app.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Taps a point on the machine 80 canvas units below its centre line, clear of the reel
    /// symbols.
    /// </summary>
    private void TapMachine() => _app.User.TapCanvas(_canvas, 0, JackpotLayout.MachineY - 80);

    [Fact]
    public void ARoundPlayedByTapsStopsTheReelsOnTheServersResultAndEndsWithATap()
    {
        var exit = _game._exitBtn;
        Assert.True(exit.ActiveInHierarchy);
        TapMachine();
        // The first tap asks for a round, and the phase reaches StopReel1 once the server has
        // answered. The three taps that follow stop one reel each, so they have to wait for this.
        _app.RunUntil(() => _game.phase == Jackpot.Phase.StopReel1, "the server's round");
        Assert.False(exit.ActiveInHierarchy);
        TapMachine();
        TapMachine();
        TapMachine();
        _app.RunUntil(() => _game.phase == Jackpot.Phase.ShowingResult, "the reels to stop", 10);
        var img = _app.Shot();
        // Every reel shows the seven in the window.
        var seven = JackpotLayout.Symbols.First(s => s.Name == "seven").Color.ToBytes();
        foreach (var x in JackpotLayout.ReelX)
        {
            // Takes a point 26 units right of the reel's centre from canvas space through world
            // space to the screen, since Pixel reads screen positions.
            var p = _canvas.WorldToScreen(_canvas.Transform.TransformPoint(new System.Numerics.Vector3(x + 26, JackpotLayout.MachineY, 0)));
            var (r, g, b) = AppWindow.Pixel(img, p.X, p.Y);
            // Each channel may be off by up to 29 of 255, which leaves room for blending while
            // still telling the symbols' hues apart.
            Assert.True(Math.Abs(r - seven.Item1) < 30 && Math.Abs(g - seven.Item2) < 30 && Math.Abs(b - seven.Item3) < 30, $"reel at {x}: ({r}, {g}, {b})");
        }
        _app.RunUntil(() => _game.timeline.GetRemainingTime() <= 0, "the result sequence", 30);
        AppWindow.Keep(_app.Shot(), "jackpot-result");
        Assert.Equal("250 pts", _game._winPoints.Text);

        // The result sequence has ended by now, so this tap closes the round; the exit button,
        // hidden during play, comes back with the idle phase.
        TapMachine();
        _app.RunUntil(() => _game.phase == Jackpot.Phase.Idle && exit.ActiveInHierarchy, "the end of the round");
    }

    [Fact]
    public void EscapeClosesTheScreenInTheMiddleOfARound()
    {
        TapMachine();
        _app.RunUntil(() => _game.phase == Jackpot.Phase.StopReel1, "the server's round");
        // No reel has been stopped yet at this point, so the screen has to close with the round
        // still open.
        _app.User.Press(Key.Escape);
        _app.RunUntil(() => !_game.Actor.ActiveInHierarchy, "the jackpot screen to close", 5);
        var img = _app.Shot();
        AppWindow.Keep(img, "jackpot-closed");
        // The story's text box is active again, so closing the jackpot led back to the story.
        Assert.True(_app.TextBox.Actor.ActiveInHierarchy);
    }
}
