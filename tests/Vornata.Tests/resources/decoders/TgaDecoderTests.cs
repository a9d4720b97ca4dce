using Vornata.Player;

namespace Vornata.Tests.Decoders;

public class TgaDecoderTests
{
    [Theory]
    [InlineData("quad24.tga", PixelFormat.RGB24, false)]
    [InlineData("quad24-top.tga", PixelFormat.RGB24, false)]
    [InlineData("quad24-rle.tga", PixelFormat.RGB24, false)]
    [InlineData("quad32.tga", PixelFormat.BGRA32, true)]
    [InlineData("quad32-top-rle.tga", PixelFormat.BGRA32, true)]
    public void FilesWrittenByImageMagickDecodeBottomRowFirst(string file, PixelFormat format, bool alpha)
    {
        var bytes = Media.Read(file);
        Assert.True(TgaDecoder.IsTga(bytes));
        var data = TgaDecoder.Decode(bytes)!;
        Assert.Equal(format, data.Format);
        Media.AssertQuad(data, alpha);
    }

    private static byte[] Tga(int width, int height, int depth, int type = 2, int descriptor = 0, int idLength = 0, params byte[] data)
    {
        var header = new byte[18 + idLength];
        header[0] = (byte)idLength;
        header[2] = (byte)type;
        header[12] = (byte)width; header[13] = (byte)(width >> 8);
        header[14] = (byte)height; header[15] = (byte)(height >> 8);
        header[16] = (byte)depth;
        header[17] = (byte)descriptor;
        return [.. header, .. data];
    }

    [Fact]
    public void RawTwentyFourBitPixelsTurnFromBlueGreenRedToRedGreenBlue()
    {
        var data = TgaDecoder.Decode(Tga(2, 1, 24, data: [1, 2, 3, 4, 5, 6]))!;
        Assert.Equal(PixelFormat.RGB24, data.Format);
        Assert.Equal(new byte[] { 3, 2, 1, 6, 5, 4 }, data.Data);
    }

    [Fact]
    public void TopOriginRowsAreExchangedAndAnOddMiddleRowStays()
    {
        var data = TgaDecoder.Decode(Tga(1, 3, 24, descriptor: 0x20, data: [1, 1, 1, 2, 2, 2, 3, 3, 3]))!;
        Assert.Equal(new byte[] { 3, 3, 3, 2, 2, 2, 1, 1, 1 }, data.Data);
    }

    [Fact]
    public void RunAndRawPacketsExpandAcrossRowEnds()
    {
        byte[] p = [10, 20, 30, 40];
        byte[] q = [50, 60, 70, 80];
        var data = TgaDecoder.Decode(Tga(5, 1, 32, type: 10, data: [0x82, .. p, 0x01, .. q, .. p]))!;
        Assert.Equal(PixelFormat.BGRA32, data.Format);
        Assert.Equal([.. p, .. p, .. p, .. q, .. p], data.Data);
    }

    [Fact]
    public void ImageIdIsSkipped()
    {
        var data = TgaDecoder.Decode(Tga(1, 1, 32, idLength: 5, data: [1, 2, 3, 4]))!;
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, data.Data);
    }

    [Fact]
    public void EightBitPassesTheHeaderTestButDoesNotDecodeAndSixteenBitIsNoTga()
    {
        var eight = Tga(1, 1, 8, data: [7]);
        Assert.True(TgaDecoder.IsTga(eight));
        Assert.Null(TgaDecoder.Decode(eight));
        Assert.False(TgaDecoder.IsTga(Tga(1, 1, 16, data: [7, 7])));
    }

    [Theory]
    [InlineData("quad24.tga")]
    [InlineData("quad24-rle.tga")]
    [InlineData("quad32-top-rle.tga")]
    public void TruncatedFilesFailCleanly(string file)
    {
        var bytes = Media.Read(file);
        foreach (var cut in new[] { 18, 19, bytes.Length / 2, bytes.Length - 1 })
            Assert.Null(TgaDecoder.Decode(Media.Truncate(bytes, cut)));
    }

    [Fact]
    public void RunPastTheImageEndFails()
    {
        Assert.Null(TgaDecoder.Decode(Tga(2, 1, 24, type: 10, data: [0x82, 1, 2, 3])));
    }

    [Fact]
    public void HugeSizeInATinyRunLengthFileIsRefusedBeforeAllocating()
    {
        Assert.Null(TgaDecoder.Decode(Tga(65535, 65535, 32, type: 10, data: [0xFF, 1, 2, 3, 4])));
    }
}
