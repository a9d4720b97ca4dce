using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using StbImageSharp;
using Vornata.Player;

namespace Vornata.Tests.Decoders;

public class PngRowDecoderTests
{
    private const int W = 13, H = 10;

    /// <summary>
    /// A 13 x 10 PNG of random samples whose rows cycle through all five filters, so each filter meets rows of
    /// one to four bytes a pixel and a row end that is not a whole vector.
    /// </summary>
    private static byte[] Png(int colour, int depth = 8, bool colourKey = false, bool unknownFilter = false, bool halfData = false)
    {
        var random = new Random(colour * 31 + depth);
        var channels = colour switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var bpp = channels * depth / 8;
        var stride = W * bpp;
        var raw = new byte[H * (stride + 1)];
        var prev = new byte[stride];
        for (var y = 0; y < H; y++)
        {
            var row = new byte[stride];
            random.NextBytes(row);
            if (colour == 3) for (var i = 0; i < stride; i++) row[i] %= 6;
            var filter = y % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Math.Abs(b - c) <= Math.Abs(a - c) && Math.Abs(b - c) <= Math.Abs(a + b - 2 * c) ? a : Math.Abs(a - c) <= Math.Abs(a + b - 2 * c) ? b : c,
                    _ => 0,
                };
                raw[y * (stride + 1) + 1 + i] = (byte)(row[i] - predicted);
            }
            prev = row;
        }
        if (unknownFilter) raw[3 * (stride + 1)] = 7;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, W);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), H);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        Chunk(png, "IHDR", header);
        if (colour == 3)
        {
            Chunk(png, "PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30, 200, 100, 50, 1, 2, 3]);
            Chunk(png, "tRNS", [255, 128, 0, 64]);
        }
        if (colourKey) Chunk(png, "tRNS", [0, 1, 0, 2, 0, 3]);
        using var body = new MemoryStream();
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        // Two image data chunks: the rows run across the boundary.
        var data = body.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        if (!halfData) Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32([.. head[4..], .. body]));
        png.Write(crc);
    }

    /// <summary>The general decoder's RGBA, turned bottom row first.</summary>
    private static byte[] Expected(byte[] png)
    {
        var result = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var flipped = new byte[result.Data.Length];
        for (var y = 0; y < result.Height; y++)
            result.Data.AsSpan(y * W * 4, W * 4).CopyTo(flipped.AsSpan((result.Height - 1 - y) * W * 4));
        return flipped;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void EveryFilterAndColourTypeMatchesTheGeneralDecoder(int colour)
    {
        var png = Png(colour);
        Assert.True(PngRowDecoder.TryDecode(png, out var pixels));
        using (pixels)
        {
            Assert.NotNull(pixels);
            Assert.Equal(Expected(png), pixels!.Pixels.ToArray());
        }
    }

    [Theory]
    [InlineData(2, 16, false)]
    [InlineData(4, 16, false)]
    [InlineData(2, 8, true)]
    public void OtherPngsAreLeftToTheGeneralDecoder(int colour, int depth, bool colourKey)
    {
        var png = Png(colour, depth, colourKey);
        Assert.False(PngRowDecoder.TryDecode(png, out var none));
        Assert.Null(none);
        using var pixels = TextureLoader.DecodePlatformPixels(png);
        Assert.Equal(Expected(png), pixels!.Pixels.ToArray());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DamagedImageDataGivesNoPictureAndNoException(bool unknownFilter, bool halfData)
    {
        var png = Png(6, unknownFilter: unknownFilter, halfData: halfData);
        Assert.True(PngRowDecoder.TryDecode(png, out var pixels));
        Assert.Null(pixels);
    }
}
