/*
 * Tests one jackpot reel by itself: spinning, rolling to a symbol, the placing of its pictures and
 * the reset. The constructor builds a separate reel on the game's canvas with the game's pictures,
 * and it moves only when a test calls Advance. Position is a fraction of the strip, from 0 up to
 * 1, and symbol i rests at i / 8.
 */
using System.Numerics;
using Vornata.Player.Kestrin;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Minigames;

public sealed class JackpotReelTests : IDisposable
{
    private const float Step = JackpotStage.Step;

    private readonly JackpotStage _s = new();
    private readonly Jackpot.Reel _reel;
    private readonly float _width;

    public JackpotReelTests()
    {
        var rect = UiKit.Element("Test Reel", _s.Game._canvas, new Vector2(100, 150)).GetBehavior<UiRect>()!;
        _reel = new Jackpot.Reel(rect, _s.Game._slotImages);
        _width = rect.Width;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The scale at which a picture SymbolPixels wide fills 0.7 of the reel's width.
    /// </summary>
    private float BaseScale => 0.7f * _width / JackpotLayout.SymbolPixels;

    private void Advance(float seconds)
    {
        // Moves in whole steps, so a time that is no multiple of Step is overrun by less than one
        // step.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) _reel.Advance(Step);
    }

    [Fact]
    public void ARollComesToRestOnItsSymbolWithAPulseOfTheCentredPictureAndReportsOnceAtItsMiddle()
    {
        _reel.Spin(1);
        Advance(0.3f);
        var sets = new List<float>();
        var elapsed = 0f;
        // The elapsed time is raised before each Advance, so the logged value includes the step in
        // which the callback ran.
        _reel.RollTo(3, () => sets.Add(elapsed));

        float scaleAt12 = 0, scaleAt16 = 0;
        while (elapsed < 2f)
        {
            elapsed += Step;
            _reel.Advance(Step);
            // Takes the sample nearest to 1.2 s, the peak of the pulse at 1.1 times the resting
            // scale; the next line takes the first one after 1.6 s, when it is over.
            if (MathF.Abs(elapsed - 1.2f) < Step / 2) scaleAt12 = _reel.images[3].Transform.LocalScale.X;
            if (elapsed > 1.6f && scaleAt16 == 0) scaleAt16 = _reel.images[3].Transform.LocalScale.X;
            if (elapsed < 1.59f) Assert.True(_reel.IsRolling());
        }

        // Symbol 3 rests at 3 / 8 = 0.375, the middle of the range below.
        Assert.False(_reel.IsRolling());
        // Elastic easing ends a hair past its target.
        Assert.InRange(_reel.position, 0.3745f, 0.3765f);
        Assert.Equal(0, _reel.speed);
        Assert.Equal(3, _reel.symbol);
        Assert.Equal(1.1f * BaseScale, scaleAt12, 2);
        Assert.Equal(BaseScale, scaleAt16, 3);
        Assert.Single(sets);
        Assert.InRange(sets[0], 1.19f, 1.22f);
        Assert.InRange(_reel.images[3].Transform.LocalPosition.Y, -1f, 1f);
    }

    [Fact]
    public void ASpinningReelWrapsItsPositionIntoOneStripLength()
    {
        _reel.SetPosition(0.9f);
        _reel.Spin(1);
        _reel.Advance(0.25f);
        // Speed is in strips per second: 0.9 + 1 * 0.25 = 1.15, which wraps to 0.15. A negative
        // position wraps upwards, so -0.25 becomes 0.75.
        Assert.Equal(0.15f, _reel.position, 4);
        _reel.SetPosition(-0.25f);
        Assert.Equal(0.75f, _reel.position, 5);
    }

    [Fact]
    public void ThePicturesLoopOneSpacingApartAroundTheCentre()
    {
        _reel.SetPosition(3 / 8f);
        // Advancing by zero places the pictures without moving the strip.
        _reel.Advance(0);
        float Y(int i) => _reel.images[i].Transform.LocalPosition.Y;
        float S(int i) => _reel.images[i].Transform.LocalScale.X;

        Assert.Equal(0.8f * _width, Y(4), 2);
        Assert.Equal(-0.8f * _width, Y(2), 2);
        // Picture 7 is four places from picture 3, half the loop, and lands on the lower side: -4
        // * 0.8 = -3.2 widths.
        Assert.Equal(-3.2f * _width, Y(7), 2);
        Assert.Equal(BaseScale, S(4), 4);
        Assert.Equal(BaseScale, S(2), 4);
        Assert.Equal(BaseScale, S(3), 4);
        // Names follow the textures, so a layout can find a symbol's picture.
        Assert.Equal("seven", _reel.images[7].Actor.Name);
        Assert.False(_reel.images[7].RaycastTarget);
    }

    [Fact]
    public void ResetStopsARollAndPutsTheFirstSymbolBackAtTheCentre()
    {
        var sets = 0;
        _reel.RollTo(5, () => sets++);
        Advance(0.5f);

        _reel.Reset();
        // Two more seconds go well past the moment, about 1.2 s into a roll, when the callback
        // would have come.
        Advance(2);

        // After a reset the symbol is -1, which is no index, although the first picture stands at
        // the centre.
        Assert.Equal((0f, 0f, -1, 1f), (_reel.position, _reel.speed, _reel.symbol, _reel.highlight));
        Assert.False(_reel.IsRolling());
        Assert.Equal(0, sets);
        Assert.Equal(0, _reel.images[0].Transform.LocalPosition.Y, 3);
    }
}
