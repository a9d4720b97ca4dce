/*
 * Checks the minigame calls of the facade: starting a round, claiming its video bonus and turning
 * a prize number into a symbol. The round tests use a logged-in PlaySession whose preparation
 * queues rounds or sets the clock on the server, so the expected numbers are decided there. The
 * symbol test creates a bare facade and sends nothing.
 */
using Vornata.Api;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class MinigameApiTests
{
    /// <summary>
    /// Packs the two callback values into one tuple, because Ok accepts a single value.
    /// </summary>
    private static (MinigameResult? Result, PlayerStatus? Status) Play(PlaySession s) =>
        s.Ok<(MinigameResult?, PlayerStatus?)>((ok, fail) => s.Api.RequestMinigameStart((r, st) => ok((r, st)), fail));

    [Fact]
    public void ARoundAndItsVideoBonusChangeThePointsAsTheServerSays()
    {
        using var s = new PlaySession(p =>
            p.State.MinigameRounds.Enqueue(new AdRewardStatus { point = 20, prize = 3, ad = 2, adnetwork = "net" }));

        var (result, status) = Play(s);
        // No cooldown is configured, so the next round is available at once and its time is 0.
        Assert.Equal((20, "Corvane", 2, "net", true, 0), (result!.points, result.symbol, result.ad, result.adNetwork, result.isAvailable, result.availableAt));
        Assert.Equal(20, status!.points);

        var bonus = s.Ok<PlayerStatus?>(s.Api.RequestMinigameAdBonus);
        Assert.Equal(60, bonus!.points);
        // One video bonus per round.
        Assert.Equal("X_RESPONSE_STATUS: Error", s.Fails<PlayerStatus?>(s.Api.RequestMinigameAdBonus));
        Assert.Equal(60, s.ServerStatus.point);
    }

    [Fact]
    public void NegativePointsShowAsZeroAndAnUnknownPrizeHasNoSymbol()
    {
        using var s = new PlaySession(p =>
        {
            p.State.MinigameRounds.Enqueue(new AdRewardStatus { point = 40, prize = 5 });
            p.State.MinigameRounds.Enqueue(new AdRewardStatus { point = -5, prize = 9 });
        });
        // Brings the total to 40, giving the negative round something to take from.
        Play(s);

        var (result, status) = Play(s);

        // The round shows 0 and not -5, but the total still falls: 40 - 5 = 35.
        Assert.Equal((0, null), (result!.points, result.symbol));
        Assert.Equal(35, status!.points);
    }

    [Fact]
    public void AfterAPlayTheMinigameWaitsForItsCooldown()
    {
        var now = 1_800_000_000L;
        using var s = new PlaySession(p =>
        {
            // The lambda reads the local variable, so raising now later moves the server's clock.
            p.State.Clock = () => now;
            p.State.MinigameCooldownSeconds = 300;
        });

        var (result, _) = Play(s);
        Assert.Equal((false, 1_800_000_300), (result!.isAvailable, result.availableAt));
        Assert.Equal("X_RESPONSE_STATUS: Error",
            s.Fails<MinigameResult?>((ok, fail) => s.Api.RequestMinigameStart((r, _) => ok(r), fail)));

        // Lands exactly on availableAt, which already counts as available.
        now += 300;
        Assert.NotNull(Play(s).Result);
    }

    [Theory]
    [InlineData(1, "cherry", "heart")]
    [InlineData(2, "lemon", "rabbit")]
    [InlineData(4, "kun", "chan")]
    public void APairedPrizeShowsEitherOfItsSymbolsFromOneSharedGenerator(int prize, string first, string second)
    {
        var api = GameServerApi.Create("p", "u", "g", null, new ApiServerSettings(),
            Vornata.Services.CrashReportMetadata.Desktop(), new Vornata.Services.StepRunner());
        // A fixed seed makes the 40 picks the same in every run.
        api.SymbolPicks = new Random(7);
        // Picks in quick succession still vary: they do not each start a generator from the clock.
        var picks = Enumerable.Range(0, 40).Select(_ => api.Symbol(prize)).ToHashSet();
        // Sets are compared, so both symbols must turn up, in any order, and no third one may.
        Assert.Equal(new HashSet<string?> { first, second }, picks);
    }
}
