using System.Buffers.Binary;
using System.Text;
using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Decoders;

public class WebPAndHeicTests
{
    [Theory]
    [InlineData("quad-lossless.webp", 0)]
    [InlineData("quad-lossy-alpha.webp", 24)]
    public void FilesWrittenByCwebpDecodeBottomRowFirst(string file, int tolerance)
    {
        var bytes = Media.Read(file);
        Assert.True(WebPTextureLoader.IsWebP(bytes));
        var data = WebPTextureLoader.Decode(bytes)!;
        Assert.Equal(PixelFormat.RGBA32, data.Format);
        Media.AssertQuad(data, alpha: true, tolerance);
    }

    private static byte[] Riff(params (string Tag, byte[] Payload)[] chunks)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes("RIFF\0\0\0\0WEBP"));
        foreach (var (tag, payload) in chunks)
        {
            body.AddRange(Encoding.ASCII.GetBytes(tag));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, payload.Length);
            body.AddRange(size);
            body.AddRange(payload);
            if (payload.Length % 2 == 1) body.Add(0);
        }
        return body.ToArray();
    }

    [Fact]
    public void LosslessHeaderMeasuresFromItsFourSizeBytes()
    {
        Assert.True(WebPTextureLoader.GetSize(Riff(("VP8L", [0x2F, 0x3F, 0x00, 0x00, 0x00, 0, 0, 0])), out var w, out var h));
        Assert.Equal((64, 1), (w, h));
    }

    [Fact]
    public void LossyKeyFrameDropsTheScaleBitsAndAlphaChunksAreSkipped()
    {
        byte[] vp8 = [0, 0, 0, 0x9D, 0x01, 0x2A, 0x40, 0x01, 0xF0, 0x40, 0, 0];
        var bytes = Riff(("VP8X", new byte[10]), ("ALPH", new byte[5]), ("VP8 ", vp8));
        Assert.True(WebPTextureLoader.GetSize(bytes, out var w, out var h));
        Assert.Equal((320, 240), (w, h));
    }

    [Fact]
    public void HugeSizeInATinyFileIsRefusedBeforeAllocating()
    {
        var bytes = Riff(("VP8L", [0x2F, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0, 0]));
        Assert.True(WebPTextureLoader.GetSize(bytes, out var w, out var h));
        Assert.Equal((16384, 16384), (w, h));
        var called = false;
        Assert.Null(WebPTextureLoader.Decode(bytes, (_, _, _) => called = true));
        Assert.False(called);
    }

    [Fact]
    public void TwentyByteFileIsRecognisedButNotMeasured()
    {
        var bytes = Encoding.ASCII.GetBytes("RIFF\0\0\0\0WEBPVP8L\0\0\0\0");
        Assert.True(WebPTextureLoader.IsWebP(bytes));
        Assert.False(WebPTextureLoader.GetSize(bytes, out _, out _));
        Assert.Null(WebPTextureLoader.Decode(bytes));
    }

    [Theory]
    [InlineData("quad-lossless.webp")]
    [InlineData("quad-lossy-alpha.webp")]
    public void TruncatedFilesFailCleanly(string file)
    {
        var bytes = Media.Read(file);
        for (var cut = 16; cut < bytes.Length; cut += 7)
            Assert.Null(WebPTextureLoader.Decode(Media.Truncate(bytes, cut)));
    }

    [Fact]
    public void MissingLibraryAndMissingFunctionAreLogged()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        var bytes = Media.Read("quad-lossless.webp");
        Assert.Null(WebPTextureLoader.Decode(bytes, (_, _, _) => throw new DllNotFoundException("no libwebp")));
        Assert.Null(WebPTextureLoader.Decode(bytes, (_, _, _) => throw new EntryPointNotFoundException("no entry")));
        Assert.True(log.Contains("WebP Library not found: no libwebp"));
        Assert.True(log.Contains("LoadWebP function not found in WebP library: no entry"));
    }

    [Fact]
    public void FlipRowsReversesRowOrder()
    {
        Assert.Equal(new byte[] { 5, 6, 3, 4, 1, 2 }, WebPTextureLoader.FlipRows([1, 2, 3, 4, 5, 6], 2, 3));
    }

    private static byte[] Box(string type, params byte[][] content)
    {
        var payload = content.SelectMany(c => c).ToArray();
        var box = new byte[8 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(box, box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        payload.CopyTo(box, 8);
        return box;
    }

    private static byte[] Heic(string brand, uint width, uint height, bool withMeta = true)
    {
        var ispe = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(ispe.AsSpan(4), width);
        BinaryPrimitives.WriteUInt32BigEndian(ispe.AsSpan(8), height);
        var ftyp = Box("ftyp", Encoding.ASCII.GetBytes(brand + "\0\0\0\0mif1heic"));
        var meta = Box("meta", new byte[4], Box("hdlr", new byte[12]), Box("iprp", Box("ipco", Box("colr", new byte[6]), Box("ispe", ispe))));
        return withMeta ? [.. ftyp, .. meta] : [.. ftyp, .. Box("mdat", new byte[16])];
    }

    [Fact]
    public void HeicIsMeasuredLoggedAndRefused()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        var bytes = Heic("mif1", 4032, 3024);
        Assert.True(HeicImageProbe.IsHeic(bytes));
        Assert.True(HeicImageProbe.GetSize(bytes, out var w, out var h));
        Assert.Equal((4032, 3024), (w, h));
        Assert.Null(TextureLoader.Decode(bytes));
        Assert.True(log.Contains("HEIC is not supported on this platform"));

        log.Clear();
        Assert.Null(HeicImageProbe.Load(Heic("heic", 1, 1, withMeta: false)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void HeicSizeKeepsTheLowerSixteenBits()
    {
        Assert.True(HeicImageProbe.GetSize(Heic("heic", 70000, 10), out var w, out _));
        Assert.Equal(4464, w);
    }

    [Fact]
    public void OtherBrandsAreNotHeic()
    {
        Assert.False(HeicImageProbe.IsHeic(Heic("avif", 4, 4)));
    }

    [Fact]
    public void TruncatedHeicIsNotMeasured()
    {
        var bytes = Heic("heic", 64, 64);
        for (var cut = 12; cut < bytes.Length; cut++)
            Assert.False(HeicImageProbe.GetSize(Media.Truncate(bytes, cut), out _, out _));
    }
}
