using System.Buffers.Binary;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Decoders;

public class DdsTextureDecoderTests
{
    private static byte[] Dds(int width, int height, uint pfFlags, uint bitCount = 0, uint r = 0, uint g = 0, uint b = 0, uint a = 0,
        string? fourCC = null, uint? mipCount = null, bool mipFlag = false, byte[]? data = null)
    {
        var h = new byte[128];
        "DDS "u8.CopyTo(h);
        void W(int o, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(o), v);
        W(4, 124);
        W(8, mipFlag ? 0x20000u : 0);
        W(12, (uint)height);
        W(16, (uint)width);
        W(28, mipCount ?? 0);
        W(76, 32);
        W(80, pfFlags | (fourCC is null ? 0 : 4u));
        if (fourCC is not null) System.Text.Encoding.ASCII.GetBytes(fourCC).CopyTo(h, 84);
        W(88, bitCount);
        W(92, r); W(96, g); W(100, b); W(104, a);
        return [.. h, .. data ?? []];
    }

    [Theory]
    [InlineData("quad-dxt1.dds", PixelFormat.DXT1, 1, 32)]
    [InlineData("quad-dxt5.dds", PixelFormat.DXT5, 1, 64)]
    [InlineData("quad-dxt1-mips.dds", PixelFormat.DXT1, 4, 56)]
    public void BlockCompressedFilesUploadTheirBlocksAsStored(string file, PixelFormat format, int levels, int size)
    {
        var data = DdsTextureDecoder.Decode(Media.Read(file), -1)!;
        Assert.Equal((8, 8, format, levels, size), (data.Width, data.Height, data.Format, data.LevelCount, data.Data.Length));
        // The file's first block is the picture's top-left (red): the stored order is kept.
        var colour0 = data.Data[format == PixelFormat.DXT5 ? 8 : 0] | data.Data[format == PixelFormat.DXT5 ? 9 : 1] << 8;
        Assert.Equal(0xF800, colour0);
    }

    [Theory]
    [InlineData("quad-bgra.dds", PixelFormat.RGBA32, true)]
    [InlineData("quad-bgr.dds", PixelFormat.RGB24, false)]
    [InlineData("quad-rgb565.dds", PixelFormat.RGB565, false)]
    public void UncompressedFilesUploadInStoredRowOrderWithRedAndBlueExchanged(string file, PixelFormat format, bool alpha)
    {
        var data = DdsTextureDecoder.Decode(Media.Read(file), -1)!;
        Assert.Equal(format, data.Format);
        Assert.False(data.HasMipChain);
        // DDS rows run top-down and are not turned over, so row 0 of the upload is the picture's top.
        Media.AssertNear((255, 0, 0, 255), Media.Pixel(data, 1, 1), 0);
        Media.AssertNear((0, 255, 0, 255), Media.Pixel(data, 6, 1), 0);
        Media.AssertNear((0, 0, 255, 255), Media.Pixel(data, 1, 6), 0);
        Media.AssertNear((255, 255, 255, alpha ? 128 : 255), Media.Pixel(data, 6, 6), 0);
    }

    [Fact]
    public void MipCountCountsOnlyWithItsFlag()
    {
        var blocks = new byte[8 * 64 * 32 * 2];
        var flagged = DdsTextureDecoder.Decode(Dds(256, 128, 0, fourCC: "DXT1", mipCount: 9, mipFlag: true, data: blocks), -1)!;
        Assert.Equal((PixelFormat.DXT1, 9), (flagged.Format, flagged.LevelCount));
        var unflagged = DdsTextureDecoder.Decode(Dds(256, 128, 0, fourCC: "DXT1", mipCount: 9, data: blocks), -1)!;
        Assert.False(unflagged.HasMipChain);
    }

    [Fact]
    public void ThirtyTwoBitBlueGreenRedExchangesBytesZeroAndTwo()
    {
        var data = DdsTextureDecoder.Decode(Dds(2, 1, 0x41, 32, 0xFF0000, 0xFF00, 0xFF, 0xFF000000, data: [1, 2, 3, 4, 5, 6, 7, 8]), -1)!;
        Assert.Equal(PixelFormat.RGBA32, data.Format);
        Assert.Equal(new byte[] { 3, 2, 1, 4, 7, 6, 5, 8 }, data.Data);
    }

    [Fact]
    public void LuminanceAloneIsAlpha8AndWithTheAlphaOnlyFlagIsRefused()
    {
        var data = DdsTextureDecoder.Decode(Dds(2, 1, 0x20000, 8, data: [10, 20]), -1)!;
        Assert.Equal(PixelFormat.Alpha8, data.Format);
        Assert.Null(DdsTextureDecoder.Decode(Dds(2, 1, 0x20002, 8, data: [10, 20]), -1));
    }

    [Theory]
    [InlineData("DXT3")]
    [InlineData("DX10")]
    public void OtherFourCCCodesAreRefused(string code)
    {
        Assert.Null(DdsTextureDecoder.Decode(Dds(4, 4, 0, fourCC: code, data: new byte[16]), -1));
    }

    [Fact]
    public void SkippedLevelsHalveTheSize()
    {
        var bytes = Dds(8, 8, 0, fourCC: "DXT1", mipCount: 4, mipFlag: true, data: [.. new byte[32], .. Enumerable.Repeat((byte)7, 24)]);
        var data = DdsTextureDecoder.Decode(bytes, 1)!;
        Assert.Equal((4, 4, 3), (data.Width, data.Height, data.LevelCount));
        Assert.All(data.Data, b => Assert.Equal(7, b));
    }

    [Theory]
    [InlineData(20, 20, 20)]
    [InlineData(16, 20, 8)]
    public void ReductionIsSwitchedOffForBlocksThatWouldNotStayWhole(int width, int height, int uploadedWidth)
    {
        var levelSizes = TextureData.LevelSize(PixelFormat.DXT5, width, height) + TextureData.LevelSize(PixelFormat.DXT5, width / 2, height / 2);
        var bytes = Dds(width, height, 0, fourCC: "DXT5", mipCount: 2, mipFlag: true, data: new byte[levelSizes]);
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        Texture.ResolutionReduction = 1;
        try
        {
            var texture = DdsTextureDecoder.Load(bytes, -1)!;
            // A reduced texture keeps its nominal size; the level on the device is the smaller one.
            Assert.Equal(uploadedWidth, texture.Impl.GpuWidth);
            Assert.Equal(1, Texture.ResolutionReduction);
        }
        finally { Texture.ResolutionReduction = 0; }
    }

    [Fact]
    public void TruncatedFilesFailCleanly()
    {
        var bytes = Media.Read("quad-bgra.dds");
        foreach (var cut in new[] { 4, 100, 127, 128, 200, bytes.Length - 1 })
            Assert.Null(DdsTextureDecoder.Decode(Media.Truncate(bytes, cut), -1));
    }
}
