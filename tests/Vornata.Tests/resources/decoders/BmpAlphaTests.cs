using System.Buffers.Binary;
using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Decoders;

/// <summary>BMP files built byte by byte: two pixels in one row, read back from the texture.</summary>
public class BmpAlphaTests
{
    private const uint Rgb = 0, Bitfields = 3;

    /// <summary>A file with a 40-byte info header, the masks after it when given, then the palette, then one row.</summary>
    private static byte[] Bmp(int bpp, uint compression, uint[]? masks, byte[]? palette, byte[] row, int height = 1)
    {
        var extra = (masks?.Length ?? 0) * 4 + (palette?.Length ?? 0);
        var stride = (row.Length + 3) / 4 * 4;
        var offset = 14 + 40 + extra;
        var b = new byte[offset + stride * Math.Abs(height)];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), b.Length);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), offset);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 2);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(28), (short)bpp);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(30), compression);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(46), (palette?.Length ?? 0) / 4);
        var p = 54;
        foreach (var m in masks ?? [])
        {
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p), m);
            p += 4;
        }
        palette?.CopyTo(b, p);
        for (var y = 0; y < Math.Abs(height); y++) row.CopyTo(b, offset + y * stride);
        return b;
    }

    // Palette entries are blue, green, red, then the byte read as alpha.
    private static readonly byte[] Palette = [0, 0, 255, 64, 255, 0, 0, 255];

    public static TheoryData<string, byte[], (int, int, int, int), (int, int, int, int)> Files => new()
    {
        {
            "32-bit bitfields, alpha in the bits the colour masks leave",
            Bmp(32, Bitfields, [0x00FF0000, 0x0000FF00, 0x000000FF], null, [0, 0, 255, 128, 255, 0, 0, 255]),
            (255, 0, 0, 128), (0, 0, 255, 255)
        },
        {
            "16-bit bitfields 1-5-5-5, the top bit is alpha",
            Bmp(16, Bitfields, [0x7C00, 0x03E0, 0x001F], null, [0x00, 0x7C, 0x1F, 0x80]),
            (255, 0, 0, 0), (0, 0, 255, 255)
        },
        {
            "8-bit palette with alpha",
            Bmp(8, Rgb, null, Palette, [0, 1]),
            (255, 0, 0, 64), (0, 0, 255, 255)
        },
        {
            "4-bit palette with alpha",
            Bmp(4, Rgb, null, Palette, [0x10]),
            (0, 0, 255, 255), (255, 0, 0, 64)
        },
        {
            "8-bit palette whose alpha bytes are all zero stays opaque",
            Bmp(8, Rgb, null, [0, 0, 255, 0, 255, 0, 0, 0], [0, 1]),
            (255, 0, 0, 255), (0, 0, 255, 255)
        },
        {
            "24-bit is opaque",
            Bmp(24, Rgb, null, null, [0, 0, 255, 255, 0, 0]),
            (255, 0, 0, 255), (0, 0, 255, 255)
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AlphaComesFromThePaletteOrTheBitsTheColourMasksLeave(string file, byte[] bytes, (int, int, int, int) left, (int, int, int, int) right)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var texture = TextureLoader.Decode(bytes);
        Assert.True(texture is not null, file);
        var l = texture.ReadPixel(0, 0).ToBytes();
        var r = texture.ReadPixel(1, 0).ToBytes();
        Media.AssertNear(left, (l.Item1, l.Item2, l.Item3, l.Item4), 0);
        Media.AssertNear(right, (r.Item1, r.Item2, r.Item3, r.Item4), 0);
    }

    [Fact]
    public void TopDownRowsAreTurnedOverAndCutFilesAreRefused()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var bytes = Bmp(8, Rgb, null, Palette, [0, 1], height: -2);
        bytes[^4] = 1; // the last row of a top-down file is the bottom one: blue, then blue
        var texture = TextureLoader.Decode(bytes)!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(255, texture.ReadPixel(0, 0).ToBytes().Item4);
        Assert.Equal(64, texture.ReadPixel(0, 1).ToBytes().Item4);
        Assert.Null(TextureLoader.Decode(bytes[..^3]));
    }
}
