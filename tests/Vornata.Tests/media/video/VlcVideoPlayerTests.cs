using System.Runtime.InteropServices;
using Vornata.Player;
using Vornata.Runtime.Render;
using Vornata.Tests.Support;

namespace Vornata.Tests.VideoPlayback;

/// <summary>A test that needs libVLC; the setup script installs it, so it runs in CI.</summary>
public sealed class LibVlcFactAttribute : FactAttribute
{
    public LibVlcFactAttribute()
    {
        if (!Present()) Skip = "libVLC is not installed";
    }

    private static bool Present()
    {
        foreach (var name in new[] { "libvlc.so.5", "libvlc.so", "libvlc" })
            if (NativeLibrary.TryLoad(name, out var h)) { NativeLibrary.Free(h); return true; }
        return false;
    }
}

[Collection(ProcessStateCollection.Name)]
public class VlcVideoPlayerTests
{
    [Fact]
    public void TheRepeatOptionIsGivenOnlyForALoopingVideo()
    {
        Assert.Equal(["--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}"], VlcVideoPlayer.Options(false));
        Assert.Equal([.. VlcVideoPlayer.Options(false), "--input-repeat=65545"], VlcVideoPlayer.Options(true));
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.999f, 99)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    public void VolumeGoesToLibVlcInWholePercentCutOff(float volume, int percent) =>
        Assert.Equal(percent, VlcVideoPlayer.VolumePercent(volume));

    [Fact]
    public void ItTakesNeitherAddressesNorBytesAndControlsNothingBeforeAPicture()
    {
        using var host = new VideoHost();
        var vlc = new VlcVideoPlayer();
        Assert.False(vlc.LoadUrl("https://example.invalid/a.mp4", false));
        Assert.False(vlc.LoadData([1, 2], false));
        Assert.False(vlc.IsReady());
        vlc.Play();
        vlc.Pause();
        vlc.Stop();
        vlc.Update();
        vlc.SetVolume(0.5f);
        vlc.Release();
        Assert.Null(vlc.GetTexture());
    }

    [Theory]
    [InlineData("libvornata-absent.so", "NativeVideoPlayer_VLC Library not found: ")]
    // A library that exists but is not libVLC lacks the functions.
    [InlineData("libc.so.6", "NativeVideoPlayer_VLC: required function not found in NativeVideoPlayer library: ")]
    public void WithoutAUsableLibraryOpeningWarnsAndAnswersFalse(string library, string warning)
    {
        using var host = new VideoHost();
        VlcNative.UseLibraries([library]);
        try
        {
            var vlc = new VlcVideoPlayer();
            Assert.False(vlc.LoadLocal(VideoDecodingTests.Clip, false));
            Assert.Contains(host.Log.Lines, l => l.Message.StartsWith(warning, StringComparison.Ordinal));
            vlc.Release();
        }
        finally { VlcNative.UseLibraries(null); }
    }

    [LibVlcFact]
    public void WithTheLibraryTheFirstPictureBecomesAnUprightRgbTexture()
    {
        using var host = new VideoHost();
        var vlc = new VlcVideoPlayer();
        Assert.True(vlc.LoadLocal(VideoDecodingTests.Clip, false));
        var end = Environment.TickCount64 + 10000;
        while (!vlc.IsReady() && Environment.TickCount64 < end)
        {
            vlc.Update();
            Thread.Sleep(5);
        }
        Assert.True(vlc.IsReady());
        var tex = vlc.GetTexture()!;
        // The size is the one libVLC proposes to the format callback, which may be scaled up from the file's.
        Assert.Equal(TextureFormat.RGB24, tex.Format);
        Assert.True(tex.Width >= 16 && tex.Height >= 16, $"{tex.Width}x{tex.Height}");
        var top = tex.ReadPixel(3, tex.Height - 1);
        var bottom = tex.ReadPixel(3, 0);
        Assert.True(top.R > 0.8f && top.B < 0.2f, $"top is {top}");
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom is {bottom}");
        // Paused at the first picture; the facade's requests reach libVLC from here on.
        vlc.SetVolume(0.5f);
        vlc.Play();
        for (var i = 0; i < 20; i++) { vlc.Update(); Thread.Sleep(5); }
        vlc.Pause();
        vlc.Stop();
        vlc.Release();
        Assert.Null(vlc.GetTexture());
    }
}
