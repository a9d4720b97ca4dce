using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Video;

namespace Vornata.Tests.VideoPlayback;

/// <summary>The runtime's video player over a decoder that makes numbered pictures.</summary>
public class VideoTexturePlayerTests
{
    /// <summary>Pictures whose every byte is the picture's number, from 1 again at every open.</summary>
    private sealed class CountingDecoder(int width, int height, int frames, double rate) : IVideoFrameDecoder
    {
        public static int Opens;
        private int next;
        public int Width => width;
        public int Height => height;
        public double FrameRate => rate;
        public bool ReadFrame(byte[] frame)
        {
            if (next >= frames) return false;
            Array.Fill(frame, (byte)(next + 1));
            next++;
            return true;
        }
        public void Dispose() { }
    }

    private static VideoTexturePlayer NewPlayer(VideoHost host, int frames, bool loop = false, double rate = 10)
    {
        CountingDecoder.Opens = 0;
        return host.OpenPlayer(new VideoDecoders(_ => { CountingDecoder.Opens++; return new CountingDecoder(4, 2, frames, rate); }), loop);
    }

    private static int Shown(VideoTexturePlayer p) => VideoHost.Shown(p);

    [Fact]
    public void ThePictureFollowsThePlayingClockAndStaysAtTheEnd()
    {
        using var host = new VideoHost();
        var p = NewPlayer(host, 5);
        Assert.Equal(1, Shown(p));
        host.Frames(30); // paused: the clock stands
        Assert.Equal(1, Shown(p));
        p.Play();
        // 0.25 s at 10 pictures a second: the third picture is due.
        host.FramesUntil(() => p.Time >= 0.25);
        host.FramesUntil(() => Shown(p) >= 3, 2000);
        host.FramesUntil(() => p.Time >= 2);
        Assert.Equal(5, Shown(p));
    }

    [Fact]
    public void ALoopingVideoStartsAgainAndStopRewinds()
    {
        using var host = new VideoHost();
        var p = NewPlayer(host, 3, loop: true);
        p.Play();
        host.FramesUntil(() => CountingDecoder.Opens >= 2 && p.Time > 0.5);
        Assert.InRange(Shown(p), 1, 3);
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.Time);
        // Stopped, nothing is decoded until the next play, which starts from the first picture.
        var opens = CountingDecoder.Opens;
        host.Frames(5);
        Assert.Equal(opens, CountingDecoder.Opens);
        p.Play();
        host.FramesUntil(() => Shown(p) == 1);
        p.Pause();
        p.Rewind();
        host.FramesUntil(() => Shown(p) == 1);
    }

    [Fact]
    public void AVideoThatCannotBeOpenedOrHoldsNothingIsReportedOnce()
    {
        using var host = new VideoHost();
        var messages = new List<string>();
        var decoders = new VideoDecoders(path => path == "broken" ? throw new VideoDecodeException("no usable video stream") : new CountingDecoder(4, 2, 0, 10));
        foreach (var url in new[] { "broken", "empty.mp4", "" })
        {
            var p = new Actor("VideoPlayer").AddBehavior(new VideoTexturePlayer { Decoders = decoders });
            p.Failed += (_, m) => messages.Add(m);
            p.Source = url;
            p.Open();
            host.FramesUntil(() => p.Error is not null);
            host.Frames(3);
            Assert.False(p.IsReady);
        }
        Assert.Equal(["no usable video stream", "the video holds no picture", "no video address set"], messages);
    }

    [Fact]
    public void TheEngineBackEndBecomesReadyWithTheTextureOrAfterAnError()
    {
        using var host = new VideoHost();
        var decoders = new VideoDecoders(path => path.EndsWith("bad.mp4", StringComparison.Ordinal)
            ? throw new VideoDecodeException("broken file")
            : new CountingDecoder(4, 2, 2, 10));
        var good = new EngineVideoPlayer(decoders);
        Assert.True(good.LoadUrl("https://example.invalid/a.mp4", true));
        Assert.False(good.IsReady());
        Assert.Equal("VideoPlayer", good.PlayerObject!.Name);
        host.FramesUntil(good.IsReady);
        Assert.Equal((4, 2), (good.GetTexture()!.Width, good.GetTexture()!.Height));
        good.SetVolume(0.3f);
        Assert.Equal(0.3f, good.PlayerObject.GetBehavior<VideoTexturePlayer>()!.GetTrackVolume(0));
        var obj = good.PlayerObject;
        good.Release();
        Assert.True(obj.IsDestroyed);
        Assert.Null(good.GetTexture());

        var bad = new EngineVideoPlayer(decoders);
        Assert.True(bad.LoadLocal("bad.mp4", false)); // ".mp4" is opened without looking for the file
        host.FramesUntil(bad.IsReady);
        Assert.Null(bad.GetTexture());
        Assert.True(host.Log.Contains("WaitForPrepare broken file"));
        bad.Release();
    }

    [Theory]
    [InlineData("https://example.invalid/a.webm", false)]
    [InlineData("https://example.invalid/a.MP4", false)]
    [InlineData("https://example.invalid/a.mp4", true)]
    public void TheEngineBackEndTakesOnlyMp4Addresses(string url, bool taken)
    {
        using var host = new VideoHost();
        var b = new EngineVideoPlayer(new VideoDecoders(_ => new CountingDecoder(4, 2, 1, 10)));
        Assert.Equal(taken, b.LoadUrl(url, false));
        Assert.False(b.LoadData([1], false));
        b.Release();
    }

    [Fact]
    public void OtherLocalFilesAreCopiedToADigestNamedMp4Once()
    {
        using var host = new VideoHost();
        string? opened = null;
        var decoders = new VideoDecoders(path => { opened = path; return new CountingDecoder(4, 2, 1, 10); });
        Directory.CreateDirectory(host.Root);
        var source = Path.Combine(host.Root, "clip.MP4");
        byte[] content = [5, 6, 7];
        File.WriteAllBytes(source, content);
        var copy = Path.Combine(host.Context.Folders.CachePath, NativeVideoPlayer.Md5Hex(content) + ".mp4");

        var b = new EngineVideoPlayer(decoders);
        Assert.True(b.LoadLocal(source, false));
        host.FramesUntil(b.IsReady);
        Assert.Equal(copy, opened);
        Assert.Equal(content, File.ReadAllBytes(copy));
        b.Release();

        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(copy, stamp);
        var again = new EngineVideoPlayer(decoders);
        Assert.True(again.LoadLocal(source, false));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(copy));
        again.Release();

        Assert.False(new EngineVideoPlayer().LoadLocal(Path.Combine(host.Root, "missing.webm"), false));
    }
}
