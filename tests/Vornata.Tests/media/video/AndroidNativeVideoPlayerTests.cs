using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.VideoPlayback;

/// <summary>The Android back-end against a stand-in for the Java decoder, the blit plugin and the render thread.</summary>
public sealed class AndroidNativeVideoPlayerTests : IDisposable
{
    private const string Class = AndroidNativeVideoPlayer.javaClassName;
    private readonly VideoHost host = new();
    private readonly FakeAndroid device = new();

    public AndroidNativeVideoPlayerTests() => host.Playback.Android.Platform = device;

    public void Dispose() => host.Dispose();

    /// <summary>A player that opened a file; its Java decoder answers as the test sets it.</summary>
    private (AndroidNativeVideoPlayer Player, FakeJavaDecoder Java) Loaded()
    {
        var p = new AndroidNativeVideoPlayer(host.Playback.Android);
        Assert.True(p.LoadLocal("/sdcard/clip.mp4", false));
        return (p, device.Decoders[^1]);
    }

    /// <summary>A loaded player whose decoder is ready with the size known, up to the first textured frame.</summary>
    private (AndroidNativeVideoPlayer Player, FakeJavaDecoder Java) Textured(int width = 64, int height = 32)
    {
        var (p, java) = Loaded();
        (java.Ready, java.Width, java.Height) = (true, width, height);
        p.Update();
        device.RenderFrame();
        p.Update();
        Assert.True(p.IsReady());
        return (p, java);
    }

    [Theory]
    [InlineData(true, false, "true", true)]
    [InlineData(false, false, "true", false)]
    [InlineData(true, true, "true", false)]
    [InlineData(true, false, "false", false)]
    [InlineData(true, false, "throws", false)]
    public void AvailabilityIsCheckedOnceAndRemembered(bool gles, bool classMissing, string answer, bool expected)
    {
        device.Gles = gles;
        device.ClassMissing = classMissing;
        device.Available = answer == "throws" ? () => throw new InvalidOperationException("boom") : () => answer == "true";
        Assert.Equal(expected, host.Playback.Android.IsAvailable());
        // Whatever changes on the device afterwards, the first answer stands and nothing is asked again.
        device.Gles = !gles;
        device.ClassMissing = !classMissing;
        device.Available = () => !expected;
        var asked = device.Calls.Length;
        Assert.Equal(expected, host.Playback.Android.IsAvailable());
        Assert.Equal(asked, device.Calls.Length);
        Assert.Equal(gles ? classMissing ? [$"FindClass {Class}"] : [$"FindClass {Class}", "isAvailable"] : [], device.Calls);
    }

    [Fact]
    public void OnThisDesktopThereIsNoDeviceSideSoTheBackEndIsNeverChosen()
    {
        host.Playback.Android.Platform = null;
        Assert.False(host.Playback.Android.IsAvailable());
        Assert.False(new AndroidNativeVideoPlayer(host.Playback.Android).LoadLocal("clip.mp4", false));
        Assert.True(host.Playback.StaticInit());
        Assert.IsType<EngineVideoPlayer>(host.Playback.CreateImplementationForPath());
    }

    [Theory]
    [InlineData("null", null, false)]
    [InlineData("throws", "Unable to create android video: boom", false)]
    [InlineData("refuses", null, true)]
    [InlineData("videoWithPath", "unable to load android video java.lang.IllegalStateException", true)]
    public void ALoadThatFailsAnswersFalseLogsAndDropsTheJavaObject(string failure, string? error, bool madeObject)
    {
        device.NewDecoder = failure switch
        {
            "null" => () => null,
            "throws" => () => throw new InvalidOperationException("boom"),
            "refuses" => () => new FakeJavaDecoder(device) { Accept = false },
            _ => () => new FakeJavaDecoder(device) { ThrowFrom = failure },
        };
        var p = new AndroidNativeVideoPlayer(host.Playback.Android);
        Assert.False(p.LoadLocal("/sdcard/clip.mp4", true));
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Equal(failure == "null" ? ["Unable to create android video class"] : error is null ? [] : [error], errors);
        Assert.Equal(madeObject, device.Decoders.Count == 1 && device.Decoders[0].Disposed);
        Assert.Equal(-1, p.Id);
        Assert.Equal(0, host.Playback.Android.Count);
        p.Update();
        Assert.Empty(device.Pending);
    }

    [Fact]
    public void ItGoesFromLoadedToSizedToTexturedAndEveryFrameIsBlittedOnTheRenderThread()
    {
        var p = new AndroidNativeVideoPlayer(host.Playback.Android);
        Assert.False(p.LoadUrl("https://example.invalid/clip.mp4", false));
        Assert.True(p.LoadData([1, 2, 3], true));
        var java = device.Decoders.Single();
        Assert.Equal([$"FindClass {Class}", "isAvailable", $"FindClass {Class}", "videoWithData(byte[3], true)", "DeleteLocalRef"], device.Calls);
        Assert.Equal(0, p.Id);

        // Loaded: waiting for the Java player.
        device.ClearCalls();
        p.Update();
        p.Update();
        Assert.Equal(["isReady", "isReady"], device.Calls);
        Assert.Empty(device.Pending);

        // Ready, size not known yet: a negative width ends the frame before the height is asked.
        java.Ready = true;
        device.ClearCalls();
        p.Update();
        Assert.Equal(["isReady", "getVideoWidth"], device.Calls);

        // Sized: the creation is issued and the frame ends; the next frame starts the blits.
        (java.Width, java.Height) = (64, 32);
        device.ClearCalls();
        p.Update();
        Assert.Equal(["getVideoWidth", "getVideoHeight"], device.Calls);
        Assert.Equal(["create(0)"], device.Pending);
        Assert.True(host.Log.Contains("Called to create Blit"));
        p.Update();
        Assert.Equal(["create(0)", "update(0)"], device.Pending);
        Assert.False(p.IsReady());
        device.ClearCalls();
        device.RenderFrame();
        Assert.Equal(["render:AttachCurrentThread", "render:createGLESTexture", $"render:BindPlugin {AndroidNativeVideoPlayer.pluginName}",
            "render:Blit_Create 101", "render:Blit_Initialize 101 64x32 from #7", "render:AttachCurrentThread", "render:updateGLES"], device.Calls);

        // Textured: the external texture wraps the plugin's destination.
        device.ClearCalls();
        p.Update();
        Assert.True(p.IsReady());
        Assert.Equal((64, 32), (p.GetTexture()!.Width, p.GetTexture()!.Height));
        Assert.Equal(["CreateExternalTexture 64x32 #40"], device.Calls);

        // Frames are blitted while the decoder brings new ones; at the end of the video the last one stays.
        device.RenderFrame();
        java.FramesLeft = 2;
        device.ClearCalls();
        for (var i = 0; i < 3; i++)
        {
            p.Update();
            device.RenderFrame();
        }
        Assert.Equal(3, device.Calls.Count(c => c == "render:updateGLES"));
        Assert.Equal(2, device.Calls.Count(c => c == "render:Blit_Update 101"));
        Assert.True(p.IsReady());

        device.ClearCalls();
        p.SetVolume(0.2f);
        p.Play();
        p.Pause();
        p.Stop();
        Assert.Equal(["playVideo", "pauseVideo", "stopVideo"], device.Calls);

        // Released: the Java player on the main thread first, then the plugin before the surface on the render thread.
        var texture = p.GetTexture()!;
        device.ClearCalls();
        p.Release();
        Assert.Equal(["releaseVideo"], device.Calls);
        Assert.True(texture.IsDestroyed);
        Assert.Null(p.GetTexture());
        Assert.Equal(1, host.Playback.Android.Count);
        device.RenderFrame();
        Assert.Equal(["releaseVideo", "render:Blit_Destroy 101", "render:AttachCurrentThread", "render:releaseSurface", "render:DisposeRef"], device.Calls);
        Assert.Equal(0, host.Playback.Android.Count);
        Assert.Equal(-1, p.Id);
    }

    [Fact]
    public void ReleasedBeforeThePluginExistsItIsUnregisteredAtOnceWithoutTouchingTheSurface()
    {
        var (p, java) = Loaded();
        (java.Ready, java.Width, java.Height) = (true, 16, 16);
        p.Update(); // the creation is issued, but the render thread has not run it
        device.ClearCalls();
        p.Release();
        Assert.Equal(0, host.Playback.Android.Count);
        device.RenderFrame();
        Assert.DoesNotContain(device.Calls, c => c.Contains("releaseSurface") || c.Contains("Blit_"));
        Assert.Equal(["releaseVideo", "DisposeRef"], device.Calls);
    }

    [Fact]
    public void PlayersHaveTheirOwnIdsAndHandlesAndAnEventForAReleasedIdDoesNothing()
    {
        var (a, _) = Textured();
        var (b, javaB) = Textured();
        Assert.Equal((0, 1), (a.Id, b.Id));
        Assert.Contains("render:Blit_Initialize 101 64x32 from #7", device.Calls);
        Assert.Contains("render:Blit_Initialize 102 64x32 from #7", device.Calls);

        // b's update event is queued, then b goes; the event finds nobody.
        javaB.FramesLeft = 5;
        b.Update();
        b.Release();
        device.ClearCalls();
        device.RenderFrame();
        Assert.DoesNotContain(device.Calls, c => c.Contains("updateGLES") || c.Contains("Blit_Update"));
        Assert.Contains("render:Blit_Destroy 102", device.Calls);

        // Ids are never given twice.
        var (c, _) = Textured();
        Assert.Equal(2, c.Id);
        a.Release();
        c.Release();
        device.RenderFrame();
        Assert.Equal(0, host.Playback.Android.Count);
    }

    [Fact]
    public void AVideoWhoseSizeStaysZeroIsNeverBlittedNorReady()
    {
        var (p, java) = Loaded();
        (java.Ready, java.Width, java.Height) = (true, 0, 0);
        device.ClearCalls();
        for (var i = 0; i < 3; i++)
        {
            p.Update();
            Assert.Equal(["update(0)"], device.Pending);
            device.RenderFrame();
        }
        Assert.False(p.IsReady());
        Assert.DoesNotContain(device.Calls, c => c.StartsWith("render:", StringComparison.Ordinal));
        p.Release();
    }

    [Fact]
    public void FailuresOfTheJavaPlayerAreSwallowedLoggedOrRetriedAsEachNeeds()
    {
        var (p, java) = Loaded();

        // "isReady" throwing: the player keeps waiting, nothing logged.
        java.ThrowFrom = "isReady";
        java.Ready = true;
        p.Update();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        // Reading the size throwing: logged and read again next frame.
        java.ThrowFrom = "getVideoHeight";
        (java.Width, java.Height) = (8, 8);
        p.Update();
        Assert.True(host.Log.Contains("NativeVideoPlayer.Update java.lang.IllegalStateException"));
        Assert.Empty(device.Pending);
        // "createGLESTexture" throwing: the plugin gets source texture 0.
        java.ThrowFrom = "createGLESTexture";
        p.Update();
        Assert.Equal(["create(0)"], device.Pending);
        device.RenderFrame();
        Assert.Contains("render:Blit_Initialize 101 8x8 from #0", device.Calls);
        // "updateGLES" throwing: no blit that frame.
        java.ThrowFrom = "updateGLES";
        java.FramesLeft = 3;
        p.Update();
        device.RenderFrame();
        Assert.DoesNotContain("render:Blit_Update 101", device.Calls);
        // "releaseVideo" throwing: logged, and the release goes on.
        java.ThrowFrom = "releaseVideo";
        p.Release();
        Assert.True(host.Log.Contains("unable to release android video java.lang.IllegalStateException"));
        device.RenderFrame();
        Assert.Contains("render:releaseSurface", device.Calls);
        Assert.True(java.Disposed);
    }

    [Fact]
    public void WhereItIsAvailableTheFacadeChoosesItAndPlaysBytesThroughIt()
    {
        Assert.True(host.Playback.StaticInit());
        Assert.True(host.Log.Contains("NativeVideoPlayer: using Android implementation"));
        var player = new NativeVideoPlayer(host.Playback);
        var loaded = 0;
        Assert.True(player.Load([9, 9], false, () => loaded++));
        player.Play();
        var java = device.Decoders.Single();
        (java.Ready, java.Width, java.Height) = (true, 32, 16);
        for (var i = 0; i < 4 && loaded == 0; i++)
        {
            host.Frames();
            device.RenderFrame();
        }
        Assert.Equal(1, loaded);
        Assert.Equal((32, 16), (player.Width, player.Height));
        Assert.Contains("playVideo", device.Calls);
        // No temporary file: the decoder took the bytes.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("LoadData is not implemented", StringComparison.Ordinal));
        player.Release();
        device.RenderFrame();
        Assert.Equal(0, host.Playback.Android.Count);
    }
}
