using Vornata.Api;

namespace Vornata.GameServer;

internal sealed partial class PlayCalls
{
    private (string, byte[])? MinigamePlay(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var player = Player(device);
        var now = State.Now;
        if (now < player.MinigameAvailableAt) throw new RefusedException("the minigame is not available before " + player.MinigameAvailableAt);

        var round = State.MinigameRounds.Count > 0 ? State.MinigameRounds.Dequeue() : DrawRound();
        device.Status.point = Math.Max(0, device.Status.point + round.point);
        player.MinigameAvailableAt = State.MinigameCooldownSeconds > 0 ? now + State.MinigameCooldownSeconds : 0;
        // A rewarded video multiplies the play's points by the step plus one: the step's share is still to claim.
        player.PendingAdBonus = Math.Max(0, round.point) * Math.Max(0, round.ad);
        return Entry("013001", new AdRewardStatus
        {
            point = round.point,
            prize = round.prize,
            ad = round.ad,
            adnetwork = round.adnetwork,
            is_available = player.MinigameAvailableAt == 0,
            available_at = player.MinigameAvailableAt,
        });
    }

    private AdRewardStatus DrawRound()
    {
        var prize = State.Random.Next(0, 6);
        return new AdRewardStatus { prize = prize, point = prize * 10, ad = prize > 0 ? 1 : 0 };
    }

    private (string, byte[])? MinigameAdBonus(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var player = Player(device);
        if (player.PendingAdBonus <= 0) throw new RefusedException("no minigame reward to multiply");
        var points = player.PendingAdBonus;
        player.PendingAdBonus = 0;
        device.Status.point += points;
        return Entry("013002", new Api013002PointParams { point = points });
    }
}
