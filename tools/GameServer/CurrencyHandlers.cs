using Vornata.Api;

namespace Vornata.GameServer;

internal sealed partial class PlayCalls
{
    // A due refill tops the tickets up and sets the next due time; before it is due nothing changes.
    private (string, byte[])? TicketRefill(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var status = device.Status;
        var now = State.Now;
        var refilled = false;
        if (now >= status.freeTicketTimeStamp)
        {
            refilled = status.ticket < State.RefillTickets;
            if (refilled) status.ticket = State.RefillTickets;
            status.freeTicketTimeStamp = now + State.RefillSeconds;
        }
        return Entry("050011", refilled);
    }

    private (string, byte[])? VideoBonus(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var status = device.Status;
        var now = State.Now;
        if (now < status.videoBonusTimeStamp) return Entry("050018", false);
        status.point += world.AdBonus.bonus;
        status.videoBonusTimeStamp = now + State.VideoBonusSeconds;
        return Entry("050018", true);
    }

    // Only an offer of the shop is exchanged, at its own rates, and only with enough of the paying currency.
    private (string, byte[])? Exchange(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var assetId = Int(call, "asset_id");
        var assetNum = Int(call, "asset_num");
        var payGroup = (AssetGroup)Int(call, "exchange_asset_group_id");
        var payNum = Int(call, "exchange_asset_num");
        var offer = world.ExchangeItems.FirstOrDefault(e => e is not null && e.asset_id == assetId && e.asset_num == assetNum
            && e.ex_asset_group_id == payGroup && e.ex_asset_num == payNum)
            ?? throw new RefusedException("no exchange offer " + assetId + " at these rates");
        if (Balance(device.Status, payGroup) < payNum) throw new RefusedException("not enough " + payGroup);
        Add(device.Status, payGroup, -payNum);
        Add(device.Status, offer.asset_group_id, assetNum);
        return null;
    }

    private static int Balance(UserStatus status, AssetGroup group) => group switch
    {
        AssetGroup.Ruby => status.ruby,
        AssetGroup.Ticket => status.ticket,
        AssetGroup.Point => status.point,
        _ => throw new RefusedException("no currency " + (int)group),
    };

    private static void Add(UserStatus status, AssetGroup group, int amount)
    {
        switch (group)
        {
            case AssetGroup.Ruby: status.ruby += amount; break;
            case AssetGroup.Ticket: status.ticket += amount; break;
            case AssetGroup.Point: status.point += amount; break;
            default: throw new RefusedException("no currency " + (int)group);
        }
    }
}
