using Vornata.Runtime.Render;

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
    public static long LevelSize(PixelFormat format, int width, int height) =>
        TextureFormats.LevelSize((TextureFormat)format, width, height);

    public static bool IsBlockCompressed(PixelFormat format) => TextureFormats.IsCompressed((TextureFormat)format);

    public static int FullChainLength(int width, int height) => TextureFormats.FullChainLength(width, height);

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
