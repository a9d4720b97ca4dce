using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>Recognises and measures HEIC images; there is no decoder for them here.</summary>
public static class HeicImageProbe
{
    public static bool IsHeic(byte[]? bytes) =>
        bytes is not null && bytes.Length >= 12 && BoxReader.Matches(bytes, "ftyp", 4)
        && (BoxReader.Matches(bytes, "heic", 8) || BoxReader.Matches(bytes, "mif1", 8));

    public static bool GetSize(byte[]? bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes is null) return false;
        var ispe = new BoxReader(bytes).Find("meta")?.Skip(4)?.Find("iprp")?.Find("ipco")?.Find("ispe")?.Skip(4);
        if (ispe is null || ispe.Length < 8) return false;
        var s = ispe.Start;
        width = bytes[s + 2] << 8 | bytes[s + 3];
        height = bytes[s + 6] << 8 | bytes[s + 7];
        return width > 0 && height != 0;
    }

    public static Texture? Load(byte[]? bytes)
    {
        if (bytes is not null && GetSize(bytes, out _, out _))
            Log.Error("HEIC is not supported on this platform");
        return null;
    }
}
