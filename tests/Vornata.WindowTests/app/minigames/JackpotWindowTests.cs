/*
 * Builds the jackpot screen alone in the test window and plays the server's part by hand: the
 * callback the game passes out for a round is stored, and the test calls it with points and a
 * symbol. Each test starts the game through the registry, makes it available, runs frames to pass
 * the opening, then plays a round and checks the phase, texts and pixels. Time moves only as the
 * tests run frames, so the frame counts and step lengths decide which moment is drawn.
 */
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using Vornata.WindowTests.UI;

namespace Vornata.WindowTests.Minigame;

/// <summary>The jackpot screen in the real window, its machine clicked through the X server.</summary>
[Collection("Window")]
public sealed class JackpotWindowTests : IDisposable
{
    private readonly WindowScene _scene;
    private readonly Jackpot _game;
    private readonly MinigameRegistry _minigames = new();
    private readonly I18NTable _texts = new();
    private readonly CrashReportMetadata _crash = CrashReportMetadata.Desktop();
    /// <summary>
    /// Callbacks of the rounds the game has asked for, in order. Calling one with points and a
    /// symbol name, or null for a loss, stands in for the server's answer.
    /// </summary>
    private readonly List<Action<int, string?>> _requests = new();

    public JackpotWindowTests()
    {
        _scene = WindowScene.Create();
        _texts.SetI18N(new Dictionary<string, string>
        {
            [JackpotLayout.AvailableKey] = "TAP TO PLAY", [JackpotLayout.UnavailableKey] = "Come back later",
            [JackpotLayout.LoseKey] = "No luck!", [JackpotLayout.ExitKey] = "Close",
            [JackpotLayout.SoundOnKey] = "Sound", [JackpotLayout.SoundOffKey] = "Muted",
        });
        _game = JackpotLayout.Build(_minigames, _texts, _crash);
        // A fixed seed makes the game's random choices repeat from run to run, which the pixel
        // checks lean on.
        _game.random = new Random(3);
        // Parks the pointer in a corner of the window, away from the machine.
        _scene.X.MoveTo(318, 2);
        _scene.Frames(3);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private System.Numerics.Vector2 ScreenPoint(float canvasX, float canvasY) =>
        TestInput.CanvasPoint(_game._canvas.GetBehavior<UiCanvas>()!, canvasX, canvasY);

    private static void Near(PixelImage img, System.Numerics.Vector2 p, Color c, string what, int tol = 10)
    {
        // Points count y from the bottom but image rows run from the top, hence the flip: in a
        // 240-pixel-high image, y = 0 reads row 239.
        var (r, g, b, _) = img.GetPixelBytes((int)p.X, img.Height - 1 - (int)p.Y);
        var (er, eg, eb, _) = c.ToBytes();
        Assert.True(Math.Abs(r - er) <= tol && Math.Abs(g - eg) <= tol && Math.Abs(b - eb) <= tol,
            $"{what} at ({p.X:0}, {p.Y:0}): ({r}, {g}, {b}), expected ({er}, {eg}, {eb})");
    }

    private static Color SymbolColor(string name) => JackpotLayout.Symbols.First(s => s.Name == name).Color;

    // Between the marks of the centred symbol and the dark ring of its disc.
    private System.Numerics.Vector2 ReelPoint(int reel) =>
        ScreenPoint(JackpotLayout.ReelX[reel] + 26, JackpotLayout.MachineY);

    [Fact]
    public void TheScreenShowsItsReelsAndAClickOnTheMachineStartsARoundThatStopsOnTheServersSymbol()
    {
        _minigames.StartGame(Jackpot.Name, _requests.Add, () => { }, () => { });
        _minigames.SetAvailable(true);
        _minigames.SetPoints(1200);
        _scene.Frames(40);

        var img = _scene.Render();
        Assert.Equal("mg", _crash.Reporter!.GetValue("ui"));
        // The machine face between the reels, the reel window above its symbol, and the first symbol on every reel.
        Near(img, ScreenPoint(-65, JackpotLayout.MachineY), JackpotLayout.MachineColor, "machine");
        // Canvas y grows upwards, so 44 units above the centre line lies over the symbol but still
        // inside the reel window.
        Near(img, ScreenPoint(0, JackpotLayout.MachineY + 44), JackpotLayout.ReelColor, "reel window");
        for (var i = 0; i < 3; i++) Near(img, ReelPoint(i), SymbolColor("cherry"), "reel " + i);

        var machine = ScreenPoint(0, JackpotLayout.MachineY - 80);
        _scene.User.TapScreen(machine);
        // One click must ask for exactly one round; the reels cannot be stopped on a result until
        // the stored callback is called below.
        Assert.Single(_requests);
        _requests[0](250, "seven");
        _scene.Frames(20);
        _scene.User.TapScreen(machine);
        _scene.User.TapScreen(machine);
        _scene.User.TapScreen(machine);
        // 36 steps of 0.05 seconds give the reels 1.8 seconds to come to rest, long enough to
        // reach the result phase but not the end of the win display.
        _scene.Frames(36, 0.05f);
        Assert.Equal(Jackpot.Phase.ShowingResult, _game.phase);

        var stopped = _scene.Render();
        AssertSevens(stopped);

        // The win display at its end, for a person to look at.
        _scene.Frames(170, 0.1f);
        Assert.Equal("250 pts", _game._winPoints.Text);
        var won = _scene.Render();
        AssertSevens(won);
        // The win display darkens the background to 70 per cent, and the wider tolerance of 14
        // allows for the gradient at this point.
        Near(won, ScreenPoint(-300, -230), JackpotLayout.BackgroundBottom * new Color(0.7f, 0.7f, 0.7f), "dimmed background", 14);
        var path = Path.Combine(Path.GetDirectoryName(UiTestScreenTests.OutputPath())!, "jackpot-win.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        RenderLarge().SavePng(path);
        Console.WriteLine("Jackpot win display written to " + path);
    }

    [Fact]
    public void TheLoseTextTurnsIntoViewFromEdgeOn()
    {
        _minigames.StartGame(Jackpot.Name, _requests.Add, () => { }, () => { });
        _minigames.SetAvailable(true);
        _scene.Frames(40);
        // Input is sent straight to the game here, as the subject is the lose text and not the
        // clicks: one call starts the round and three stop the reels.
        _game.OnInput();
        _requests[0](0, null);
        _game.OnInput();
        _game.OnInput();
        _game.OnInput();
        // 1.7 seconds is meant to end just after the result phase begins, while the text is still
        // nearly edge-on; a longer run would spoil the comparison below.
        _scene.Frames(34, 0.05f);
        Assert.Equal(Jackpot.Phase.ShowingResult, _game.phase);

        // White text pixels in the band of the lose text, over the machine face and the reels.
        int TextPixels()
        {
            var img = _scene.Render();
            var from = ScreenPoint(-210, JackpotLayout.MachineY - 25);
            var to = ScreenPoint(210, JackpotLayout.MachineY + 25);
            var n = 0;
            for (var y = (int)from.Y; y <= (int)to.Y; y++)
                for (var x = (int)from.X; x <= (int)to.X; x++)
                {
                    var (r, g, b, _) = img.GetPixelBytes(x, img.Height - 1 - y);
                    // All three channels must be above 235, which leaves out coloured symbols and
                    // most of the blended edges of letters.
                    if (r > 235 && g > 235 && b > 235) n++;
                }
            return n;
        }
        _scene.Frames(2);
        var edgeOn = TextPixels();
        // Another 3.2 seconds let the text finish its turn towards the viewer.
        _scene.Frames(32, 0.1f);
        var facing = TextPixels();
        Assert.True(_game._loseText.Actor.ActiveSelf);
        // The margin of 40 pixels keeps small changes elsewhere in the band from passing as the
        // text turning.
        Assert.True(facing > edgeOn + 40, $"{edgeOn} text pixels edge-on, {facing} facing the viewer");
    }

    // The glows fade in over the reels and flakes of the win display fly across them, so the hue of "seven"
    // is checked at three places of each reel and must show at two of them at least.
    private void AssertSevens(PixelImage img)
    {
        for (var i = 0; i < 3; i++)
        {
            var seen = new List<string>();
            var green = 0;
            // Offsets from the reel's centre in canvas units: right, left and below. They lie
            // apart, so one flake is unlikely to cover two of them.
            foreach (var (dx, dy) in new[] { (26f, 0f), (-26f, 0f), (0f, -26f) })
            {
                var p = ScreenPoint(JackpotLayout.ReelX[i] + dx, JackpotLayout.MachineY + dy);
                var (r, g, b, _) = img.GetPixelBytes((int)p.X, img.Height - 1 - (int)p.Y);
                // Tests the hue and not an exact colour, since a glow brightens all channels:
                // (120, 220, 110) counts as green, (200, 230, 190) does not.
                if (g > r + 50 && g > b + 50) green++;
                seen.Add($"({r}, {g}, {b})");
            }
            Assert.True(green >= 2, $"reel {i} is not showing the green of seven: {string.Join(", ", seen)}");
        }
    }

    /// <summary>The screen drawn at 640 × 480 into a render texture, opaque.</summary>
    private PixelImage RenderLarge()
    {
        var canvas = _game._canvas.GetBehavior<UiCanvas>()!;
        var rt = RenderTexture.Create(640, 480);
        // Drawn once at the new size, then again after a frame has run with FollowTarget off, so
        // that the layout can settle before the pixels are read.
        canvas.RenderOnce(rt);
        canvas.FollowTarget = false;
        _scene.Host.RunFrame(1f / 60f);
        canvas.RenderOnce(rt);
        var img = rt.ReadPixels();
        // Pixels are four bytes with alpha last, so starting at 3 and stepping by 4 sets each
        // alpha to 255 and leaves the colours alone.
        for (var i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = 255;
        // Switched back on so that later renders in the window follow their target again.
        canvas.FollowTarget = true;
        return img;
    }
}
