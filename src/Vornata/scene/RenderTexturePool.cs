using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>Temporary screen captures without depth buffer, sized and formatted for the device.</summary>
public static class RenderTexturePool
{
    /// <summary>The caller owns the texture until it hands it back with <see cref="Release"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, bool prefer16Bit, bool keepFullPrecision, bool withAlpha) =>
        CaptureTexturePool.Get(width, height, prefer16Bit, keepFullPrecision, withAlpha);

    public static void Release(RenderTexture? texture) => CaptureTexturePool.Release(texture);
}
