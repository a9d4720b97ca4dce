using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The interface's icons, painted in code: the currencies (a cut ruby, a ticket with notched sides, a star
/// coin for points) in their own colours, and white glyphs (menu, close, back, play) that take the tint of
/// their image.
/// </summary>
public static class Icons
{
    private const int Size = 96;

    public static Sprite Ruby => UiShapes.Get("icon ruby", Size, (p, t) => UiShapes.Fill(UiShapes.Polygon(p, RubyOutline), t), RubyShade);

    public static Sprite Ticket => UiShapes.Get("icon ticket", Size, (p, t) =>
    {
        var body = UiShapes.RoundedBox(p, new Vector2(0.5f), new Vector2(0.46f, 0.3f), 0.08f);
        // Round notches bite into both short sides.
        var notch = Math.Min(Vector2.Distance(p, new Vector2(0.04f, 0.5f)), Vector2.Distance(p, new Vector2(0.96f, 0.5f))) - 0.11f;
        return UiShapes.Fill(Math.Max(body, -notch), t);
    }, p =>
    {
        // A dashed tear line a third of the way in, lighter than the face.
        var tear = Math.Abs(p.X - 0.33f) < 0.02f && ((int)(p.Y * 14) % 2 == 0);
        return tear ? new Color(1f, 0.93f, 0.7f) : new Color(0.98f - 0.05f * (1 - p.Y), 0.8f - 0.2f * (1 - p.Y), 0.22f - 0.12f * (1 - p.Y));
    });

    public static Sprite Coin => UiShapes.Get("icon coin", Size, (p, t) => UiShapes.Fill(Vector2.Distance(p, new Vector2(0.5f)) - 0.46f, t), p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f));
        if (d > 0.38f) return new Color(0.86f, 0.6f, 0.12f);
        return Star(p) < 0 ? new Color(1f, 0.97f, 0.8f) : new Color(0.98f, 0.8f, 0.25f);
    });

    /// <summary>Three bars.</summary>
    public static Sprite Menu => UiShapes.Get("icon menu", Size, (p, t) =>
    {
        var d = float.PositiveInfinity;
        foreach (var y in new[] { 0.26f, 0.5f, 0.74f }) d = Math.Min(d, UiShapes.Segment(p, new Vector2(0.18f, y), new Vector2(0.82f, y)));
        return UiShapes.Fill(d - 0.06f, t);
    });

    public static Sprite Close => UiShapes.Get("icon close", Size, (p, t) =>
        UiShapes.Fill(Math.Min(UiShapes.Segment(p, new Vector2(0.22f), new Vector2(0.78f)), UiShapes.Segment(p, new Vector2(0.22f, 0.78f), new Vector2(0.78f, 0.22f))) - 0.06f, t));

    public static Sprite Back => UiShapes.Get("icon back", Size, (p, t) =>
        UiShapes.Fill(Math.Min(UiShapes.Segment(p, new Vector2(0.64f, 0.2f), new Vector2(0.32f, 0.5f)), UiShapes.Segment(p, new Vector2(0.32f, 0.5f), new Vector2(0.64f, 0.8f))) - 0.07f, t));

    public static Sprite Play => UiShapes.Get("icon play", Size, (p, t) =>
        UiShapes.Fill(UiShapes.Polygon(p, [new Vector2(0.25f, 0.15f), new Vector2(0.85f, 0.5f), new Vector2(0.25f, 0.85f)]) - 0.03f, t));

    private static readonly Vector2[] RubyOutline =
    [
        new(0.5f, 0.06f), new(0.95f, 0.56f), new(0.78f, 0.86f), new(0.22f, 0.86f), new(0.05f, 0.56f),
    ];

    // Facets: a light table on top, darker sides towards the point.
    private static Color RubyShade(Vector2 p)
    {
        var baseColour = new Color(0.88f, 0.12f, 0.3f);
        if (p.Y > 0.56f) return p.X is > 0.3f and < 0.7f ? new Color(1f, 0.55f, 0.66f) : new Color(0.96f, 0.32f, 0.46f);
        return p.X < 0.5f ? baseColour : new Color(0.7f, 0.06f, 0.22f);
    }

    // The star is not convex: inside when inside any of the ten triangles from the centre to its outline.
    private static readonly Vector2[][] StarTriangles = MakeStarTriangles();

    private static Vector2[][] MakeStarTriangles()
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 0.3f : 0.13f;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
        }
        var centre = new Vector2(0.5f);
        var triangles = new List<Vector2[]>();
        for (var i = 0; i < 10; i += 2)
        {
            triangles.Add([centre, pts[(i + 9) % 10], pts[i]]);
            triangles.Add([centre, pts[i], pts[(i + 1) % 10]]);
        }
        return [.. triangles];
    }

    private static float Star(Vector2 p)
    {
        var best = float.PositiveInfinity;
        foreach (var triangle in StarTriangles) best = Math.Min(best, UiShapes.Polygon(p, triangle));
        return best;
    }

    /// <summary>An icon on a light disc, which keeps it apart from a face of its own colour.</summary>
    public static UiImage AddOnDisc(Actor parent, string name, Sprite sprite, float size, Vector2? offset = null, Vector2? anchor = null)
    {
        var back = Add(parent, name + "Back", UiShapes.Disc, new Color(1, 1, 1, 0.92f), size, offset, anchor);
        return Add(back.Actor, name, sprite, Color.White, size * 0.72f);
    }

    /// <summary>
    /// An icon on its own element under <paramref name="parent"/>, <paramref name="size"/> units square, centred
    /// or placed at <paramref name="offset"/> from <paramref name="anchor"/>; pointers pass through it.
    /// </summary>
    public static UiImage Add(Actor parent, string name, Sprite sprite, Color color, float size, Vector2? offset = null, Vector2? anchor = null)
    {
        var img = UiKit.Panel(parent, name, color, new Vector2(size, size));
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var a = anchor ?? new Vector2(0.5f);
        var o = offset ?? Vector2.Zero;
        img.Rect.Set(a, a, new Vector2(0.5f), o - new Vector2(size / 2), o + new Vector2(size / 2));
        return img;
    }

    /// <summary>A button that shows only an icon, <paramref name="iconSize"/> units square, in the text colour.</summary>
    public static UiButton Button(Actor parent, string name, Sprite icon, Action? onClick, Vector2 size, float iconSize, int fontSize = 14)
    {
        var b = UiKit.Button(parent, name, "", onClick, size, fontSize);
        b.Actor.FindChild("Text")!.Destroy();
        Add(b.Actor, "Icon", icon, UiKit.TextColor, iconSize);
        return b;
    }
}
