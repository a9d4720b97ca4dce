using Vornata.Runtime.Render;

namespace Vornata.DemoStory;

/// <summary>A picture being painted: straight-alpha colours, painted over by shapes with soft edges.</summary>
internal sealed class Raster(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    private readonly Color[] pixels = new Color[width * height];

    public Color this[int x, int y]
    {
        get => pixels[y * Width + x];
        set => pixels[y * Width + x] = value;
    }

    /// <summary>Sets every pixel from its position (x, y from the top left).</summary>
    public Raster Fill(Func<int, int, Color> colour)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) this[x, y] = colour(x, y);
        return this;
    }

    /// <summary>Paints a colour over the picture where <paramref name="cover"/> (0..1) says, as paint over paint.</summary>
    public Raster Paint(Color colour, Func<float, float, float> cover)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var k = Math.Clamp(cover(x + 0.5f, y + 0.5f), 0f, 1f) * colour.A;
                if (k <= 0f) continue;
                var under = this[x, y];
                var a = k + under.A * (1 - k);
                if (a <= 0f) continue;
                this[x, y] = new Color(
                    (colour.R * k + under.R * under.A * (1 - k)) / a,
                    (colour.G * k + under.G * under.A * (1 - k)) / a,
                    (colour.B * k + under.B * under.A * (1 - k)) / a, a);
            }
        return this;
    }

    public Raster Disc(float cx, float cy, float r, Color colour, float soft = 1.5f) =>
        Paint(colour, (x, y) => Edge(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)), soft));

    public Raster Ellipse(float cx, float cy, float rx, float ry, Color colour, float soft = 1.5f) =>
        Paint(colour, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry));
            return Edge((1 - d) * MathF.Min(rx, ry), soft);
        });

    public Raster Rect(float x0, float y0, float x1, float y1, Color colour, float soft = 1f) =>
        Paint(colour, (x, y) => Edge(MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y)), soft));

    /// <summary>A filled polygon (even-odd), corners in pixels.</summary>
    public Raster Polygon(Color colour, params (float X, float Y)[] corners) =>
        Paint(colour, (x, y) =>
        {
            var inside = false;
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                var (xi, yi) = corners[i];
                var (xj, yj) = corners[j];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside ? 1f : 0f;
        });

    /// <summary>A soft radial glow: full at the centre, gone at the radius.</summary>
    public Raster Glow(float cx, float cy, float r, Color colour) =>
        Paint(colour, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return d >= 1 ? 0 : (1 - d) * (1 - d);
        });

    private static float Edge(float distanceInside, float soft) => Math.Clamp(distanceInside / soft + 0.5f, 0f, 1f);

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color Hex(string rgb, float a = 1f) =>
        new(Convert.ToInt32(rgb[0..2], 16) / 255f, Convert.ToInt32(rgb[2..4], 16) / 255f, Convert.ToInt32(rgb[4..6], 16) / 255f, a);

    public PixelImage ToImage()
    {
        var image = new PixelImage(Width, Height);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = this[x, y];
                image.SetPixel(x, y, c.A <= 0f ? new Color(0, 0, 0, 0) : c);
            }
        return image;
    }

    /// <summary>Pixels as bytes, top row first, for the video encoder.</summary>
    public byte[] ToRgb24()
    {
        var bytes = new byte[Width * Height * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 3] = (byte)Math.Clamp((int)MathF.Round(pixels[i].R * 255f), 0, 255);
            bytes[i * 3 + 1] = (byte)Math.Clamp((int)MathF.Round(pixels[i].G * 255f), 0, 255);
            bytes[i * 3 + 2] = (byte)Math.Clamp((int)MathF.Round(pixels[i].B * 255f), 0, 255);
        }
        return bytes;
    }
}
