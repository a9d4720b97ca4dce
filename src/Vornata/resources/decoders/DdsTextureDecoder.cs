using System.Buffers.Binary;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>DDS to a texture; the stored levels are uploaded as they are, but for the red and blue exchange.</summary>
public static class DdsTextureDecoder
{
    private const int HeaderEnd = 128;

    public static bool IsDds(byte[]? bytes) => bytes is not null && bytes.Length >= 4 && FourCCEquals(bytes, "DDS ");

    public static bool FourCCEquals(IReadOnlyList<byte> bytes, string text)
    {
        for (var i = 0; i < 4; i++)
            if (bytes[i] != text[i]) return false;
        return true;
    }

    public static Texture? Load(byte[]? bytes, int skip)
    {
        var data = Decode(bytes, skip);
        if (data is null) return null;

        // Some renderers reject block-compressed levels whose size is not a multiple of 4 after the
        // global reduction; switch the reduction off for such a texture.
        var reduction = Texture.ResolutionReduction;
        if (TextureData.IsBlockCompressed(data.Format) && reduction >= 1
            && (data.Width >> reduction) % 4 != 0 && (data.Height >> reduction) % 4 != 0)
            Texture.ResolutionReduction = 0;
        try { return TextureLoader.RawUpload(data); }
        finally
        {
            if (Texture.ResolutionReduction != reduction) Texture.ResolutionReduction = reduction;
        }
    }

    public static TextureData? Decode(byte[]? bytes, int skip)
    {
        if (bytes is null || bytes.Length < HeaderEnd || !IsDds(bytes)) return null;
        uint U32(int offset) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset));
        if (U32(4) != 124) return null;

        var flags = U32(8);
        var height = U32(12);
        var width = U32(16);
        var mipCount = U32(28);
        var pfFlags = U32(80);
        var bitCount = U32(88);
        uint r = U32(92), g = U32(96), b = U32(100), a = U32(104);
        if (width == 0 || height == 0 || width > 65536 || height > 65536) return null;
        var levels = (flags & 0x20000) != 0 ? (int)Math.Min(mipCount, 32) : 1;
        if (levels < 1) levels = 1;

        bool fourCC = (pfFlags & 0x4) != 0, rgb = (pfFlags & 0x40) != 0, alphaPixels = (pfFlags & 0x1) != 0;
        bool bgr = r == 0x00FF0000 && g == 0x0000FF00 && b == 0x000000FF;
        bool rgbOrder = r == 0x000000FF && g == 0x0000FF00 && b == 0x00FF0000;
        PixelFormat format;
        var blockSize = 0;
        if (fourCC)
        {
            // Other codes (DXT3, the DX10 extension header, ...) are refused.
            if (FourCCEquals(bytes.AsSpan(84, 4).ToArray(), "DXT1")) { format = PixelFormat.DXT1; blockSize = 8; }
            else if (FourCCEquals(bytes.AsSpan(84, 4).ToArray(), "DXT5")) { format = PixelFormat.DXT5; blockSize = 16; }
            else return null;
        }
        else if (rgb && (bgr || rgbOrder))
        {
            format = alphaPixels ? PixelFormat.RGBA32 : PixelFormat.RGB24;
            // The format fixes the pixel size; data of another size would be read skewed.
            if (bitCount != (alphaPixels ? 32u : 24u)) return null;
        }
        else if (rgb && r == 0xF800 && g == 0x07E0 && b == 0x001F) format = PixelFormat.RGB565;
        else if (rgb && alphaPixels && a == 0xF000 && r == 0x0F00 && g == 0x00F0 && b == 0x000F) format = PixelFormat.ARGB4444;
        else if (rgb && alphaPixels && r == 0xF000 && g == 0x0F00 && b == 0x00F0 && a == 0x000F) format = PixelFormat.RGBA4444;
        else if (rgb) return null;
        else if (((pfFlags & 0x2) != 0) != ((pfFlags & 0x20000) != 0)) format = PixelFormat.Alpha8;
        else return null;
        if (!fourCC && format != PixelFormat.RGBA32 && format != PixelFormat.RGB24
            && bitCount != (format == PixelFormat.Alpha8 ? 8u : 16u)) return null;

        int w = (int)width, h = (int)height;
        var k = Math.Min(skip < 0 ? 0 : skip, levels - 1);
        long offset = HeaderEnd;
        for (var i = 0; i < k; i++)
        {
            offset += blockSize > 0 ? (long)blockSize * ((w + 3) / 4) * ((h + 3) / 4) : (long)w * h * (bitCount / 8);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        if (offset >= bytes.Length) return null;

        var length = (int)(bytes.Length - offset);
        var data = new byte[length];
        Buffer.BlockCopy(bytes, (int)offset, data, 0, length);
        if (blockSize == 0 && bgr)
        {
            var step = (int)(bitCount / 8);
            for (var i = 0; i + 2 < length; i += step)
                (data[i], data[i + 2]) = (data[i + 2], data[i]);
        }
        return TextureData.FromRaw(w, h, format, levels - k, data, length);
    }
}
