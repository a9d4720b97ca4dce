using Vornata.Player;
using Vornata.Runtime.Video;

namespace Vornata.Tests.VideoPlayback;

public class VideoDecodingTests
{
    internal static readonly string Clip = Path.Combine(AppContext.BaseDirectory, "fixtures", "media", "clip-16x16-10f.mp4");

    private static void AssertNear(int expected, byte actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 6, $"{what}: expected about {expected}, got {actual}");

    [FfmpegFact]
    public void TheFfmpegPipeGivesEveryPictureBottomRowFirst()
    {
        using var decoder = FfmpegPipeDecoder.Open(Clip);
        Assert.Equal((16, 16), (decoder.Width, decoder.Height));
        Assert.Equal(10, decoder.FrameRate, 3);
        var frame = new byte[16 * 16 * 4];
        var count = 0;
        while (decoder.ReadFrame(frame))
        {
            // Row 0 is the bottom of the picture (blue); row 15 the top (red, green rising by 25 a picture).
            var bottom = frame.AsSpan(0, 4);
            var top = frame.AsSpan(15 * 16 * 4 + 3 * 4, 4);
            AssertNear(0, bottom[0], $"picture {count} bottom red");
            AssertNear(255, bottom[2], $"picture {count} bottom blue");
            AssertNear(255, top[0], $"picture {count} top red");
            AssertNear(count * 25, top[1], $"picture {count} top green");
            AssertNear(0, top[2], $"picture {count} top blue");
            Assert.Equal(255, top[3]);
            count++;
        }
        Assert.Equal(10, count);
    }

    [FfmpegFact]
    public void AFileThatIsNoVideoCannotBeOpened()
    {
        var path = Path.Combine(Path.GetTempPath(), "vornata-not-a-video-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
        try
        {
            Assert.Throws<VideoDecodeException>(() => FfmpegPipeDecoder.Open(path));
            Assert.Throws<VideoDecodeException>(() => FfmpegPipeDecoder.Open(path + ".missing"));
        }
        finally { File.Delete(path); }
    }

    [FfmpegFact]
    public void APlaylistPosingAsAVideoCannotMakeTheDecoderReadAnotherFile()
    {
        using var host = new VideoHost();
        Directory.CreateDirectory(host.Root);
        var playlist = Path.Combine(host.Root, "clip.mp4");
        File.WriteAllText(playlist, $"#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1,\nfile:{Clip}\n#EXT-X-ENDLIST\n");
        Assert.Throws<VideoDecodeException>(() => FfmpegPipeDecoder.Open(playlist));
    }

    [FfmpegFact]
    public void AFileWhoseNameLooksLikeAnOptionIsStillReadAsAFile()
    {
        using var host = new VideoHost();
        Directory.CreateDirectory(host.Root);
        var odd = Path.Combine(host.Root, "-y;echo hi|.mp4");
        File.Copy(Clip, odd);
        using var decoder = FfmpegPipeDecoder.Open(odd);
        Assert.True(decoder.ReadFrame(new byte[16 * 16 * 4]));
    }

    [FfmpegFact]
    public void TheEnginePlayerShowsTheFirstPictureOfARealVideoAndPlaysOn()
    {
        using var host = new VideoHost();
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        Assert.True(player.Load(Clip, false, () => loaded++));
        player.Play();
        host.FramesUntil(() => loaded == 1);
        var tex = player.texture!;
        Assert.Equal((16, 16), (tex.Width, tex.Height));
        var top = tex.ReadPixel(3, 15);
        AssertNear(255, (byte)(top.R * 255 + 0.5f), "first picture top red");
        AssertNear(0, (byte)(top.G * 255 + 0.5f), "first picture top green");
        // At 10 pictures a second, half a second later the fifth or so is shown.
        host.FramesUntil(() => tex.ReadPixel(3, 15).G * 255 > 80);
        player.Release();
    }
}
