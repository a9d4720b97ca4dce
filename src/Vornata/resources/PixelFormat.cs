namespace Vornata.Player;

/// <summary>
/// Pixel layouts in which the texture decoders create textures. 16-bit layouts are little-endian words
/// with the channel named first in the highest bits.
/// </summary>
public enum PixelFormat
{
    Alpha8,
    ARGB4444,
    RGB24,
    RGBA32,
    ARGB32,
    RGB565,
    DXT1,
    DXT5,
    RGBA4444,
    BGRA32,
    PVRTC_RGB2,
    PVRTC_RGBA2,
    PVRTC_RGB4,
    PVRTC_RGBA4,
    ETC_RGB4,
    ETC2_RGB,
    ETC2_RGBA1,
    ETC2_RGBA8,
}
