using System.Buffers.Binary;

namespace Vornata.Player;

/// <summary>
/// Checks that a PNG, JPEG or BMP is whole before the platform decoder sees it: that decoder reads
/// past the end as zeros, decodes a cut file to garbage, and can loop on a cut JPEG.
/// </summary>
internal static class PlatformImageCheck
{
    public static bool IsWhole(byte[] bytes)
    {
        if (TextureLoader.IsPng(bytes)) return IsWholePng(bytes);
        if (JpegBodyStart(bytes) is { } body) return IsWholeJpeg(bytes, body);
        if (TextureLoader.IsBmp(bytes)) return IsWholeBmp(bytes);
        return true;
    }

    private static bool IsWholePng(byte[] b)
    {
        long p = 8;
        var first = true;
        while (p + 12 <= b.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan((int)p));
            var type = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan((int)p + 4));
            if (first && type != 0x49484452) return false;
            first = false;
            if (p + 12 + length > b.Length) return false;
            if (type == 0x49454E44) return true;
            p += 12 + length;
        }
        return false;
    }

    // The platform decoder takes any run of fill bytes before the start marker, so it sees more files as JPEG than the loader does.
    private static int? JpegBodyStart(byte[] b)
    {
        if (b.Length < 2 || b[0] != 0xFF) return null;
        var p = 1;
        while (p < b.Length && b[p] == 0xFF) p++;
        return p < b.Length && b[p] == 0xD8 ? p + 1 : null;
    }

    private static bool IsWholeJpeg(byte[] b, int p)
    {
        var frame = false;
        while (p + 2 <= b.Length)
        {
            if (b[p] != 0xFF) return false;
            var marker = b[p + 1];
            if (marker == 0xFF) { p++; continue; }
            if (marker == 0xD9) return frame;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) { p += 2; continue; }
            if (p + 4 > b.Length) return false;
            var length = b[p + 2] << 8 | b[p + 3];
            if (length < 2 || p + 2 + length > b.Length) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC) frame = true;
            p += 2 + length;
            if (marker != 0xDA) continue;
            if (!frame) return false;
            // Entropy-coded data runs to the next marker that is neither a stuffed zero nor a restart.
            while (p + 1 < b.Length && !(b[p] == 0xFF && b[p + 1] != 0 && b[p + 1] is < 0xD0 or > 0xD7)) p++;
            if (p + 1 >= b.Length) return false;
        }
        return false;
    }

    private static bool IsWholeBmp(byte[] b)
    {
        if (b.Length < 26) return false;
        var offset = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(10));
        var headerSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(14));
        long width, height;
        int bpp;
        uint compression = 0;
        if (headerSize == 12)
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18));
            height = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(20));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(24));
        }
        else
        {
            if (b.Length < 34) return false;
            width = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(18));
            height = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(22)));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(28));
            compression = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(30));
        }
        if (width <= 0 || height <= 0 || bpp <= 0) return false;
        // Run-length data has no size known in advance; the decoder refuses it or reads it with care.
        if (compression is not (0 or 3 or 6)) return true;
        var stride = (width * bpp + 31) / 32 * 4;
        return offset + stride * height <= b.Length;
    }
}
