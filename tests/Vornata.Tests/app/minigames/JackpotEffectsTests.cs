/*
 * Plays the jackpot's win and lose sequences on a stage and checks the picture and the sounds at
 * chosen moments. WinFX and LostFX fill the game's timeline, which the tests then move on by hand,
 * so no real time passes. Moments are counted from the start of the sequence and must be visited
 * in rising order, because the timeline only goes forward. The glow test is the exception: it runs
 * frames on the stage, since the turning does not come from the sequence.
 */
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Render;

namespace Vornata.Tests.App.Minigames;

public sealed class JackpotEffectsTests : IDisposable
{
    private readonly JackpotStage _s = new();

    public JackpotEffectsTests() => _s.Start();

    public void Dispose() => _s.Dispose();

    private Jackpot Game => _s.Game;

    /// <summary>Moves the screen's timeline to <paramref name="seconds"/> from its start in 10 ms steps.</summary>
    private void AdvanceTo(ref float at, float seconds)
    {
        // The small tolerance absorbs the rounding error that builds up in repeated additions of
        // 0.01 and would otherwise cause one step too many. The position is passed by reference,
        // so the next call carries on from there.
        while (at < seconds - 1e-4f)
        {
            // The slight excess over 10 ms keeps a step from dropping to 9 ms where time is cut to
            // whole milliseconds.
            Game.timeline.Advance(0.0100001f);
            at += 0.01f;
        }
    }

    [Fact]
    public void BothChestsStandWhollyUnderTheMachineAndOnTheScreen()
    {
        var machine = Game._canvas.Find("Back/Machine")!.GetBehavior<Vornata.Runtime.UI.UiRect>()!;
        // The position is the centre and Y grows upwards, so half the height is subtracted to
        // reach the lower edge.
        var machineBottom = machine.AnchoredPosition.Y - machine.Height / 2;
        foreach (var chest in new[] { Game._chestClosed, Game._chestOpened })
        {
            var r = chest.Rect;
            // The chest's upper and lower edges are both held between the bottom of the screen and
            // 4 units below the machine, so no part can stick out on either side.
            Assert.InRange(r.AnchoredPosition.Y + r.Height / 2, -JackpotLayout.ReferenceResolution.Y / 2, machineBottom - 4);
            Assert.InRange(r.AnchoredPosition.Y - r.Height / 2, -JackpotLayout.ReferenceResolution.Y / 2, machineBottom - 4);
            Assert.NotNull(chest.Sprite);
        }
    }

    [Fact]
    public void TheWinSequenceDimsTheScreenOpensTheChestCountsThePointsAndEndsWithTheStars()
    {
        // The points are set before the sequence is started because the count runs up to this
        // number.
        Game.resultPoints = 250;
        Game.WinFX();
        // The nominal 15.3 s less the millisecond each appended step loses to truncation.
        Assert.Equal(15.291f, Game.timeline.GetRemainingTime(), 3);

        var at = 0f;
        AdvanceTo(ref at, 0.01f);
        Assert.Equal(["charge001"], _s.Effects);
        Assert.Equal(0.7f, Game._bkg.Color.R, 3);
        // The button is dimmed by multiplying its own colour by 0.7, so its tint is kept.
        Assert.Equal(JackpotLayout.MuteButtonColor.R * 0.7f, Game._muteBtn.Color.R, 3);
        Assert.True(Game._glow0.Actor.ActiveSelf);
        Assert.True(Game._coins.Actor.ActiveSelf);
        Assert.False(Game._coins.IsEmitting);
        Assert.False(Game._chestClosed.Actor.ActiveSelf);

        AdvanceTo(ref at, 3.1f);
        Assert.Equal(Game.glowColors[0].A, Game._glow0.Color.A, 2);
        Assert.True(Game._chestClosed.Actor.ActiveSelf);
        AdvanceTo(ref at, 5.1f);
        Assert.True(Game._coins.IsEmitting);
        AdvanceTo(ref at, 11.1f);
        Assert.False(Game._chestClosed.Actor.ActiveSelf);
        Assert.True(Game._chestOpened.Actor.ActiveSelf);
        Assert.Equal("0 pts", Game._winPoints.Text);
        AdvanceTo(ref at, 12.65f);
        // The count is near its middle at 12.65 s, so about half of 250, which is 125, is
        // expected; the range leaves room for the step size.
        Assert.InRange(int.Parse(Game._winPoints.Text.Split(' ')[0]), 120, 130);
        AdvanceTo(ref at, 15.2f);
        Assert.Equal("250 pts", Game._winPoints.Text);
        // The stars belong to the very last step: still hidden at 15.2 s and shown at 15.3 s, when
        // no time remains.
        Assert.False(Game._stars.Actor.ActiveSelf);
        AdvanceTo(ref at, 15.3f);
        Assert.True(Game._stars.Actor.ActiveSelf);
        Assert.Equal(0, Game.timeline.GetRemainingTime());
        Assert.Equal(["charge001", "win001", "coins001", "chest001", "coins001", "click002", "win003"], _s.Effects);
        Assert.Equal(1f, Game._winPoints.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, Game._chestOpened.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void AOnePointWinCountsZeroUpToTheMiddleOfTheCountAndOneAfterIt()
    {
        Game.resultPoints = 1;
        Game.WinFX();
        var at = 0f;
        AdvanceTo(ref at, 11.05f);
        Assert.Equal("0 pts", Game._winPoints.Text);
        // The count is rounded to the nearest whole number, so 0 turns into 1 at the halfway
        // point, about 12.65 s. Cutting off the fraction would hold 0 until the end.
        AdvanceTo(ref at, 12.6f);
        Assert.Equal("0 pts", Game._winPoints.Text);
        AdvanceTo(ref at, 12.7f);
        Assert.Equal("1 pts", Game._winPoints.Text);
    }

    [Fact]
    public void TheLoseTextTurnsFromEdgeOnToFacingTheViewerInThreeSeconds()
    {
        Game.LostFX();
        Assert.Equal(3f, Game.timeline.GetRemainingTime(), 2);
        var at = 0f;
        AdvanceTo(ref at, 0.01f);
        Assert.True(Game._loseText.Actor.ActiveSelf);
        // After 10 ms of the 3 s the turn has hardly begun, so the text must still stand close to
        // 90 degrees.
        Assert.InRange(Game._loseText.Transform.LocalEulerAngles.Y, 85f, 90f);
        AdvanceTo(ref at, 3f);
        Assert.Equal(0, Game._loseText.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ClearingTheWinDisplayHidesItsObjectsAndRestoresTheColours()
    {
        Game.resultPoints = 10;
        Game.WinFX();
        // A single jump past the end of the 15.3 s sequence leaves the objects shown and the
        // colours dimmed, which gives the clearing something to undo.
        Game.timeline.Advance(16);

        Game.SetWinGameObjecsVisible(false);

        Assert.Equal(Color.White, Game._bkg.Color);
        Assert.Equal(Game.muteButtonColor, Game._unmuteBtn.Color);
        foreach (var b in new Vornata.Runtime.Core.Behavior[] { Game._glow0, Game._glow3, Game._chestOpened, Game._winPoints, Game._coins, Game._stars })
            Assert.False(b.Actor.ActiveSelf, b.Actor.Name);
    }

    [Fact]
    public void TheGlowsTurnInPairsOnlyWhileTheWinDisplayIsShown()
    {
        // The same 50 frames run before and after the display is shown; the angle of 0 here proves
        // that they turn nothing while it is hidden.
        _s.Frame(50);
        Assert.Equal(0, Game._glow0.Transform.LocalEulerAngles.Z);

        Game.SetWinGameObjecsVisible(true);
        _s.Frame(50);

        var z0 = Game._glow0.Transform.LocalEulerAngles.Z;
        var z1 = Game._glow1.Transform.LocalEulerAngles.Z;
        // The two pairs turn in opposite directions and at different rates, 13.3 against 17.1
        // degrees over the same frames.
        Assert.Equal(13.3f, z0, 1);
        Assert.Equal(-17.1f, z1, 1);
        // Compared without tolerance, because the glows of a pair must hold the very same angle.
        Assert.Equal(z0, Game._glow2.Transform.LocalEulerAngles.Z);
        Assert.Equal(z1, Game._glow3.Transform.LocalEulerAngles.Z);
    }
}
