using Raylib_cs;

namespace Vornata.Player;

/// <summary>
/// JPEG through the C decoder built into raylib, which is vectorised where the managed one is not. It is
/// plain CPU work with no GL state, so it runs on pool threads as well as on the main thread. The caller
/// checks first that the file is whole and no bigger than its bytes can hold.
/// </summary>
internal static unsafe class NativeJpegDecoder
{
    // Where raylib's library is not shipped (no window either), the managed decoder reads JPEG instead.
    private static volatile bool s_missing;

    /// <summary>
    /// False when raylib's library cannot be loaded here; otherwise true with the picture as RGBA, bottom row
    /// first, or null when the decoder refuses the data.
    /// </summary>
    public static bool TryDecode(byte[] bytes, out RgbaPixels? pixels)
    {
        pixels = null;
        if (s_missing) return false;
        try { pixels = Decode(bytes); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_missing = true;
            return false;
        }
        return true;
    }

    private static RgbaPixels? Decode(byte[] bytes)
    {
        Image image;
        fixed (byte* type = ".jpg\0"u8)
        fixed (byte* data = bytes)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, bytes.Length);
        if (image.Data is null) return null;
        try
        {
            var channels = image.Format switch
            {
                Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
                Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
                Raylib_cs.PixelFormat.UncompressedR8G8B8 => 3,
                Raylib_cs.PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (channels == 0 || image.Width <= 0 || image.Height <= 0) return null;
            var pixels = new RgbaPixels(image.Width, image.Height);
            var stride = image.Width * channels;
            var colour = PngRowDecoder.ColourOf(channels);
            for (var y = 0; y < image.Height; y++)
                PngRowDecoder.Expand(new ReadOnlySpan<byte>((byte*)image.Data + (long)y * stride, stride), pixels.RowFromTop(y), colour);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
