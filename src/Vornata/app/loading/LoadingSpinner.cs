using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A ring of dots whose bright head runs round, so a wait shows life from its first frame on.</summary>
public sealed class LoadingSpinner : Behavior
{
    internal UiImage[] _dots = [];
    /// <summary>Turns a second.</summary>
    public float speed = 1.1f;

    protected override void OnFrame()
    {
        var n = _dots.Length;
        if (n == 0) return;
        var head = (float)(RuntimeContext.Current.Time.Time * speed % 1.0) * n;
        for (var i = 0; i < n; i++)
        {
            // Dots behind the head fade out over one turn.
            var behind = (head - i + n) % n;
            _dots[i].Alpha = 0.2f + 0.8f * (1 - behind / n);
        }
    }

    /// <summary>A spinner of <paramref name="count"/> dots on a ring of the given diameter under <paramref name="parent"/>.</summary>
    public static LoadingSpinner Build(Actor parent, string name, float diameter, Color color, int count = 8)
    {
        var root = UiKit.Element(name, parent, new Vector2(diameter, diameter));
        var spinner = root.AddBehavior<LoadingSpinner>();
        var dot = diameter * 0.2f;
        spinner._dots = new UiImage[count];
        for (var i = 0; i < count; i++)
        {
            // Clockwise from the top.
            var a = MathF.PI / 2 - i * 2 * MathF.PI / count;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (diameter - dot) / 2;
            var img = UiKit.Panel(root, "Dot" + i, color, new Vector2(dot, dot));
            img.Sprite = UiShapes.Disc;
            img.RaycastTarget = false;
            img.Rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), c - new Vector2(dot / 2), c + new Vector2(dot / 2));
            spinner._dots[i] = img;
        }
        return spinner;
    }
}
