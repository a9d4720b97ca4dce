using System.Globalization;
using Vornata.Runtime.Render;

namespace Vornata.Player.Skeletal;

/// <summary>One page image of an atlas and the material it is drawn with.</summary>
public sealed class AtlasPage
{
    public string Name = "";
    public int Width;
    public int Height;
    public bool PremultipliedAlpha;
    public Texture? Texture;
    public Material? Material;

    private readonly Dictionary<SlotBlend, Material> _blendMaterials = new();
    private static readonly int s_saturation = Shader.PropertyToID("_Saturation");

    /// <summary>
    /// The page material for a slot blend. Other blends than normal draw with a copy that takes the
    /// page material's colour, saturation and keywords each time it is asked for, so tinting the page reaches it.
    /// </summary>
    public Material? MaterialFor(SlotBlend blend)
    {
        if (Material is null) return null;
        if (blend == SlotBlend.Normal) return Material;
        if (!_blendMaterials.TryGetValue(blend, out var m))
        {
            m = new Material(Material) { Name = Name + " " + blend };
            var (src, dst) = blend switch
            {
                SlotBlend.Additive => (PremultipliedAlpha ? BlendFactor.One : BlendFactor.SrcAlpha, BlendFactor.One),
                SlotBlend.Multiply => (BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha),
                _ => (BlendFactor.One, BlendFactor.OneMinusSrcColor),
            };
            m.SetInt(Material.SrcBlendId, (int)src);
            m.SetInt(Material.DstBlendId, (int)dst);
            _blendMaterials[blend] = m;
        }
        m.Color = Material.Color;
        m.MainTexture = Material.MainTexture;
        m.SetFloat(s_saturation, Material.GetFloat(s_saturation));
        foreach (var k in Material.ShaderKeywords) m.EnableKeyword(k);
        return m;
    }

    internal void DropMaterials()
    {
        Material = null;
        _blendMaterials.Clear();
    }
}

/// <summary>A packed image on a page, in page pixels (origin top left).</summary>
public sealed class AtlasRegion
{
    public string Name = "";
    public AtlasPage Page = null!;
    public int X, Y, Width, Height;
    public float OffsetX, OffsetY, OriginalWidth, OriginalHeight;
    public int Degrees;
    public int Index = -1;
    internal bool Explicit;

    /// <summary>Corners in page texture space, v growing downwards.</summary>
    public float U1, V1, U2, V2;

    internal void ComputeUvs()
    {
        float pw = Math.Max(1, Page.Width), ph = Math.Max(1, Page.Height);
        U1 = X / pw;
        V1 = Y / ph;
        if (Degrees == 90)
        {
            U2 = (X + Height) / pw;
            V2 = (Y + Width) / ph;
        }
        else
        {
            U2 = (X + Width) / pw;
            V2 = (Y + Height) / ph;
        }
    }
}

/// <summary>The text atlas: pages with their properties, and named regions.</summary>
public sealed class SkeletalAtlas
{
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);

    public List<AtlasPage> Pages { get; } = new();
    public IReadOnlyCollection<AtlasRegion> Regions => _regions.Values;

    public AtlasRegion? FindRegion(string? name) => name is not null && _regions.TryGetValue(name, out var r) ? r : null;

    /// <summary>The materials of every page, in page order.</summary>
    public IEnumerable<Material> Materials => Pages.Where(p => p.Material is not null).Select(p => p.Material!);

    /// <summary>
    /// Reads the atlas text. Textures are paired with pages by the page file name without directory
    /// and extension; a page without a texture of its name takes the texture at its own index, if any.
    /// Each page gets its own copy of the template material.
    /// </summary>
    public static SkeletalAtlas Parse(string text, IReadOnlyList<Texture> textures, Material? template)
    {
        ArgumentNullException.ThrowIfNull(text);
        var atlas = new SkeletalAtlas();
        AtlasPage? page = null;
        AtlasRegion? region = null;
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                page = null;
                region = null;
                continue;
            }
            var colon = line.IndexOf(':');
            if (page is null)
            {
                page = new AtlasPage { Name = line };
                atlas.Pages.Add(page);
                continue;
            }
            if (colon < 0)
            {
                region = new AtlasRegion { Name = line, Page = page };
                atlas._regions.TryAdd(line, region);
                continue;
            }
            var key = line[..colon].Trim();
            var values = line[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
            if (region is null) ReadPageKey(page, key, values);
            else ReadRegionKey(region, key, values);
        }

        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            var p = atlas.Pages[i];
            var stem = Path.GetFileNameWithoutExtension(p.Name);
            p.Texture = textures.FirstOrDefault(t => t.Name == stem) ?? (i < textures.Count ? textures[i] : null);
            if (p.Texture is not null && (p.Width <= 0 || p.Height <= 0))
            {
                p.Width = p.Texture.Width;
                p.Height = p.Texture.Height;
            }
            if (template is not null)
            {
                p.Material = new Material(template) { Name = p.Name, MainTexture = p.Texture };
                if (p.PremultipliedAlpha) p.Material.SetInt(Material.SrcBlendId, (int)BlendFactor.One);
            }
        }
        foreach (var r in atlas._regions.Values) r.ComputeUvs();
        return atlas;
    }

    private static void ReadPageKey(AtlasPage page, string key, string[] v)
    {
        switch (key)
        {
            case "size":
                page.Width = Int(v, 0);
                page.Height = Int(v, 1);
                break;
            case "pma":
                page.PremultipliedAlpha = v.Length > 0 && v[0].Equals("true", StringComparison.OrdinalIgnoreCase);
                break;
        }
    }

    private static void ReadRegionKey(AtlasRegion r, string key, string[] v)
    {
        switch (key)
        {
            case "xy": r.X = Int(v, 0); r.Y = Int(v, 1); break;
            case "size": r.Width = Int(v, 0); r.Height = Int(v, 1); SetDefaultOrig(r); break;
            case "bounds": r.X = Int(v, 0); r.Y = Int(v, 1); r.Width = Int(v, 2); r.Height = Int(v, 3); SetDefaultOrig(r); break;
            case "offset": r.OffsetX = Int(v, 0); r.OffsetY = Int(v, 1); break;
            case "orig": r.OriginalWidth = Int(v, 0); r.OriginalHeight = Int(v, 1); r.Explicit = true; break;
            case "offsets":
                r.OffsetX = Int(v, 0); r.OffsetY = Int(v, 1); r.OriginalWidth = Int(v, 2); r.OriginalHeight = Int(v, 3);
                r.Explicit = true;
                break;
            case "rotate":
                var s = v.Length > 0 ? v[0] : "";
                r.Degrees = s.Equals("true", StringComparison.OrdinalIgnoreCase) ? 90
                    : s.Equals("false", StringComparison.OrdinalIgnoreCase) ? 0 : Int(v, 0);
                break;
            case "index": r.Index = Int(v, 0); break;
        }
    }

    private static void SetDefaultOrig(AtlasRegion r)
    {
        if (r.Explicit) return;
        r.OriginalWidth = r.Width;
        r.OriginalHeight = r.Height;
    }

    private static int Int(string[] v, int i) =>
        i < v.Length && int.TryParse(v[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
