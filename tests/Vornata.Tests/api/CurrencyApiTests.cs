/*
 * Checks the ticket refill and the video bonus against a server whose clock is the local variable
 * now. Raising that variable moves the server's time without waiting, and the server keeps its
 * state between the claims of one session.
 */
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class CurrencyApiTests
{
    /// <summary>
    /// The session's Ok helper expects a success callback with one value, so the flag and the
    /// status are packed into a tuple.
    /// </summary>
    private static (bool Flag, PlayerStatus? Status) Claim(PlaySession s, Action<Action<bool, PlayerStatus?>, Action<string>> call) =>
        s.Ok<(bool, PlayerStatus?)>((ok, fail) => call((flag, status) => ok((flag, status)), fail));

    [Fact]
    public void ATicketRefillTopsUpOnceItIsDueAndOtherwiseOnlyHandsOnTheStatus()
    {
        var now = 1_800_000_000L;
        using var s = new PlaySession(p =>
        {
            p.State.Clock = () => now;
            p.State.RefillTickets = 5;
            p.State.RefillSeconds = 600;
        });

        var (refilled, status) = Claim(s, s.Api.RequestTicketRefill);
        Assert.True(refilled);
        Assert.Equal((5, 1_800_000_600), (status!.tickets, status.freeTicketTime));

        // One second short of the 600-second period, the claim is refused, and tickets and due
        // time stay unchanged.
        now += 599;
        var (early, earlyStatus) = Claim(s, s.Api.RequestTicketRefill);
        Assert.False(early);
        Assert.Equal((5, 1_800_000_600), (earlyStatus!.tickets, earlyStatus.freeTicketTime));

        var request = ApiCodec.Decode<Api050011Request>(s.T.Srv.Requests.WithCode("050011").Last().Body)!;
        Assert.NotNull(request.common);
        Assert.DoesNotContain(s.T.Srv.Requests.WithCode("050011").Last().Headers.Keys, k => k.StartsWith("X-", StringComparison.Ordinal));
    }

    [Fact]
    public void AVideoBonusGivesTheOfferedPointsOncePerPeriod()
    {
        var now = 1_800_000_000L;
        using var s = new PlaySession(p =>
        {
            p.State.Clock = () => now;
            p.State.VideoBonusSeconds = 60;
        });

        var (granted, status) = Claim(s, s.Api.RequestVideoBonus);
        var (again, statusAgain) = Claim(s, s.Api.RequestVideoBonus);
        // The second claim came at the same instant and left 30 points. Exactly 60 seconds later
        // the bonus is due again, which makes 60.
        now += 60;
        var (later, statusLater) = Claim(s, s.Api.RequestVideoBonus);

        Assert.Equal((true, 30, 1_800_000_060), (granted, status!.points, status.videoBonusTime));
        Assert.Equal((false, 30), (again, statusAgain!.points));
        Assert.Equal((true, 60), (later, statusLater!.points));
        Assert.Equal(60, s.ServerStatus.point);
    }
}
