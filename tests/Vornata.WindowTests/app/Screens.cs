using System.Numerics;
using System.Text.RegularExpressions;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.WindowTests.Playthrough;

/// <summary>
/// The playthrough's screenshots (numbered in the order taken, kept under artifacts/screenshots/playthrough)
/// and what is checked on their pixels: a painted stage, text drawn where a label holds it, no raw text key.
/// </summary>
internal sealed partial class Screens
{
    private readonly Action<string> _print;
    private int _count;

    public Screens(Action<string> print)
    {
        _print = print;
        Directory.CreateDirectory(Folder);
        foreach (var old in Directory.GetFiles(Folder, "*.png")) File.Delete(old);
    }

    public static string Folder { get; } = Path.Combine(Root(), "playthrough");

    private static string Root()
    {
        var dir = Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(dir)) return dir;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vornata.slnx"))) return Path.Combine(d.FullName, "artifacts", "screenshots");
        return Path.Combine(Path.GetTempPath(), "vornata-screenshots");
    }

    /// <summary>Writes the picture and prints its path, so the test log names every screen.</summary>
    public string Save(PixelImage image, string name)
    {
        var path = Path.Combine(Folder, $"{++_count:00}-{name}.png");
        image.SavePng(path);
        _print("screenshot: " + path);
        return path;
    }

    // ---- where things are drawn ----

    private static UiCanvas CanvasOf(Actor a)
    {
        for (var x = a; x is not null; x = x.Parent)
            if (x.GetBehavior<UiCanvas>() is { } c) return c;
        throw new InvalidOperationException(a.Name + " is on no canvas.");
    }

    /// <summary>A control's box in window pixels, origin bottom left.</summary>
    public static UiBox BoxOf(Actor a)
    {
        var canvas = CanvasOf(a);
        var c = a.GetBehavior<UiRect>()!.GetWorldCorners();
        var p = canvas.WorldToScreen(c[0]);
        var q = canvas.WorldToScreen(c[2]);
        return new UiBox(Math.Min(p.X, q.X), Math.Min(p.Y, q.Y), Math.Abs(q.X - p.X), Math.Abs(q.Y - p.Y));
    }

    public static Vector2 Centre(Actor a)
    {
        var b = BoxOf(a);
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>The first shown descendant of that name.</summary>
    public static Actor? Find(Actor root, string name)
    {
        if (!root.ActiveInHierarchy) return null;
        if (root.Name == name) return root;
        foreach (var c in root.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    // ---- pixel checks ----

    private static int Luma(PixelImage img, int x, int yTop)
    {
        var (r, g, b, _) = img.GetPixelBytes(x, yTop);
        return (r * 299 + g * 587 + b * 114) / 1000;
    }

    /// <summary>
    /// Distinct colours (to 5 bits a channel) in a box of the picture (window pixels, origin bottom left): a
    /// painted stage holds hundreds, a blank one or a flat panel a handful.
    /// </summary>
    public static int Colours(PixelImage img, UiBox box)
    {
        var seen = new HashSet<int>();
        foreach (var (x, y) in Pixels(img, box, 2))
        {
            var (r, g, b, _) = img.GetPixelBytes(x, y);
            seen.Add(r >> 3 << 10 | g >> 3 << 5 | b >> 3);
        }
        return seen.Count;
    }

    /// <summary>
    /// The share of pixels in a box whose brightness stands far (more than 70 of 255) from the box's median:
    /// glyphs on a panel. An empty or evenly filled box gives nearly none.
    /// </summary>
    public static double InkShare(PixelImage img, UiBox box)
    {
        var lumas = Pixels(img, box, 1).Select(p => Luma(img, p.X, p.Y)).ToList();
        if (lumas.Count == 0) return 0;
        var sorted = lumas.Order().ToList();
        var median = sorted[sorted.Count / 2];
        return lumas.Count(l => Math.Abs(l - median) > 70) / (double)lumas.Count;
    }

    private static IEnumerable<(int X, int Y)> Pixels(PixelImage img, UiBox box, int step)
    {
        var x0 = Math.Clamp((int)box.X, 0, img.Width);
        var x1 = Math.Clamp((int)box.XMax, 0, img.Width);
        var y0 = Math.Clamp((int)box.Y, 0, img.Height);
        var y1 = Math.Clamp((int)box.YMax, 0, img.Height);
        for (var y = y0; y < y1; y += step)
            for (var x = x0; x < x1; x += step)
                yield return (x, img.Height - 1 - y);
    }

    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex KeyPattern();

    /// <summary>Every shown label on every drawn canvas that holds a raw text key.</summary>
    public static List<string> RawKeys(RuntimeContext ctx)
    {
        var found = new List<string>();
        foreach (var canvas in UiEvents.For(ctx).Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.Actor.ActiveInHierarchy) continue;
            foreach (var g in canvas.GraphicsInDrawOrder())
                if (g is UiLabel l && g.Color.A > 0.05f && KeyPattern().IsMatch(l.Text.Trim())) found.Add(l.Actor.Name + ": " + l.Text);
        }
        return found;
    }
}
