/*
 * Tests how NativeVideoPlayer picks a back-end, holds requests back until a picture exists, and
 * falls back when a load is refused. WithFakeBackEnd makes a host whose factory hands out
 * recording back-ends; a test then loads, marks the back-end ready, steps frames and reads the
 * recorded calls. A request made before the picture exists reaches the back-end during a later
 * frame, so the order load, BecomeReady, Frames matters. Players of one host share its Playback
 * object, which holds the back-end choice, the master volume and the count of live players.
 */
using Vornata.Player;

namespace Vornata.Tests.VideoPlayback;

// Pictures are decoded on threads in real time: other tests on the pool would starve them.
[Collection(Vornata.Tests.Support.ProcessStateCollection.Name)]
public class NativeVideoPlayerTests
{
    /// <summary>
    /// The caller must dispose the host, which also deletes the folder with the clip. The three
    /// bytes are no real video: the fake just records the path, so the file only has to exist.
    /// setUp runs before the player gets the back-end, so even the first load can be refused.
    /// </summary>
    private static (VideoHost Host, string File) WithFakeBackEnd(Action<FakeVideoBackEnd>? setUp = null, bool engineFallback = false)
    {
        var host = new VideoHost();
        host.Playback.UseImplementation(FakeVideoBackEnd.Factory(setUp), engineFallback);
        Directory.CreateDirectory(host.Root);
        var file = Path.Combine(host.Root, "clip.mp4");
        File.WriteAllBytes(file, [1, 2, 3]);
        return (host, file);
    }

    [Fact]
    public void OnThisDesktopTheChoiceFallsToTheEnginePlayer()
    {
        using var host = new VideoHost();
        Assert.False(AppleNativeVideoPlayer.IsAvailable());
        Assert.False(host.Playback.Android.IsAvailable());
        Assert.False(VlcVideoPlayer.IsAvailable());
        Assert.True(host.Playback.StaticInit());
        Assert.True(host.Playback.StaticInit());
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("NativeVideoPlayer: using ", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("NativeVideoPlayer: using engine implementation"));
        Assert.IsType<EngineVideoPlayer>(host.Playback.CreateImplementationForPath());
    }

    [Fact]
    public void PlayBeforeTheFirstFrameReachesTheBackEndOnceWhenTheFrameIsThere()
    {
        var (host, file) = WithFakeBackEnd();
        using var _ = host;
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        Assert.True(player.Load(file, false, () => loaded++));
        Assert.True(player.IsOpen());
        // Three requests while nothing can be shown leave just the last wish, Play. The back-end
        // must hear nothing in the three frames without a picture, then one Play and no Pause.
        player.Play();
        player.Pause();
        player.Play();
        host.Frames(3);
        var backEnd = FakeVideoBackEnd.Made.Single();
        Assert.Equal(0, backEnd.Count("Play") + backEnd.Count("Pause"));
        Assert.Equal(0, loaded);

        backEnd.BecomeReady(32, 16);
        host.Frames(3);
        Assert.Equal(1, backEnd.Count("Play"));
        Assert.Equal(0, backEnd.Count("Pause"));
        Assert.Equal(1, loaded);
        Assert.Same(backEnd.Texture, player.texture);
        Assert.Equal((32, 16), (player.Width, player.Height));

        // Open: requests go straight through, repeats are dropped.
        player.Pause();
        player.Pause();
        player.Play();
        // Skip(1) drops the Play sent at opening, so Pause, Pause, Play must leave one Pause and
        // one Play.
        Assert.Equal(["Pause", "Play"], backEnd.Calls.Where(c => c is "Play" or "Pause").Skip(1));
    }

    [Fact]
    public void AReadyBackEndWithoutTextureFiresTheCallbackOnceAndStartsWhenTheTextureComes()
    {
        var (host, file) = WithFakeBackEnd();
        using var _ = host;
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        player.Load(file, false, () => loaded++);
        player.Play();
        var backEnd = FakeVideoBackEnd.Made.Single();
        // Ready is set without BecomeReady, so there is no texture yet. The callback follows
        // readiness alone, while Play also waits for the texture; the later BecomeReady must add
        // one Play and no second callback.
        backEnd.Ready = true;
        host.Frames(2);
        Assert.Equal(1, loaded);
        Assert.Equal(0, backEnd.Count("Play"));
        backEnd.BecomeReady(8, 8);
        host.Frames(2);
        Assert.Equal(1, loaded);
        Assert.Equal(1, backEnd.Count("Play"));
    }

    [Fact]
    public void ASecondLoadStopsAndReleasesTheFirstAndFiresItsPendingCallback()
    {
        var (host, file) = WithFakeBackEnd();
        using var _ = host;
        var player = new NativeVideoPlayer(host.Playback);
        var first = 0;
        player.Load(file, false, () => first++);
        player.Play();
        var firstBackEnd = FakeVideoBackEnd.Made.Single();
        Assert.True(player.Load(file, true, null));
        // Loading again sends Stop before Release, even though the first back-end never became
        // ready. The interrupted load still fires its callback, so its caller is not left waiting.
        // Release alone, further down, sends no Stop.
        Assert.Equal(["Stop", "Release"], firstBackEnd.Calls.Where(c => c is "Stop" or "Release"));
        Assert.Equal(1, first);
        Assert.Equal(2, FakeVideoBackEnd.Made.Count);
        Assert.Equal(1, host.Playback.LivePlayerCount);
        // Only the updater of the open video is left.
        Assert.Single(host.Context.Scenes.LoadedScenes.SelectMany(s => s.Roots), a => a.Name == "VideoPlayer");

        player.Release();
        Assert.False(player.IsOpen());
        Assert.Equal(0, host.Playback.LivePlayerCount);
        Assert.DoesNotContain("Stop", FakeVideoBackEnd.Made[1].Calls);
        Assert.DoesNotContain(host.Context.Scenes.LoadedScenes.SelectMany(s => s.Roots), a => a.Name == "VideoPlayer" && !a.IsDestroyed);
    }

    [Fact]
    public void EveryLivePlayerHearsItsVolumeTimesTheMasterVolume()
    {
        var (host, file) = WithFakeBackEnd();
        using var _ = host;
        // Set before a back-end exists, this volume is handed over at load as 0.8 * 1. A master
        // volume of 0.5 then gives 0.8 * 0.5 = 0.4 here and 1 * 0.5 for the other player, whose
        // own later 0.2 gives 0.1.
        var a = new NativeVideoPlayer(host.Playback) { Volume = 0.8f };
        var b = new NativeVideoPlayer(host.Playback);
        a.Load(file, false, null);
        b.Load(file, false, null);
        var (ba, bb) = (FakeVideoBackEnd.Made[0], FakeVideoBackEnd.Made[1]);
        Assert.Equal(0.8f, ba.LastVolume, 5);
        host.Playback.SetVolume(0.5f);
        Assert.Equal(0.4f, ba.LastVolume, 5);
        Assert.Equal(0.5f, bb.LastVolume, 5);
        b.Volume = 0.2f;
        Assert.Equal(0.1f, bb.LastVolume, 5);
        b.Release();
        // Counted after the release, so one more call would mean that a released player still
        // hears the master volume.
        var calls = bb.Count("SetVolume");
        host.Playback.SetVolume(1f);
        Assert.Equal(calls, bb.Count("SetVolume"));
        Assert.Equal(0.8f, ba.LastVolume, 5);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("missing.mp4", false, true)]
    [InlineData("HTTP://example.invalid/clip.mp4", false, true)] // not a URL: looked up as a file
    [InlineData("https://example.invalid/clip.mp4", true, true)]
    public void PathsThatCannotBeOpenedAnswerFalse(string path, bool refusedUrl, bool callbackFired)
    {
        var (host, _) = WithFakeBackEnd(b => b.AcceptUrl = false);
        using var __ = host;
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        Assert.False(player.Load(path, false, () => loaded++));
        Assert.False(player.IsOpen());
        Assert.Equal(callbackFired ? 1 : 0, loaded);
        Assert.Equal(refusedUrl, host.Log.Contains("NativeVideoPlayer: LoadUrl is not implemented by " + typeof(FakeVideoBackEnd).FullName + ", using fallback"));
        Assert.Equal(refusedUrl ? 1 : 0, FakeVideoBackEnd.Made.Count);
    }

    [Fact]
    public void WithoutBackEndNothingOpensAndOnlyTheByteFormCallsBack()
    {
        using var host = new VideoHost();
        host.Playback.UseImplementation(null);
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        // The byte form fires the callback on failure and for null too, hence 2 after two calls;
        // the path form leaves the count at 2. The cast on null picks the byte overload.
        Assert.False(player.Load([1, 2], false, () => loaded++));
        Assert.False(player.Load((byte[]?)null, false, () => loaded++));
        Assert.Equal(2, loaded);
        Assert.False(player.Load(Path.Combine(host.Root, "x.mp4"), false, () => loaded++));
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void RefusedBytesAreWrittenOnceToATemporaryFileNamedByTheirDigest()
    {
        var (host, _) = WithFakeBackEnd(b => b.AcceptData = false);
        using var __ = host;
        byte[] bytes = [10, 20, 30, 40];
        var expected = Path.Combine(host.Context.Folders.CachePath, NativeVideoPlayer.Md5Hex(bytes) + ".mp4");
        var player = new NativeVideoPlayer(host.Playback);
        Assert.True(player.Load(bytes, true, null));
        Assert.Equal(bytes, File.ReadAllBytes(expected));
        Assert.Equal(expected, FakeVideoBackEnd.Made[^1].OpenedPath);
        // The refusing back-end is released by the path load, which opens a new one.
        Assert.Equal(2, FakeVideoBackEnd.Made.Count);
        Assert.Contains("Release", FakeVideoBackEnd.Made[0].Calls);
        Assert.True(host.Log.Contains("NativeVideoPlayer: LoadData is not implemented by " + typeof(FakeVideoBackEnd).FullName + ", using fallback"));

        // An old write time makes a rewrite visible: if the second load wrote the file again, the
        // stamp would move to the present.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(expected, stamp);
        Assert.True(new NativeVideoPlayer(host.Playback).Load(bytes, true, null));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(expected));

        // A file of the same name with other content is replaced.
        File.WriteAllBytes(expected, [9]);
        Assert.True(new NativeVideoPlayer(host.Playback).Load(bytes, true, null));
        Assert.Equal(bytes, File.ReadAllBytes(expected));
    }

    [Fact]
    public void BytesTakenByTheBackEndOpenAtOnce()
    {
        var (host, _) = WithFakeBackEnd();
        using var __ = host;
        var player = new NativeVideoPlayer(host.Playback);
        Assert.True(player.Load([1, 2, 3], false, null));
        Assert.Equal(["LoadData", "SetVolume"], FakeVideoBackEnd.Made.Single().Calls);
        Assert.False(Directory.Exists(host.Context.Folders.CachePath) && Directory.EnumerateFiles(host.Context.Folders.CachePath).Any());
    }

    [Fact]
    public void TheEnginePlayerOpensPathsWhenPreferredOrWhenItIsTheFallback()
    {
        var (host, _) = WithFakeBackEnd();
        using var __ = host;
        Assert.IsType<FakeVideoBackEnd>(host.Playback.CreateImplementationForPath());
        host.Playback.SetPreferEnginePlayer(true);
        Assert.IsType<EngineVideoPlayer>(host.Playback.CreateImplementationForPath());
        host.Playback.SetPreferEnginePlayer(false);
        // The preference has to be off again by now, or it alone would explain the engine player.
        // Even with a factory registered, engineFallback sends paths to the engine.
        host.Playback.UseImplementation(FakeVideoBackEnd.Factory(), engineFallback: true);
        Assert.IsType<EngineVideoPlayer>(host.Playback.CreateImplementationForPath());
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5HexIsLowerCaseWithoutSeparators(string text, string hex) =>
        Assert.Equal(hex, NativeVideoPlayer.Md5Hex(System.Text.Encoding.ASCII.GetBytes(text)));
}
