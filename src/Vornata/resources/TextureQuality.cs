namespace Vornata.Player;

/// <summary>Global texture quality: how many of the largest mip levels every mipmapped texture drops.</summary>
public static class TextureQuality
{
    public static int MipReduction { get; set; }
}
