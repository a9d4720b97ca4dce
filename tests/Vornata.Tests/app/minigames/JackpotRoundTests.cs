using Vornata.Player.Kestrin;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Minigames;

public sealed class JackpotRoundTests : IDisposable
{
    private readonly JackpotStage _s = new();

    public void Dispose() => _s.Dispose();

    private Jackpot Game => _s.Game;

    private int Index(string symbol) => Array.IndexOf(Game._slotNames!, symbol);

    private int[] Centred() => Game.reels.Select(JackpotStage.CentredSymbol).ToArray();

    /// <summary>Starts a round by a tap, answers it, and stops the three reels with three quick taps.</summary>
    private void PlayRound(int points, string? icon)
    {
        _s.TapMachine();
        Assert.Single(_s.Requests);
        _s.Requests[0](points, icon);
        _s.Frame(10);
        _s.TapMachine();
        _s.TapMachine();
        _s.TapMachine();
    }

    [Fact]
    public void TheJackpotRegistersAsSlotAndStaysHiddenUntilStarted()
    {
        Assert.Equal(["slot"], _s.Minigames.GetNames());
        Assert.False(Game.Actor.ActiveSelf);
        Assert.False(Game._camera.Actor.ActiveInHierarchy);
        Assert.Equal(3, Game.reels.Length);
        Assert.Equal(8, Game._slotImages.Length);

        _s.Start();

        Assert.True(Game.Actor.ActiveInHierarchy);
        Assert.True(Game._camera.Actor.ActiveInHierarchy);
        Assert.True(_s.Minigames.IsPlaying());
        Assert.Equal("mg", _s.Crash.GetValue("ui"));
        Assert.False(Game._fade.Actor.ActiveSelf);
    }

    [Fact]
    public void AWinningRoundStopsEveryReelOnTheServersSymbolAndCountsItsPointsUp()
    {
        _s.Start();
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.WaitingForResult, Game.phase);
        Assert.False(Game._exitBtn.ActiveSelf);
        Assert.False(Game._availableText.Actor.ActiveSelf);
        Assert.Equal(["click003"], _s.Effects);

        // Taps while the result is awaited do nothing.
        _s.TapMachine();
        Assert.Single(_s.Requests);

        _s.Requests[0](250, "seven");
        Assert.Equal(Jackpot.Phase.StopReel1, Game.phase);
        Assert.All(Game.reels, r => Assert.InRange(r.speed, 0.9f, 1.1f));
        _s.Frame(10);
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.StopReel2, Game.phase);
        _s.TapMachine();
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.Settling, Game.phase);
        Assert.Equal(3, _s.Effects.Count(e => e == "click001"));

        _s.Run(1.55f);
        Assert.Equal(Jackpot.Phase.Settling, Game.phase);
        _s.Run(0.1f);
        Assert.Equal(Jackpot.Phase.ShowingResult, Game.phase);
        var seven = Index("seven");
        Assert.Equal([seven, seven, seven], Centred());
        Assert.Equal(3, _s.Effects.Count(e => e == "click002"));

        _s.Run(15.2f);
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.ShowingResult, Game.phase);
        _s.Run(0.2f);
        Assert.Equal("250 pts", Game._winPoints.Text);
        Assert.True(Game._stars.Actor.ActiveSelf);

        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.Idle, Game.phase);
        Assert.Equal(1, _s.RoundEnds);
        Assert.True(Game._exitBtn.ActiveSelf);
        Assert.True(Game._availableText.Actor.ActiveSelf);
        Assert.False(Game._glow0.Actor.ActiveSelf);
        Assert.False(Game._winPoints.Actor.ActiveSelf);
        _s.TapMachine();
        Assert.Equal(2, _s.Requests.Count);
        Assert.Equal(1, _s.RoundEnds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ALosingRoundNeverShowsTwoEqualNeighboursAndTurnsTheLoseTextIn(int seed)
    {
        _s.Start();
        Game.random = new Random(seed);
        PlayRound(0, "seven");
        _s.Run(1.7f);

        var c = Centred();
        Assert.NotEqual(c[0], c[1]);
        Assert.NotEqual(c[1], c[2]);
        Assert.True(Game._loseText.Actor.ActiveSelf);
        Assert.False(Game._glow0.Actor.ActiveSelf);
        _s.Run(3.1f);
        Assert.Equal(Jackpot.Phase.ShowingResult, Game.phase);
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.Idle, Game.phase);
        Assert.False(Game._loseText.Actor.ActiveSelf);
        Assert.Equal(1, _s.RoundEnds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("plum")]
    [InlineData("Seven")]
    public void AWinWithoutAKnownIconShowsThreeOfTheSymbolDrawnForTheFirstReel(string? icon)
    {
        _s.Start();
        PlayRound(40, icon);
        _s.Run(1.7f);

        var c = Centred();
        Assert.Equal(c[0], c[1]);
        Assert.Equal(c[0], c[2]);
        Assert.True(Game._glow0.Actor.ActiveSelf);
    }

    [Fact]
    public void ATapWhileUnavailableDoesNothingAndPlaysNothing()
    {
        _s.Start(available: false);
        Assert.True(Game._unavailableText.Actor.ActiveSelf);
        Assert.False(Game._availableText.Actor.ActiveSelf);

        _s.TapMachine();

        Assert.Empty(_s.Requests);
        Assert.Empty(_s.Effects);
        Assert.Equal(Jackpot.Phase.Idle, Game.phase);
    }

    [Fact]
    public void TapsAndExitRequestsDuringTheFadeInAreIgnored()
    {
        _s.Minigames.StartGame(Jackpot.Name, r => _s.Requests.Add(r), () => _s.RoundEnds++, () => _s.Exits++);
        _s.Minigames.SetAvailable(true);
        _s.Frame(3);
        Assert.True(Game._fade.Actor.ActiveSelf);
        Assert.InRange(Game._fade.Alpha, 0.8f, 0.95f);

        _s.TapMachine();
        _s.PressBack();
        Game.Exit();
        _s.Run(1.5f);

        Assert.Empty(_s.Requests);
        Assert.Equal(0, _s.Exits);
        Assert.True(Game.Actor.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyDuringTheWinSequenceIsIgnoredAndAfterItTheScreenFadesOutAndExitsOnce()
    {
        _s.Start();
        PlayRound(250, "seven");
        _s.Run(1.7f);
        _s.Run(5);
        _s.PressBack();
        _s.Run(1);
        Assert.True(Game.Actor.ActiveSelf);
        Assert.Equal(0, _s.Exits);

        _s.Run(9.5f);
        _s.PressBack();
        Assert.True(Game._fade.Actor.ActiveSelf);
        _s.Run(0.45f);
        Assert.Equal(0, _s.Exits);
        _s.Run(0.1f);
        Assert.Equal(1, _s.Exits);
        Assert.False(Game.Actor.ActiveSelf);
        Assert.False(Game._camera.Actor.ActiveSelf);
        Assert.False(_s.Minigames.IsPlaying());
        Assert.Equal("", _s.Crash.GetValue("ui"));
        // The round was left on its result; nothing ended it.
        Assert.Equal(0, _s.RoundEnds);
        Assert.Equal(Jackpot.Phase.ShowingResult, Game.phase);
    }

    [Fact]
    public void StoppingAtRestForgetsTheGameAtOnceAndTheHostHearsOfTheExitAfterTheFadeOut()
    {
        _s.Start();

        _s.Minigames.StopGame();

        Assert.False(_s.Minigames.IsPlaying());
        Assert.Equal(0, _s.Exits);
        _s.Run(0.45f);
        Assert.Equal(0, _s.Exits);
        _s.Run(0.1f);
        Assert.Equal(1, _s.Exits);
        _s.Run(1);
        Assert.Equal(1, _s.Exits);
    }

    [Fact]
    public void StoppingDuringTheWinSequenceIsIgnoredByTheGameAndItsExitComesWhenThePlayerLeavesLater()
    {
        _s.Start();
        PlayRound(20, "lemon");
        _s.Run(1.7f);

        _s.Minigames.StopGame();
        _s.Run(2);

        Assert.False(_s.Minigames.IsPlaying());
        Assert.True(Game.Actor.ActiveSelf);
        Assert.Equal(0, _s.Exits);
        _s.Run(14);
        _s.User.TapControl(Game._exitBtn);
        Assert.Equal(0, _s.Exits);
        _s.TapMachine();
        _s.User.TapControl(Game._exitBtn);
        _s.Run(0.6f);
        Assert.Equal(1, _s.Exits);
    }

    [Fact]
    public void AResultArrivingWhileHiddenSpinsTheHiddenReelsAndTheRoundResumesOnTheNextStart()
    {
        _s.Start();
        _s.TapMachine();
        _s.PressBack();
        _s.Run(0.6f);
        Assert.Equal(1, _s.Exits);

        _s.Requests[0](30, "kun");
        Assert.Equal(Jackpot.Phase.StopReel1, Game.phase);
        Assert.All(Game.reels, r => Assert.True(r.speed > 0));

        _s.Start();
        Assert.All(Game.reels, r => Assert.Equal(0, r.speed));
        Assert.Equal(Jackpot.Phase.StopReel1, Game.phase);
        _s.TapMachine();
        _s.TapMachine();
        _s.TapMachine();
        _s.Run(1.7f);
        var kun = Index("kun");
        Assert.Equal([kun, kun, kun], Centred());
    }

    [Fact]
    public void ARoundWhoseResultNeverCameIsBackAtRestWhenTheGameIsStartedAgain()
    {
        _s.Start();
        _s.TapMachine();
        _s.PressBack();
        _s.Run(0.6f);

        _s.Start();

        Assert.Equal(Jackpot.Phase.Idle, Game.phase);
        Assert.True(Game._exitBtn.ActiveSelf);
        _s.TapMachine();
        Assert.Equal(2, _s.Requests.Count);
    }

    [Fact]
    public void ARoundIsRefusedWithoutTheHostsCallbacks()
    {
        _s.Minigames.StartGame(Jackpot.Name, null, () => { }, null);
        _s.Minigames.SetAvailable(true);
        _s.Run(0.6f);
        _s.TapMachine();
        Assert.Equal(Jackpot.Phase.Idle, Game.phase);
        Assert.Empty(_s.Effects);
    }

    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    public void PointsShowInPlainDigits(int points, string shown)
    {
        _s.Minigames.SetPoints(points);
        Assert.Equal(shown, Game._pointsText.Text);
    }

    [Fact]
    public void FixedTextsAreShownTranslated()
    {
        _s.Texts.SetI18N(new Dictionary<string, string> { [JackpotLayout.AvailableKey] = "Tap to play!" });
        Assert.Equal("Tap to play!", Game._availableText.Text);
        Assert.Equal(JackpotLayout.LoseKey, Game._loseText.Text);
        Assert.Equal(JackpotLayout.ExitKey, Game._exitBtn.FindChild("Text")!.GetBehavior<UiLabel>()!.Text);
    }
}
