/*
 * Parses the fixed header of a TGA and expands the pixel data that follows it. The constructor
 * reads the fields once, while GetPixels goes back to the same array, which is held and not
 * copied, so its contents must not change in between. Call IsValid before GetPixels: the
 * constructor accepts any array, and GetPixels does not repeat the depth and colour map checks.
 */
namespace Vornata.Player;

/// <summary>The 18-byte header of a TGA file, with a reference to the whole file's bytes.</summary>
public sealed class TgaHeader
{
    public const int Size = 18;

    private readonly byte[] _bytes;

    public TgaHeader(byte[] bytes)
    {
        _bytes = bytes;
        // A shorter array leaves the fields at zero; IsValid then refuses it by length, and
        // GetPixels by its zero total.
        if (bytes.Length < Size) return;
        IdLength = bytes[0];
        ColorMapType = bytes[1];
        ImageType = bytes[2];
        ColorMapFirstIndex = U16(3);
        ColorMapLength = U16(5);
        ColorMapEntrySize = bytes[7];
        XOrigin = U16(8);
        YOrigin = U16(10);
        Width = U16(12);
        Height = U16(14);
        PixelDepth = bytes[16];
        ImageDescriptor = bytes[17];
    }

    public int IdLength { get; }
    public int ColorMapType { get; }
    public int ImageType { get; }
    public int ColorMapFirstIndex { get; }
    public int ColorMapLength { get; }
    public int ColorMapEntrySize { get; }
    public int XOrigin { get; }
    public int YOrigin { get; }
    public int Width { get; }
    public int Height { get; }
    public int PixelDepth { get; }
    public int ImageDescriptor { get; }

    public int BytesPerPixel => PixelDepth / 8;
    public bool IsRunLengthEncoded => ImageType is 9 or 10 or 11;

    public bool IsValid() =>
        _bytes.Length >= Size && ColorMapType == 0 && ColorMapFirstIndex == 0 && ColorMapLength == 0
        && ColorMapEntrySize == 0 && PixelDepth is 8 or 24 or 32;

    public bool IsTopOrigin() => (ImageDescriptor & 0x20) != 0;

    /// <summary>Expanded pixels in file row order, or null when the data end before the image does.</summary>
    public byte[]? GetPixels()
    {
        var bpp = BytesPerPixel;
        // Computed as long because 65535 x 65535 pixels of 4 bytes come to about 17 billion,
        // beyond an int.
        long total = (long)Width * bpp * Height;
        long p = Size + IdLength;
        var end = _bytes.Length;
        if (total <= 0 || p > end) return null;

        if (!IsRunLengthEncoded)
        {
            if (p + total > end) return null;
            var raw = new byte[total];
            Buffer.BlockCopy(_bytes, (int)p, raw, 0, (int)total);
            return raw;
        }

        // A run packet of 1 + bpp bytes yields at most 128 pixels: refuse sizes the data cannot reach.
        if (total > (end - p) / (1 + bpp) * 128L * bpp + 128L * bpp) return null;
        var pixels = new byte[total];
        long output = 0;
        // A packet adds at least one pixel and may not pass total, so the loop ends with output
        // exactly at total. Packets may run across row ends.
        while (output < total)
        {
            if (p >= end) return null;
            int h = _bytes[p];
            if (h >= 128)
            {
                // Header byte 130 means 3 copies of the single pixel after it, so p moves on by
                // only 1 + bpp.
                long count = (h - 128 + 1) * (long)bpp;
                if (p + 1 + bpp > end || output + count > total) return null;
                for (var i = 0; i < h - 128 + 1; i++)
                {
                    Buffer.BlockCopy(_bytes, (int)p + 1, pixels, (int)output, bpp);
                    output += bpp;
                }
                p += 1 + bpp;
            }
            else
            {
                // Header byte 2 means 3 literal pixels: at 3 bytes each, 9 bytes are copied and p
                // moves on by 10.
                long count = (h + 1) * (long)bpp;
                if (p + 1 + count > end || output + count > total) return null;
                Buffer.BlockCopy(_bytes, (int)p + 1, pixels, (int)output, (int)count);
                output += count;
                p += count + 1;
            }
        }
        return pixels;
    }

    /// <summary>
    /// Low byte first: 0x80 followed by 0x02 gives 640.
    /// </summary>
    private int U16(int offset) => _bytes[offset] | (_bytes[offset + 1] << 8);
}
