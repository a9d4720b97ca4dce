/*
 * Turns true-colour TGA bytes into a texture: TgaHeader checks the header and expands the pixels,
 * Decode puts the rows bottom first and reorders 24-bit channels, and Load passes the result to
 * the upload. Decode answers null for data it cannot read, such as 8-bit images or pixels that are
 * cut off.
 */
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>True-colour TGA (24 or 32 bits, raw or run-length encoded) to a texture.</summary>
public static class TgaDecoder
{
    public static bool IsTga(byte[]? bytes) => bytes is not null && bytes.Length >= TgaHeader.Size && new TgaHeader(bytes).IsValid();

    public static Texture? Load(byte[]? bytes) => TextureLoader.RawUpload(Decode(bytes));

    /// <summary>The pixels the upload receives: bottom row first, 24-bit data turned to red-green-blue.</summary>
    public static TextureData? Decode(byte[]? bytes)
    {
        if (bytes is null) return null;
        var header = new TgaHeader(bytes);
        if (!header.IsValid() || header.PixelDepth == 8) return null;
        var pixels = header.GetPixels();
        if (pixels is null) return null;

        int width = header.Width, height = header.Height;
        if (header.IsTopOrigin())
        {
            var row = header.PixelDepth * width / 8;
            var temp = new byte[row];
            // Rows trade places from both ends inwards, within the new array GetPixels returned,
            // so the caller's bytes stay as they were. With height 5, rows 0 and 4 swap, then 1
            // and 3, and row 2 stays.
            for (var i = 0; i < height / 2; i++)
            {
                var a = i * row;
                var b = (height - 1 - i) * row;
                Buffer.BlockCopy(pixels, a, temp, 0, row);
                Buffer.BlockCopy(pixels, b, pixels, a, row);
                Buffer.BlockCopy(temp, 0, pixels, b, row);
            }
        }

        if (header.PixelDepth == 24)
        {
            for (var i = 0; i + 2 < pixels.Length; i += 3)
                (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
            return new TextureData(width, height, PixelFormat.RGB24, 1, pixels);
        }
        return new TextureData(width, height, PixelFormat.BGRA32, 1, pixels);
    }
}
