using Vornata.Player;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Video;

namespace Vornata.Tests.VideoPlayback;

/// <summary>The runtime's video player with a sound track: the sound goes to the mixer and leads the pictures.</summary>
// Sound and pictures run on decoding threads in real time: other tests on the pool would starve them.
[Collection(Vornata.Tests.Support.ProcessStateCollection.Name)]
public class VideoSoundTests
{
    private const double Rate = 10;

    /// <summary>Pictures whose every byte is their number in the pass, from 1.</summary>
    private sealed class Pictures(int count, bool sound) : IVideoFrameDecoder
    {
        private int next;
        public int Width => 4;
        public int Height => 2;
        public double FrameRate => Rate;
        public bool HasSound => sound;
        public bool ReadFrame(byte[] frame)
        {
            if (next >= count) return false;
            Array.Fill(frame, (byte)++next);
            return true;
        }
        public void Dispose() { }
    }

    /// <summary>A constant level for the given length.</summary>
    private sealed class Level(double seconds, float level) : IVideoSoundDecoder
    {
        private long left = (long)(seconds * AudioSystem.OutputRate);
        public int Read(float[] buffer)
        {
            var n = (int)Math.Min(left, buffer.Length / 2);
            Array.Fill(buffer, level, 0, n * 2);
            left -= n;
            return n;
        }
        public void Dispose() { }
    }

    private static VideoTexturePlayer Open(VideoHost host, int pictures, double soundSeconds, bool loop = false)
    {
        return host.OpenPlayer(new VideoDecoders(_ => new Pictures(pictures, soundSeconds > 0), _ => new Level(soundSeconds, 0.5f)), loop);
    }

    private static int Shown(VideoTexturePlayer p) => VideoHost.Shown(p);

    private static double SoundSeconds(VideoTexturePlayer p) => p.Sound!.Position.Frame / (double)AudioSystem.OutputRate;

    [Fact]
    public void TheSoundPlaysAtTheTrackVolumeAndNoPictureComesBeforeItsSound()
    {
        using var host = new VideoHost();
        var last = float.NaN;
        AudioSystem.Current.Tap = block => last = block[^2];
        var p = Open(host, 20, 2.0);
        host.Frames(10);
        Assert.Equal(0f, last); // not playing yet
        Assert.Equal(0, p.Sound!.Position.Frame);

        p.SetTrackVolume(0, 0.5f);
        p.Play();
        var worst = 0.0;
        host.FramesUntil(() =>
        {
            // Picture n (from 1) is the one of time (n - 1) / rate.
            var ahead = (Shown(p) - 1) / Rate - SoundSeconds(p);
            worst = Math.Max(worst, ahead);
            return SoundSeconds(p) >= 1.5;
        });
        Assert.True(worst <= 1e-6, $"a picture came {worst} s before its sound");
        host.FramesUntil(() => Shown(p) == 16);
        Assert.Equal(0.25f, last, 0.0001f);

        p.Pause();
        var held = p.Sound.Position;
        host.Frames(10);
        Assert.Equal(0f, last);
        Assert.Equal(held, p.Sound.Position);
        Assert.Equal(16, Shown(p));

        p.SetTrackVolume(0, 1f);
        p.Play();
        host.Frames(2);
        Assert.Equal(0.5f, last, 0.0001f);
    }

    [Theory]
    // A sound pass longer than the pictures: the next pass's first picture waits for the sound to come round,
    [InlineData(1.0, 0, 0.8, 5)]
    // and then its pictures follow the sound again.
    [InlineData(1.0, 1, 0.25, 3)]
    // A shorter one: the pictures the sound has left behind are skipped.
    [InlineData(0.3, 3, 0.05, 1)]
    public void ALoopingVideosPicturesFollowTheSoundsPass(double soundSeconds, int pass, double at, int expected)
    {
        using var host = new VideoHost();
        var p = Open(host, 5, soundSeconds, loop: true);
        p.Play();
        host.FramesUntil(() => p.Sound!.Position.Pass > pass || (p.Sound.Position.Pass == pass && SoundSeconds(p) >= at));
        var held = p.Sound!.Position;
        // The decoder catches up while the sound stands; frames of no time then show what is due.
        host.StillFramesUntil(() => Shown(p) == expected);
        Assert.Equal(held, p.Sound.Position);
        Assert.Equal(pass, p.Sound.Position.Pass);
        Assert.Equal(expected, Shown(p));
    }

    [Fact]
    public void AfterTheSoundEndsThePicturesGoOnByTheFrameClock()
    {
        using var host = new VideoHost();
        var p = Open(host, 20, 0.5);
        p.Play();
        host.FramesUntil(() => p.Sound!.Finished);
        host.FramesUntil(() => Shown(p) == 20);
    }

    [Fact]
    public void AVideoWithoutSoundAddsNothingToTheMix()
    {
        using var host = new VideoHost();
        var loud = false;
        AudioSystem.Current.Tap = block => loud |= block.ContainsAnyExcept(0f);
        var p = Open(host, 5, 0);
        p.Play();
        Assert.True(p.Sound!.Finished);
        host.FramesUntil(() => Shown(p) == 5);
        Assert.False(loud);
    }
    [Fact]
    public void TheEngineBackEndsStopRewindsTheSoundWithThePicturesAndReleaseSilencesIt()
    {
        using var host = new VideoHost();
        var last = float.NaN;
        AudioSystem.Current.Tap = block => last = block[^2];
        var b = new EngineVideoPlayer(new VideoDecoders(_ => new Pictures(20, true), _ => new Level(2.0, 0.5f)));
        Assert.True(b.LoadUrl("https://example.invalid/a.mp4", false));
        host.FramesUntil(b.IsReady);
        var p = b.PlayerObject!.GetBehavior<VideoTexturePlayer>()!;
        b.SetVolume(0.4f);
        b.Play();
        host.FramesUntil(() => SoundSeconds(p) > 0.5 && Shown(p) > 5);
        Assert.Equal(0.2f, last, 0.0001f);

        b.Stop();
        host.Frames(3);
        Assert.Equal(0f, last);
        Assert.Equal((0, 0L), p.Sound!.Position);
        b.Play();
        host.FramesUntil(() => last > 0);
        Assert.True(SoundSeconds(p) < 0.2, $"sound at {SoundSeconds(p)} s after the restart");
        // The first pictures of the new pass may come a little after the sound; it stands meanwhile.
        host.StillFramesUntil(() => Shown(p) is >= 1 and <= 2);
        Assert.InRange(Shown(p), 1, 2);

        b.Release();
        host.Frames(3);
        Assert.Equal(0f, last);
    }
}
