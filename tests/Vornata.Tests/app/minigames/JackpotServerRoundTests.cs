using Vornata.Api;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Tests.Api;

namespace Vornata.Tests.App.Minigames;

/// <summary>Rounds whose outcome comes from the loopback game server, asked for as the menu wiring asks.</summary>
public sealed class JackpotServerRoundTests
{
    private readonly MinigameRegistry _games = new();

    private sealed class Host(PlaySession session, MinigameRegistry games)
    {
        public int RoundEnds, Exits, Failures;
        public bool SetUnavailable;

        public void Start() => games.StartGame("slot", receiver =>
            session.Api.RequestMinigameStart((round, status) =>
            {
                if (status is not null) games.SetPoints(status.points);
                if (round is null) return;
                SetUnavailable = !round.isAvailable;
                receiver(round.points, round.symbol);
            }, _ => Failures++),
            () =>
            {
                RoundEnds++;
                if (SetUnavailable) games.SetAvailable(false);
            },
            () => Exits++);
    }

    private Jackpot Build()
    {
        var game = JackpotLayout.Build(_games, new I18NTable(), Vornata.Services.CrashReportMetadata.Desktop());
        game.random = new Random(5);
        return game;
    }

    private static int Centred(Jackpot game, int reel) => JackpotStage.CentredSymbol(game.reels[reel]);

    [Fact]
    public void TheServersWinningSymbolIsWhatTheReelsStopOnAndItsCoolDownEndsThePlayAfterTheRound()
    {
        using var s = new PlaySession(p =>
        {
            p.State.MinigameRounds.Enqueue(new AdRewardStatus { point = 250, prize = 5 });
            p.State.MinigameCooldownSeconds = 300;
        });
        try
        {
            var game = Build();
            var host = new Host(s, _games);
            host.Start();
            _games.SetAvailable(true);
            s.T.RunUntil(() => game.timeline.GetRemainingTime() <= 0);

            game.OnInput();
            s.T.RunUntil(() => game.phase == Jackpot.Phase.StopReel1);
            Assert.Equal("250", game._pointsText.Text);
            game.OnInput();
            game.OnInput();
            game.OnInput();
            s.T.RunUntil(() => game.phase == Jackpot.Phase.ShowingResult);

            var seven = Array.IndexOf(game._slotNames!, "seven");
            Assert.Equal([seven, seven, seven], new[] { Centred(game, 0), Centred(game, 1), Centred(game, 2) });
            s.T.RunUntil(() => game.timeline.GetRemainingTime() <= 0, 30);
            Assert.Equal("250 pts", game._winPoints.Text);
            game.OnInput();
            Assert.Equal(1, host.RoundEnds);
            Assert.True(game._unavailableText.Actor.ActiveSelf);

            game.OnInput();
            s.T.Settle(3);
            Assert.Equal(Jackpot.Phase.Idle, game.phase);
            Assert.Equal(1, s.ApiRequests("013001"));
            Assert.Equal(0, host.Failures);
            Assert.Equal(250, s.ServerStatus.point);
        }
        finally
        {
        }
    }

    [Fact]
    public void ALosingRoundFromTheServerShowsNoTwoEqualNeighboursAndTheLoseText()
    {
        using var s = new PlaySession(p => p.State.MinigameRounds.Enqueue(new AdRewardStatus { point = 0, prize = 3 }));
        try
        {
            var game = Build();
            new Host(s, _games).Start();
            _games.SetAvailable(true);
            s.T.RunUntil(() => game.timeline.GetRemainingTime() <= 0);

            game.OnInput();
            s.T.RunUntil(() => game.phase == Jackpot.Phase.StopReel1);
            game.OnInput();
            game.OnInput();
            game.OnInput();
            s.T.RunUntil(() => game.phase == Jackpot.Phase.ShowingResult);

            Assert.NotEqual(Centred(game, 0), Centred(game, 1));
            Assert.NotEqual(Centred(game, 1), Centred(game, 2));
            // The sequence's first step runs in the next frame.
            s.T.Ctx.RunFrames(1, 0.1f);
            Assert.True(game._loseText.Actor.ActiveSelf);
        }
        finally
        {
        }
    }
}
