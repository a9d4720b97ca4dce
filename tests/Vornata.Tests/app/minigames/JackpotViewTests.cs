using Vornata.Player.Kestrin;

namespace Vornata.Tests.App.Minigames;

public sealed class JackpotViewTests
{
    [Fact]
    public void AViewWithOneSymbolIsReportedAndItsLosingRoundsStillEnd()
    {
        using var s = new JackpotStage(buildGame: false);
        var game = JackpotLayout.Build(s.Minigames, s.Texts, s.Marks, "Small Jackpot", activate: false);
        game._slotImages = [game._slotImages[0]];
        game.Actor.SetActive(true);

        Assert.True(s.Logs.Contains("Jackpot needs at least two symbols, the view has 1"));
        s.Minigames.StartGame(Jackpot.Name, r => r(0, null), () => { }, null);
        s.Minigames.SetAvailable(true);
        s.Run(0.6f);
        game.OnInput();
        game.OnInput();
        game.OnInput();
        game.OnInput();
        s.Run(1.7f);
        Assert.Equal(Jackpot.Phase.ShowingResult, game.phase);
        Assert.All(game.reels, r => Assert.Equal(0, r.symbol));
    }
}
