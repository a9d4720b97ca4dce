/*
 * Checks how capture textures are sized and how temporary textures are pooled, along with reading
 * the system memory figure from a meminfo file. CaptureTexturePool.Plan derives size and format
 * from the device limits, and Get has to deliver just that. The tests that use DeviceInfo.Current
 * or RenderWorld.Current create a runtime context first and dispose it at the end.
 */
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Render;

public class RenderTexturePoolTests
{
    private static RuntimeContext NewContext() => RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });

    /// <summary>
    /// The longer side is capped and the other scaled and cut to a whole number: 3000 × 1000
    /// becomes 2048 × 682, or 1024 × 341 with 1536 MB. Low memory also selects a 16-bit format
    /// unless precision is kept or the device lacks it.
    /// </summary>
    public static IEnumerable<object[]> Plans => new object[][]
    {
        // memory MB, max texture, width, height, prefer16, keepPrecision, alpha, 16-bit supported -> size and format
        [4096, 4096, 3000, 1000, false, false, true, true, 2048, 682, RenderTextureFormat.Default],
        [1536, 4096, 3000, 1000, false, false, true, true, 1024, 341, RenderTextureFormat.ARGB4444],
        [1536, 4096, 3000, 1000, false, false, true, false, 1024, 341, RenderTextureFormat.Default],
        [1536, 4096, 3000, 1000, false, true, true, true, 1024, 341, RenderTextureFormat.Default],
        [4096, 4096, 1000, 3000, false, false, true, true, 682, 2048, RenderTextureFormat.Default],
        [4096, 4096, 3000, 3000, false, false, true, true, 2048, 2048, RenderTextureFormat.Default],
        [4096, 1024, 1280, 720, true, false, false, true, 1024, 576, RenderTextureFormat.RGB565],
        [4096, 4096, 1280, 720, false, false, false, true, 1280, 720, RenderTextureFormat.Default],
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void CaptureSizeIsCappedAndLowMemoryPrefersSixteenBits(int memory, int maxSize, int w, int h, bool prefer16,
        bool keep, bool alpha, bool sixteenOk, int ew, int eh, RenderTextureFormat ef)
    {
        using var ctx = NewContext();
        var device = DeviceInfo.Current;
        device.SystemMemoryMB = memory;
        device.MaxTextureSize = maxSize;
        device.OverrideRenderTextureFormat(RenderTextureFormat.ARGB4444, sixteenOk);
        device.OverrideRenderTextureFormat(RenderTextureFormat.RGB565, sixteenOk);
        Assert.Equal((ew, eh, ef), CaptureTexturePool.Plan(device, w, h, prefer16, keep, alpha));
        // Get works from the same device values, so the texture must match the plan.
        var rt = CaptureTexturePool.Get(w, h, prefer16, keep, alpha);
        Assert.Equal((ew, eh, ef), (rt.Width, rt.Height, rt.Format));
        CaptureTexturePool.Release(rt);
    }

    [Fact]
    public void ReleasedTemporaryIsReusedThenFreedWhenLeftUnused()
    {
        using var ctx = NewContext();
        var world = RenderWorld.Current;
        world.TemporaryKeepFrames = 2;
        var a = RenderTexture.GetTemporary(64, 32);
        var b = RenderTexture.GetTemporary(64, 32);
        // Both textures are in use, so an equal request can't share one.
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a); // twice is harmless
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        // The format is part of the match, so a differing one yields another texture.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, RenderTextureFormat.RGB565));
        RenderTexture.ReleaseTemporary(null);

        RenderTexture.ReleaseTemporary(b);
        // With two frames to keep, b survives both and goes on the third; a was handed out again
        // and so stays.
        ctx.RunFrames(2);
        Assert.False(b.IsDestroyed);
        ctx.RunFrames(1);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void ReadsMemTotalFromMeminfo()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "MemFree:  100 kB\nMemTotal:       16303984 kB\n");
            // 16303984 / 1024 is 15921.86, cut to 15921. A file without a MemTotal entry gives the
            // fallback of 4096.
            Assert.Equal(15921, DeviceInfo.ReadMemTotalMB(path));
            File.WriteAllText(path, "garbage\n");
            Assert.Equal(4096, DeviceInfo.ReadMemTotalMB(path));
        }
        finally { File.Delete(path); }
    }
}
