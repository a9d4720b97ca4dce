using Vornata.Runtime.Render;

namespace Vornata.Player.DragonBones;

using Map = Dictionary<string, object?>;

/// <summary>One picture of an atlas page: the stored rectangle (turned when rotated) and the untrimmed frame.</summary>
public sealed class SubTexture
{
    public string Name = "";
    public float X, Y, Width, Height;
    public bool Rotated;
    public float FrameX, FrameY, FrameWidth, FrameHeight;
    public TextureAtlasData Atlas = null!;

    public bool HasFrame => FrameWidth > 0 && FrameHeight > 0;
}

/// <summary>A parsed atlas file; its page is drawn with the material placed in <see cref="Texture"/>.</summary>
public sealed class TextureAtlasData
{
    public string Name = "";
    public string? ImagePath;
    public float Width, Height;
    public float Scale = 1f;
    /// <summary>When false the run time never destroys the page material's texture.</summary>
    public bool AutoDisposeTexture = true;
    public Material? Texture;
    public readonly Dictionary<string, SubTexture> SubTextures = new(StringComparer.Ordinal);

    public SubTexture? Get(string? name) => name is not null && SubTextures.TryGetValue(name, out var s) ? s : null;

    public static TextureAtlasData Parse(Map? map, float scale = 1f)
    {
        var atlas = new TextureAtlasData
        {
            Name = map.Str("name") ?? "", ImagePath = map.Str("imagePath"),
            Width = map.Num("width"), Height = map.Num("height"),
        };
        var s = map.Num("scale", 1f);
        atlas.Scale = (s > 0 ? s : 1f) / (scale > 0 ? scale : 1f);
        foreach (var t in map.Maps("SubTexture"))
        {
            var sub = new SubTexture
            {
                Name = t.Str("name") ?? "", X = t.Num("x"), Y = t.Num("y"), Width = t.Num("width"), Height = t.Num("height"),
                Rotated = t.Bool("rotated", false), FrameX = t.Num("frameX"), FrameY = t.Num("frameY"),
                FrameWidth = t.Num("frameWidth"), FrameHeight = t.Num("frameHeight"), Atlas = atlas,
            };
            atlas.SubTextures.TryAdd(sub.Name, sub);
        }
        return atlas;
    }

    /// <summary>Texture coordinates (origin bottom left) of an atlas pixel given with y down.</summary>
    public (float U, float V) ToUv(float px, float py)
    {
        var w = Width > 0 ? Width : 1f;
        var h = Height > 0 ? Height : 1f;
        return (px / w, 1f - py / h);
    }
}
