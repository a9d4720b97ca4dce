using System.Buffers.Binary;
using Vornata.Player;

namespace Vornata.Tests.Decoders;

public class KtxTextureDecoderTests
{
    private static byte[] Ktx(uint internalFormat, int width, int height, uint levels, byte[] keyValues, params byte[][] images)
    {
        var header = new byte[64];
        new byte[] { 0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), 0x04030201);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), internalFormat);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(36), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), height);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(56), levels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(60), keyValues.Length);
        var body = new List<byte>(header);
        body.AddRange(keyValues);
        foreach (var image in images)
        {
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, image.Length);
            body.AddRange(size);
            body.AddRange(image);
        }
        return body.ToArray();
    }

    private static byte[] Seq(int count, int start = 1) => Enumerable.Range(start, count).Select(i => (byte)i).ToArray();

    [Fact]
    public void RgbaLevelUploadsUnchanged()
    {
        var data = KtxTextureDecoder.Decode(Ktx(0x1908, 3, 2, 1, [], Seq(24)))!;
        Assert.Equal(PixelFormat.RGBA32, data.Format);
        Assert.Equal((3, 2, 1), (data.Width, data.Height, data.LevelCount));
        Assert.Equal(Seq(24), data.Data);
    }

    [Fact]
    public void PaddedRgbRowsAreCompacted()
    {
        byte[] level = [.. Seq(9), 0, 0, 0, .. Seq(9, 100), 0, 0, 0];
        var data = KtxTextureDecoder.Decode(Ktx(0x1907, 3, 2, 1, [], level))!;
        Assert.Equal(PixelFormat.RGB24, data.Format);
        Assert.Equal([.. Seq(9), .. Seq(9, 100)], data.Data);
    }

    [Fact]
    public void PaddedRgbMipLevelsAreCompactedAndPackedToo()
    {
        byte[] level0 = [.. Seq(9), 0, 0, 0, .. Seq(9, 100), 0, 0, 0];
        byte[] level1 = [.. Seq(3, 200), 0];
        var data = KtxTextureDecoder.Decode(Ktx(0x1907, 3, 2, 2, [], level0, level1))!;
        Assert.Equal(2, data.LevelCount);
        Assert.Equal([.. Seq(9), .. Seq(9, 100), .. Seq(3, 200)], data.Data);
    }

    [Fact]
    public void KeyValueDataIsSkipped()
    {
        var data = KtxTextureDecoder.Decode(Ktx(0x1908, 1, 1, 1, Seq(16, 50), [9, 8, 7, 6]))!;
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, data.Data);
    }

    [Fact]
    public void BigEndianFileAndUnlistedFormatsAreRefused()
    {
        var bytes = Ktx(0x1908, 1, 1, 1, [], [1, 2, 3, 4]);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), 0x04030201);
        Assert.Null(KtxTextureDecoder.Decode(bytes));
        Assert.Null(KtxTextureDecoder.Decode(Ktx(0x83F0, 4, 4, 1, [], new byte[8])));
    }

    [Fact]
    public void BlockCompressedLevelsKeepTheirMipChain()
    {
        var data = KtxTextureDecoder.Decode(Ktx(0x83F3, 8, 8, 4, [], new byte[64], new byte[16], new byte[16], new byte[16]))!;
        Assert.Equal(PixelFormat.DXT5, data.Format);
        Assert.True(data.HasMipChain);
        Assert.Equal(112, data.Data.Length);
    }

    [Fact]
    public void UnpaddedRgbFileWrittenByTheAstcToolsDecodesTopRowFirstAsStored()
    {
        // The tool writes rows without padding and top row first; the rows are uploaded as stored.
        var data = KtxTextureDecoder.Decode(Media.Read("odd-rgb.ktx"))!;
        Assert.Equal((3, 2, PixelFormat.RGB24), (data.Width, data.Height, data.Format));
        Media.AssertNear((255, 0, 0, 255), Media.Pixel(data, 0, 0), 40);
        Media.AssertNear((0, 0, 255, 255), Media.Pixel(data, 2, 0), 40);
        Media.AssertNear((255, 255, 255, 255), Media.Pixel(data, 0, 1), 40);
        Media.AssertNear((255, 0, 255, 255), Media.Pixel(data, 2, 1), 40);
    }

    [Theory]
    [InlineData("odd-rgb8.ktx")]
    [InlineData("quad-astc.ktx")]
    public void FilesInFormatsOutsideTheTableAreRefused(string file)
    {
        var bytes = Media.Read(file);
        Assert.True(KtxTextureDecoder.IsKtx(bytes));
        Assert.Null(KtxTextureDecoder.Decode(bytes));
    }

    [Fact]
    public void TruncatedFilesFailCleanly()
    {
        var bytes = Ktx(0x1908, 4, 4, 2, Seq(8), new byte[64], new byte[16]);
        for (var cut = 12; cut < bytes.Length; cut += 3)
            Assert.Null(KtxTextureDecoder.Decode(Media.Truncate(bytes, cut)));
    }

    [Fact]
    public void StaleTailOfALentBufferIsIgnored()
    {
        byte[] bytes = [.. Ktx(0x1908, 1, 1, 1, [], [1, 2, 3, 4]), .. Seq(40, 90)];
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, KtxTextureDecoder.Decode(bytes)!.Data);
    }
}
