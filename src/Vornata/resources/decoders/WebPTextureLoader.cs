using System.Buffers.Binary;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>WebP measured from its RIFF chunks and decoded by libwebp into RGBA.</summary>
public static class WebPTextureLoader
{
    public static bool IsWebP(byte[]? bytes) =>
        bytes is not null && bytes.Length >= 16 && Matches(bytes, 0, "RIFF") && Matches(bytes, 8, "WEBP");

    public static bool GetSize(byte[]? bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes is null || bytes.Length < 21) return false;
        var n = bytes.Length;
        long p = 12;
        while (p < n - 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)p + 4));
            // A chunk that ends beyond the data is a truncated file; libwebp could not decode it either.
            var whole = p + 8 + size <= n;
            if (Matches(bytes, (int)p, "VP8L") && p < n - 12)
            {
                if (!whole) return false;
                int b9 = bytes[p + 9], b10 = bytes[p + 10], b11 = bytes[p + 11], b12 = bytes[p + 12];
                width = ((b10 & 0x3F) << 8 | b9) + 1;
                height = ((b12 & 0x0F) << 10 | b11 << 2 | b10 >> 6) + 1;
                return true;
            }
            if (Matches(bytes, (int)p, "VP8 ") && p < n - 17)
            {
                if (!whole) return false;
                width = (bytes[p + 15] & 0x3F) << 8 | bytes[p + 14];
                height = (bytes[p + 17] & 0x3F) << 8 | bytes[p + 16];
                if (width > 0 && height != 0) return true;
                width = height = 0;
                return false;
            }
            p += 8L + size + (size & 1);
        }
        return false;
    }

    public static Texture? Load(byte[]? bytes) => TextureLoader.RawUpload(Decode(bytes));

    public static TextureData? Decode(byte[]? bytes) => Decode(bytes, WebPNative.DecodeRgbaInto);

    /// <param name="decodeInto">The native decode; tests pass their own to see how binding failures are reported.</param>
    internal static TextureData? Decode(byte[]? bytes, Func<byte[], byte[], int, bool> decodeInto)
    {
        if (bytes is null || !GetSize(bytes, out var width, out var height)) return null;
        // No real file packs more than a few thousand pixels into a byte; refuse a header that claims
        // more before allocating the output for it.
        if ((long)width * height > bytes.Length * 16384L + (1 << 20)) return null;
        var stride = width * 4;
        var pixels = new byte[(long)height * stride];
        try
        {
            if (!decodeInto(bytes, pixels, stride)) return null;
        }
        catch (DllNotFoundException ex)
        {
            Log.Error("WebP Library not found: " + ex.Message);
            return null;
        }
        catch (EntryPointNotFoundException ex)
        {
            Log.Error("LoadWebP function not found in WebP library: " + ex.Message);
            return null;
        }
        FlipRows(pixels, stride, height);
        return new TextureData(width, height, PixelFormat.RGBA32, 1, pixels);
    }

    /// <summary>libwebp writes the top row first; the upload wants the bottom row first.</summary>
    public static byte[] FlipRows(byte[] buffer, int row, int rows)
    {
        var temp = new byte[row];
        long top = 0, bottom = (long)row * (rows - 1);
        while (top < (long)row * rows / 2)
        {
            Buffer.BlockCopy(buffer, (int)top, temp, 0, row);
            Buffer.BlockCopy(buffer, (int)bottom, buffer, (int)top, row);
            Buffer.BlockCopy(temp, 0, buffer, (int)bottom, row);
            top += row;
            bottom -= row;
        }
        return buffer;
    }

    private static bool Matches(byte[] bytes, int offset, string text)
    {
        if (offset < 0 || offset + text.Length > bytes.Length) return false;
        for (var i = 0; i < text.Length; i++)
            if (bytes[offset + i] != text[i]) return false;
        return true;
    }
}
