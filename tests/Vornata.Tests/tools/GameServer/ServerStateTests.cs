using Vornata.GameServer;
using Vornata.Player;

namespace Vornata.Tests.Api;

public sealed class ServerStateTests
{
    [Fact]
    public void AStateFileKeepsBalancesSavesAndPurchasesForTheNextServer()
    {
        var file = Path.Combine(Path.GetTempPath(), "vornata-state-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            string uuid;
            using (var s = new PlaySession(p =>
            {
                p.State.UseFile(p.World, file);
                p.State.LocalProducts = [new Vornata.Api.LocalProduct { product_id = 1, product_key = "k1", drama_id = 42, episode_id = 100, chapter_id = 1, ruby_price = 4 }];
            }))
            {
                uuid = DeviceIdentity.GetOrCreateUuid();
                s.Load();
                s.Save(new Vornata.Player.Kestrin.SaveData { episodeId = "e1", chapterId = "c12" });
                s.Ok<bool>((ok, fail) => s.Api.RequestLocalPurchase("k1", 1, (_, _) => ok(true), fail));
            }

            using var next = GameServerHost.Start(new GameServerOptions { ClientSecret = "other" });
            next.World.State.UseFile(next.World, file);

            Assert.Equal(6, next.World.Devices[uuid].Status.ruby);
            var player = next.World.State.Players[uuid];
            Assert.Equal(2, Assert.Single(player.Saves).chapter_id);
            Assert.Equal(1, player.Owned[1]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AStateFileThatIsNotJsonIsRefusedWithItsName()
    {
        var file = Path.Combine(Path.GetTempPath(), "vornata-state-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{ not json");
        try
        {
            var world = new GameWorld();
            var error = Assert.Throws<InvalidDataException>(() => world.State.UseFile(world, file));
            Assert.Contains(file, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
