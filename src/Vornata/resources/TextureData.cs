namespace Vornata.Player;

/// <summary>
/// Pixels of every mip level as a raw upload hands them to the GPU: largest level first, each level's
/// rows starting with the bottom row of the image.
/// </summary>
public sealed class TextureData
{
    public TextureData(int width, int height, PixelFormat format, int levelCount, byte[] data)
    {
        Width = width;
        Height = height;
        Format = format;
        LevelCount = levelCount;
        Data = data;
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int LevelCount { get; }
    public byte[] Data { get; }
    public bool HasMipChain => LevelCount > 1;

    /// <summary>Bytes of one level of the given size in a format (a partial 4 x 4 block counts whole).</summary>
    public static long LevelSize(PixelFormat format, int width, int height)
    {
        long w = Math.Max(1, width), h = Math.Max(1, height);
        return format switch
        {
            PixelFormat.Alpha8 => w * h,
            PixelFormat.ARGB4444 or PixelFormat.RGBA4444 or PixelFormat.RGB565 => w * h * 2,
            PixelFormat.RGB24 => w * h * 3,
            PixelFormat.RGBA32 or PixelFormat.ARGB32 or PixelFormat.BGRA32 => w * h * 4,
            PixelFormat.DXT1 or PixelFormat.ETC_RGB4 or PixelFormat.ETC2_RGB or PixelFormat.ETC2_RGBA1
                => (w + 3) / 4 * ((h + 3) / 4) * 8,
            PixelFormat.DXT5 or PixelFormat.ETC2_RGBA8 => (w + 3) / 4 * ((h + 3) / 4) * 16,
            // PVRTC blocks are 4x4 (4 bpp) or 8x4 (2 bpp) pixels of 8 bytes, at least 2 x 2 blocks.
            PixelFormat.PVRTC_RGB4 or PixelFormat.PVRTC_RGBA4 => Math.Max(2, (w + 3) / 4) * Math.Max(2, (h + 3) / 4) * 8,
            PixelFormat.PVRTC_RGB2 or PixelFormat.PVRTC_RGBA2 => Math.Max(2, (w + 7) / 8) * Math.Max(2, (h + 3) / 4) * 8,
            _ => throw new ArgumentOutOfRangeException(nameof(format)),
        };
    }

    public static bool IsBlockCompressed(PixelFormat format) =>
        format is PixelFormat.DXT1 or PixelFormat.DXT5 or PixelFormat.ETC_RGB4 or PixelFormat.ETC2_RGB
            or PixelFormat.ETC2_RGBA1 or PixelFormat.ETC2_RGBA8 or PixelFormat.PVRTC_RGB2 or PixelFormat.PVRTC_RGBA2
            or PixelFormat.PVRTC_RGB4 or PixelFormat.PVRTC_RGBA4;

    /// <summary>Number of levels of a full mip chain down to 1 x 1.</summary>
    public static int FullChainLength(int width, int height)
    {
        var n = 1;
        for (var s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>
    /// Takes the bytes of <paramref name="levelCount"/> levels from the front of <paramref name="source"/>,
    /// ignoring any excess; null when the size is not positive or the bytes run short.
    /// </summary>
    public static TextureData? FromRaw(int width, int height, PixelFormat format, int levelCount, byte[] source, int available)
    {
        if (width <= 0 || height <= 0 || levelCount < 1) return null;
        levelCount = Math.Min(levelCount, FullChainLength(width, height));
        long need = 0;
        int w = width, h = height;
        for (var i = 0; i < levelCount; i++)
        {
            need += LevelSize(format, w, h);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        available = Math.Min(available, source.Length);
        if (need > available) return null;
        var data = new byte[need];
        Buffer.BlockCopy(source, 0, data, 0, (int)need);
        return new TextureData(width, height, format, levelCount, data);
    }
}
