using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Pixel layouts in which the texture decoders create textures. 16-bit layouts are little-endian words
/// with the channel named first in the highest bits. Each value is the stage layer's own format, so the
/// loader hands a format over by a plain cast.
/// </summary>
public enum PixelFormat
{
    Alpha8 = TextureFormat.Alpha8,
    ARGB4444 = TextureFormat.ARGB4444,
    RGB24 = TextureFormat.RGB24,
    RGBA32 = TextureFormat.RGBA32,
    ARGB32 = TextureFormat.ARGB32,
    RGB565 = TextureFormat.RGB565,
    DXT1 = TextureFormat.DXT1,
    DXT5 = TextureFormat.DXT5,
    RGBA4444 = TextureFormat.RGBA4444,
    BGRA32 = TextureFormat.BGRA32,
    PVRTC_RGB2 = TextureFormat.PVRTC_RGB2,
    PVRTC_RGBA2 = TextureFormat.PVRTC_RGBA2,
    PVRTC_RGB4 = TextureFormat.PVRTC_RGB4,
    PVRTC_RGBA4 = TextureFormat.PVRTC_RGBA4,
    ETC_RGB4 = TextureFormat.ETC_RGB4,
    ETC2_RGB = TextureFormat.ETC2_RGB,
    ETC2_RGBA1 = TextureFormat.ETC2_RGBA1,
    ETC2_RGBA8 = TextureFormat.ETC2_RGBA8,
}
