using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Decoders;

public class TextureLoaderTests
{
    private sealed class MemoryProvider(Dictionary<string, byte[]> files) : ResourceProvider
    {
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            onData(files.TryGetValue(name, out var data) ? data : null);
    }

    [Theory]
    [InlineData("quad.png", true, 0)]
    [InlineData("quad.jpg", false, 48)]
    [InlineData("quad-alpha.bmp", true, 0)]
    public void PlatformFormatsDecodeBottomRowFirst(string file, bool alpha, int tolerance)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var texture = TextureLoader.Decode(Media.Read(file))!;
        Media.AssertQuad(texture, alpha, tolerance);
        Assert.Equal(TextureFormat.RGBA32, texture.Format);
    }

    [Fact]
    public void BmpKeepsItsPixelsReadableWithAMipChainWhilePngDropsThem()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var bmp = TextureLoader.Decode(Media.Read("quad-alpha.bmp"))!;
        Assert.True(bmp.IsReadable);
        Assert.Equal(4, bmp.MipCount);
        var png = TextureLoader.Decode(Media.Read("quad.png"))!;
        Assert.False(png.IsReadable);
        Assert.False(png.HasMipChain);
    }

    [Theory]
    [InlineData("quad.png")]
    [InlineData("quad.jpg")]
    public void ResolutionComesFromTheHeader(string file)
    {
        Assert.True(TextureLoader.GetResolution(Media.Read(file), out var w, out var h));
        Assert.Equal((8, 8), (w, h));
    }

    [Fact]
    public void JpegWithZeroFirstSegmentLengthCannotConfirmItsSize()
    {
        var bytes = Media.Read("quad.jpg");
        bytes[4] = 0;
        bytes[5] = 0;
        Assert.False(TextureLoader.GetResolution(bytes, out _, out _));
    }

    [Fact]
    public void EightByEightImageNeedsItsHeaderToAgree()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var bytes = Media.Read("quad.png");
        Assert.NotNull(TextureLoader.DecodeWithPlatform(bytes));
        // IHDR says 8 x 8 but the chunk type no longer reads IHDR: the size cannot be confirmed.
        var renamed = (byte[])bytes.Clone();
        renamed[12] = (byte)'i';
        Assert.Null(TextureLoader.DecodeWithPlatform(renamed));
    }

    [Fact]
    public void FifteenBytesNeverReachADecoderAndSixteenDo()
    {
        var png = Media.Read("quad.png");
        Assert.Null(TextureLoader.Decode(png[..15]));
        byte[] bm = [0x42, 0x4D, .. new byte[14]];
        Assert.Null(TextureLoader.Decode(bm));
        Assert.Null(TextureLoader.Decode(new byte[16]));
    }

    [Theory]
    [InlineData("quad.png")]
    [InlineData("quad.jpg")]
    [InlineData("quad-alpha.bmp")]
    public void TruncatedPlatformFilesFailCleanly(string file)
    {
        var bytes = Media.Read(file);
        foreach (var cut in new[] { 16, 40, bytes.Length / 2 })
            Assert.Null(TextureLoader.Decode(Media.Truncate(bytes, cut)));
    }

    [Theory]
    [InlineData("quad.png")]
    [InlineData("quad-lossless.webp")]
    [InlineData("quad-dxt5.dds")]
    [InlineData("odd-rgb.ktx")]
    [InlineData("quad32-top-rle.tga")]
    [InlineData("quad-alpha.bmp")]
    public void LoadNamesTheTextureAsRequestedAndCallsBackOnce(string file)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var name = "images/bg/" + file;
        ResourceProvider.provider = new MemoryProvider(new() { [name] = Media.Read(file) });
        var calls = new List<Texture?>();
        TextureLoader.Load(name, calls.Add);
        Assert.Single(calls);
        Assert.Equal(name, calls[0]!.Name);
    }

    /// <summary>Lends one array per read and scribbles over it once the callback returns, as a shared read buffer may.</summary>
    private sealed class LendingProvider(Dictionary<string, byte[]> files) : ResourceProvider
    {
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            LoadDataImplementation(name, (data, _, _) => onData(data));

        protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData)
        {
            if (!files.TryGetValue(name, out var file))
            {
                onData(null, 0, null);
                return;
            }
            var lent = (byte[])file.Clone();
            onData(lent, lent.Length, () => { });
            Array.Fill(lent, (byte)0xEE);
        }
    }

    [Fact]
    public void BackgroundDecodedLoadsReportOnceEachOnTheMainThreadInRequestOrder()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var files = new Dictionary<string, byte[]>
        {
            ["big.png"] = Media.Read("quad.png"), ["a.tga"] = Media.Read("quad32-top-rle.tga"),
            ["b.jpg"] = Media.Read("quad.jpg"), ["c.png"] = Media.Read("quad.png"),
        };
        var requested = new[] { "big.png", "a.tga", "missing.png", "b.jpg", "c.png" };
        var calls = new List<(string Name, Texture? Texture, int Thread)>();
        var provider = new LendingProvider(files) { Decoding = new BackgroundDecoding(ctx.Loop) };
        foreach (var name in requested)
            TextureLoader.Load(name, t => calls.Add((name, t, Environment.CurrentManagedThreadId)), provider);
        Assert.Empty(calls);
        // Wall time, not a frame count: with tests running side by side the pool may start the decoding late.
        for (var end = Environment.TickCount64 + 30_000; calls.Count < requested.Length && Environment.TickCount64 < end;)
        {
            ctx.RunFrames(1);
            Thread.Sleep(2);
        }
        ctx.RunFrames(3);

        Assert.Equal(requested, calls.Select(c => c.Name));
        Assert.All(calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
        Assert.Null(calls[2].Texture);
        foreach (var i in new[] { 0, 1, 4 })
        {
            Assert.Equal(requested[i], calls[i].Texture!.Name);
            Media.AssertQuad(calls[i].Texture!, alpha: true);
        }
        Media.AssertQuad(calls[3].Texture!, alpha: false, tolerance: 48);
    }

    // Wall time, not frames: with tests side by side the pool may start decoding late.
    private static void WaitUntilDecoded(TextureUploadQueue queue, int count)
    {
        for (var end = Environment.TickCount64 + 30_000; queue.DecodedCount < count && Environment.TickCount64 < end;) Thread.Sleep(2);
        Assert.Equal(count, queue.DecodedCount);
    }

    [Fact]
    public void SmallDecodedPicturesGoUpTogetherWhileALargeOneWaitsForAFrameOfItsOwn()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        // 1024 x 512 RGBA is the frame's whole byte budget: its storage gets a frame to itself.
        var large = PngEncoder.Encode(new PixelImage(1024, 512));
        var decoding = new BackgroundDecoding(ctx.Loop);
        var queue = decoding.Textures;
        // Only the byte budget counts here: a loaded machine may take the whole time budget on one upload.
        queue.FrameBudgetMs = 60_000;
        var files = new Dictionary<string, byte[]> { ["a.png"] = Media.Read("quad.png"), ["b.jpg"] = Media.Read("quad.jpg"), ["large.png"] = large };
        var requested = new[] { "a.png", "b.jpg", "a.png", "large.png" };
        var reported = new List<string>();
        foreach (var name in requested) TextureLoader.Load(name, _ => reported.Add(name), new MemoryProvider(files) { Decoding = decoding });
        WaitUntilDecoded(queue, requested.Length);

        ctx.RunFrames(1);
        Assert.Equal(requested[..3], reported);
        ctx.RunFrames(1);
        Assert.Equal(3, reported.Count);
        ctx.RunFrames(3);
        Assert.Equal(requested, reported);
    }

    [Fact]
    public void BehindALoadingScreenDecodedPicturesGoUpWholeInOneFrame()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        // Twice the frame's byte budget, and smaller ones after it.
        var files = new Dictionary<string, byte[]> { ["large.png"] = PngEncoder.Encode(new PixelImage(1024, 1024)), ["a.png"] = Media.Read("quad.png") };
        var requested = new[] { "large.png", "a.png", "a.png" };
        var reported = new List<(string Name, Texture? Texture)>();
        var decoding = new BackgroundDecoding(ctx.Loop);
        var queue = decoding.Textures;
        var provider = new MemoryProvider(files) { Decoding = decoding };
        // Only what the cover changes counts here, not how fast a loaded machine copies.
        queue.CoveredFrameBudgetMs = queue.FrameBudgetMs = 60_000;
        queue.StageCovered = true;
        foreach (var name in requested) TextureLoader.Load(name, t => reported.Add((name, t)), provider);
        WaitUntilDecoded(queue, requested.Length);

        ctx.RunFrames(1);
        Assert.Equal(requested, reported.Select(r => r.Name));
        Assert.Equal((1024, 1024), (reported[0].Texture!.Width, reported[0].Texture!.Height));

        // Uncovered, a large picture is spread over frames again.
        queue.StageCovered = false;
        reported.Clear();
        TextureLoader.Load("large.png", t => reported.Add(("large.png", t)), provider);
        WaitUntilDecoded(queue, 1);
        ctx.RunFrames(1);
        Assert.Empty(reported);
    }

    [Fact]
    public void CachedPackageTexturesAreReadInTheBackgroundAndStillReportOnceInRequestOrder()
    {
        using var t = new Resources.ResourceTestContext();
        var cache = t.Folder("cache");
        var infos = new List<ResourceInfo>();
        foreach (var (name, file, cached) in new[] { ("a.png", "quad.png", true), ("b.jpg", "quad.jpg", true), ("c.tga", "quad32-top-rle.tga", true), ("later.png", "quad.png", false) })
        {
            var bytes = Media.Read(file);
            // Unique content per name, so each has its own cache file.
            byte[] content = [.. bytes, .. Enumerable.Repeat((byte)infos.Count, 4)];
            var info = Resources.PackageCacheTests.Info(name, content);
            infos.Add(info);
            if (cached) File.WriteAllBytes(Path.Combine(cache, PackageResourceProvider.CacheFileName(info)!), content);
        }
        var provider = new PackageResourceProvider(infos, loadFromWeb: false, cache, null) { Decoding = new BackgroundDecoding(t.Ctx.Loop) };
        // Not in the package, cached, not cached and no download allowed.
        var requested = new[] { "a.png", "unknown.png", "b.jpg", "later.png", "c.tga" };
        var calls = new List<(string Name, Texture? Texture, int Thread)>();
        foreach (var name in requested)
            TextureLoader.Load(name, tex => calls.Add((name, tex, Environment.CurrentManagedThreadId)), provider);
        Assert.Empty(calls);
        for (var end = Environment.TickCount64 + 30_000; calls.Count < requested.Length && Environment.TickCount64 < end;)
        {
            t.Ctx.RunFrames(1);
            Thread.Sleep(2);
        }
        t.Ctx.RunFrames(3);

        Assert.Equal(requested, calls.Select(c => c.Name));
        Assert.All(calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
        Assert.Null(calls[1].Texture);
        Assert.Null(calls[3].Texture);
        Media.AssertQuad(calls[0].Texture!, alpha: true);
        Media.AssertQuad(calls[2].Texture!, alpha: false, tolerance: 48);
        Media.AssertQuad(calls[4].Texture!, alpha: true);
    }

    [Fact]
    public void MissingResourceAndMissingProviderGiveNone()
    {
        var calls = new List<Texture?>();
        TextureLoader.Load("nothing.png", calls.Add);
        TextureLoader.Load("nothing.png", calls.Add, new MemoryProvider(new()));
        Assert.Equal(new Texture?[] { null, null }, calls);
    }

    [Fact]
    public void DecodersIgnoreTheStaleTailOfALentBuffer()
    {
        byte[] lent = [.. Media.Read("quad24.tga"), .. Enumerable.Repeat((byte)0xEE, 300)];
        Media.AssertQuad(TgaDecoder.Decode(lent)!, alpha: false);
        byte[] png = [.. Media.Read("quad.png"), .. Enumerable.Repeat((byte)0xEE, 300)];
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        Media.AssertQuad(TextureLoader.Decode(png)!, alpha: true);
    }

    [Fact]
    public void BuiltInTexturesAreNotDestroyed()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        TextureLoader.DestroyTexture(null);
        TextureLoader.DestroyTexture(Texture.White);
        Assert.False(Texture.White.IsDestroyed);
        Assert.True(log.Contains("Tried to destroy built-in texture"));
        var own = TextureLoader.Decode(Media.Read("quad.png"))!;
        TextureLoader.DestroyTexture(own);
        Assert.True(own.IsDestroyed);
    }

    [Fact]
    public void LoaderLoadsOnlyTheFirstPathAndFreesItsTextureOnUnload()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        ResourceProvider.provider = new MemoryProvider(new() { ["a.png"] = Media.Read("quad.png"), ["b.png"] = Media.Read("quad.jpg") });
        var loader = new TextureLoader();
        var calls = 0;
        loader.Load(["a.png", "b.png"], () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("a.png", loader.asset!.Name);
        Assert.Equal(typeof(Texture), loader.GetAssetType());
        var texture = loader.asset;
        loader.Unload();
        Assert.True(texture.IsDestroyed);
        Assert.Null(loader.asset);
    }

    [Fact]
    public void CompressedFormatTheDeviceLacksIsRefusedWithALogLine()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        RenderWorld.Current.Recorder!.UnsupportedFormats.Add(TextureFormat.DXT5);
        Assert.Null(TextureLoader.Decode(Media.Read("quad-dxt5.dds")));
        Assert.True(log.Contains("DXT5 is not supported"));
    }

    [Fact]
    public void PixelFormatsNameTheTextureFormatsOfTheSameValue()
    {
        foreach (var format in Enum.GetValues<PixelFormat>())
            Assert.Equal(format.ToString(), ((TextureFormat)format).ToString());
        Assert.Equal(Enum.GetValues<PixelFormat>().Length, Enum.GetValues<TextureFormat>().Length);
    }
}
