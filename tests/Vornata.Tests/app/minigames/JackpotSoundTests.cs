using Vornata.Player.Kestrin;
using Vornata.Runtime.Storage;

namespace Vornata.Tests.App.Minigames;

public sealed class JackpotSoundTests
{
    private static int StoredMute(JackpotStage s) => new KeyValueStore(s.Ctx.Prefs.FilePath).GetInt(Jackpot.MuteKey, -7);

    [Fact]
    public void AStoredMuteStartsTheGameSilentAndUnmutingStoresItAndStartsTheMusic()
    {
        using var s = new JackpotStage(ctx => ctx.Prefs.SetInt(Jackpot.MuteKey, 1));
        s.Start();

        Assert.False(s.Game._muteBtn.Actor.ActiveSelf);
        Assert.True(s.Game._unmuteBtn.Actor.ActiveSelf);
        Assert.False(s.Game._bgmSource.Enabled);
        Assert.False(s.Game._sfxSource.Enabled);
        s.TapMachine();
        Assert.Single(s.Requests);
        Assert.Empty(s.Effects);

        s.User.TapControl(s.Game._unmuteBtn.Actor);

        Assert.Equal(0, StoredMute(s));
        Assert.True(s.Game._muteBtn.Actor.ActiveSelf);
        Assert.False(s.Game._unmuteBtn.Actor.ActiveSelf);
        Assert.True(s.Game._bgmSource.Enabled);
        Assert.True(s.Game._bgmSource.IsPlaying);
    }

    [Fact]
    public void MutingIsSavedAtOnceAndTheNextLaunchStartsSilent()
    {
        var root = Path.Combine(Path.GetTempPath(), "vornata-jackpot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new JackpotStage(root: root))
            {
                s.Start();
                Assert.True(s.Game._bgmSource.Enabled);
                Assert.True(s.Game._bgmSource.IsPlaying);
                s.User.TapControl(s.Game._muteBtn.Actor);
                Assert.Equal(1, StoredMute(s));
                Assert.False(s.Game._bgmSource.IsPlaying);
            }
            using (var s = new JackpotStage(root: root))
            {
                s.Start();
                Assert.False(s.Game._sfxSource.Enabled);
                Assert.True(s.Game._unmuteBtn.Actor.ActiveSelf);
            }
        }
        finally
        {
            JackpotStage.DeleteFolder(root);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void AnyStoredValueButOneLeavesTheSoundOn(int stored)
    {
        using var s = new JackpotStage(ctx => ctx.Prefs.SetInt(Jackpot.MuteKey, stored));
        s.Start();
        Assert.True(s.Game._sfxSource.Enabled);
        s.TapMachine();
        Assert.Equal(["click003"], s.Effects);
        Assert.Equal(0, StoredMute(s));
    }
}
