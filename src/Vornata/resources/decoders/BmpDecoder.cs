using System.Buffers.Binary;
using System.Numerics;

namespace Vornata.Player;

/// <summary>
/// Uncompressed and bit-field BMP with alpha wherever the file carries it: the fourth byte of palette
/// entries, and for bit-field files the alpha mask, or else the pixel bits the colour masks leave free.
/// </summary>
internal static class BmpDecoder
{
    private const uint Rgb = 0, Bitfields = 3, AlphaBitfields = 6;

    /// <summary>RGBA32, bottom row first; null for a cut or malformed file or a kind this reader leaves to the platform (run-length data).</summary>
    public static TextureData? Decode(byte[] b)
    {
        if (b.Length < 26 || !TextureLoader.IsBmp(b)) return null;
        var offset = (long)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(10));
        var headerSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(14));
        long width, height;
        int bpp, paletteEntry;
        uint compression = Rgb, colorsUsed = 0;
        if (headerSize == 12)
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18));
            height = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(24));
            paletteEntry = 3;
        }
        else if (headerSize >= 40 && b.Length >= 54)
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(18));
            height = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(22));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(28));
            compression = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(30));
            colorsUsed = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(46));
            paletteEntry = 4;
        }
        else return null;
        var topDown = height < 0;
        height = Math.Abs(height);
        if (width <= 0 || height <= 0 || width * height > int.MaxValue / 4) return null;
        if (compression is not (Rgb or Bitfields or AlphaBitfields)) return null;
        if (compression != Rgb && bpp is not (16 or 32)) return null;
        if (bpp is not (1 or 2 or 4 or 8 or 16 or 24 or 32)) return null;

        // Masks sit in the header from the 52-byte one on, otherwise right after it.
        var tableAt = 14L + headerSize;
        uint rMask = 0, gMask = 0, bMask = 0, aMask = 0;
        if (compression != Rgb)
        {
            var maskCount = compression == AlphaBitfields ? 4 : 3;
            var masksAt = headerSize >= 52 ? 54L : tableAt;
            if (headerSize < 52) tableAt += maskCount * 4;
            if (masksAt + 16 > b.Length) return null;
            rMask = Read32(b, masksAt);
            gMask = Read32(b, masksAt + 4);
            bMask = Read32(b, masksAt + 8);
            if (maskCount == 4 || headerSize >= 56) aMask = Read32(b, masksAt + 12);
            var used = bpp == 32 ? uint.MaxValue : 0xFFFFu;
            if (aMask == 0) aMask = ~(rMask | gMask | bMask) & used;
        }
        else if (bpp == 16)
        {
            (rMask, gMask, bMask) = (0x7C00, 0x03E0, 0x001F);
        }
        else if (bpp == 32)
        {
            (rMask, gMask, bMask, aMask) = (0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000);
        }

        byte[]? palette = null;
        if (bpp <= 8)
        {
            var count = colorsUsed is > 0 and <= 256 ? (int)colorsUsed : 1 << bpp;
            if (tableAt + (long)count * paletteEntry > b.Length) return null;
            palette = new byte[256 * 4];
            // Indices past the table read as opaque black.
            for (var i = count; i < 256; i++) palette[i * 4 + 3] = 255;
            for (var i = 0; i < count; i++)
            {
                var e = (int)tableAt + i * paletteEntry;
                palette[i * 4] = b[e + 2];
                palette[i * 4 + 1] = b[e + 1];
                palette[i * 4 + 2] = b[e];
                palette[i * 4 + 3] = paletteEntry == 4 ? b[e + 3] : (byte)255;
            }
        }

        var stride = (width * bpp + 31) / 32 * 4;
        if (offset + stride * height > b.Length) return null;
        var w = (int)width;
        var h = (int)height;
        var data = new byte[w * h * 4];
        var anyAlpha = false;
        var hasAlpha = aMask != 0 || (palette is not null && paletteEntry == 4);
        for (var y = 0; y < h; y++)
        {
            var row = (int)(offset + stride * y);
            var outRow = (topDown ? h - 1 - y : y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var o = outRow + x * 4;
                if (palette is not null)
                {
                    var bit = x * bpp;
                    var index = (b[row + bit / 8] >> (8 - bpp - bit % 8)) & ((1 << bpp) - 1);
                    palette.AsSpan(index * 4, 4).CopyTo(data.AsSpan(o));
                }
                else if (bpp == 24)
                {
                    var p = row + x * 3;
                    data[o] = b[p + 2];
                    data[o + 1] = b[p + 1];
                    data[o + 2] = b[p];
                    data[o + 3] = 255;
                }
                else
                {
                    var p = row + x * bpp / 8;
                    uint v = bpp == 32 ? Read32(b, p) : BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p));
                    data[o] = Channel(v, rMask);
                    data[o + 1] = Channel(v, gMask);
                    data[o + 2] = Channel(v, bMask);
                    data[o + 3] = aMask == 0 ? (byte)255 : Channel(v, aMask);
                }
                anyAlpha |= data[o + 3] != 0;
            }
        }
        // Most writers leave the spare byte at zero; a picture that would vanish whole is meant opaque.
        if (hasAlpha && !anyAlpha)
            for (var i = 3; i < data.Length; i += 4) data[i] = 255;
        return new TextureData(w, h, PixelFormat.RGBA32, 1, data);
    }

    private static uint Read32(byte[] b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at));

    /// <summary>The masked bits of a pixel scaled to 0..255.</summary>
    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        var shift = BitOperations.TrailingZeroCount(mask);
        var bits = Math.Min(BitOperations.PopCount(mask), 32);
        var max = bits >= 32 ? uint.MaxValue : (1u << bits) - 1;
        var v = ((value & mask) >> shift) & max;
        return (byte)((ulong)v * 255 / max);
    }
}
