using Vornata.Api;

namespace Vornata.GameServer;

internal sealed partial class PlayCalls
{
    // An owned product is answered as bought without charging again: the client's transport may resend.
    private (string, byte[])? Purchase(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var key = Text(call, "product_key");
        var count = Int(call, "product_num");
        var product = State.LocalProducts.FirstOrDefault(p => p is not null && p.drama_id == story && p.product_key == key)
            ?? throw new RefusedException("unknown product " + key);
        if (count < 1) throw new RefusedException("a purchase needs a count of at least 1");
        var player = Player(device);
        if (player.Owned.GetValueOrDefault(product.product_id) > 0) return null;

        var status = device.Status;
        var rubies = (long)product.ruby_price * count;
        var tickets = (long)product.ticket_price * count;
        if (status.ruby < rubies) throw new RefusedException("not enough rubies for " + key);
        if (status.ticket < tickets) throw new RefusedException("not enough tickets for " + key);
        status.ruby -= (int)rubies;
        status.ticket -= (int)tickets;
        player.Owned[product.product_id] = count;
        return null;
    }

    // Episode "0" asks for the products of the whole story.
    private (string, byte[])? LocalProductList(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var episode = IntOr(call, "episode_id", 0);
        var owned = Player(device).Owned;
        var list = State.LocalProducts
            .Where(p => p is not null && p.drama_id == story && (episode == 0 || p.episode_id == episode))
            .Select(p => new LocalProduct
            {
                product_id = p.product_id, product_key = p.product_key, extra = p.extra, drama_id = p.drama_id,
                episode_id = p.episode_id, chapter_id = p.chapter_id, ruby_price = p.ruby_price, ticket_price = p.ticket_price,
                owned_count = owned.GetValueOrDefault(p.product_id),
            })
            .ToList();
        return Entry("080001", list);
    }
}
