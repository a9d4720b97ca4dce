namespace Vornata.Player;

/// <summary>
/// A decoded texture as the loaders hand it out: size, format, mip chain, name, and the uploaded levels
/// while they stay readable.
/// </summary>
public sealed class Texture
{
    public static Texture Black { get; } = Solid("black", 0, 0, 0, 255);
    public static Texture White { get; } = Solid("white", 255, 255, 255, 255);

    internal Texture(TextureData data, bool readable)
    {
        Width = data.Width;
        Height = data.Height;
        Format = data.Format;
        MipCount = data.LevelCount;
        IsReadable = readable;
        Uploaded = data;
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int MipCount { get; }
    public bool HasMipChain => MipCount > 1;
    public bool IsReadable { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The levels as uploaded (bottom row first).</summary>
    internal TextureData Uploaded { get; }

    public void Destroy() => IsDestroyed = true;

    private static Texture Solid(string name, byte r, byte g, byte b, byte a) =>
        new(new TextureData(4, 4, PixelFormat.RGBA32, 1, Enumerable.Range(0, 64).Select(i => (i % 4) switch { 0 => r, 1 => g, 2 => b, _ => a }).ToArray()), true) { Name = name };
}
