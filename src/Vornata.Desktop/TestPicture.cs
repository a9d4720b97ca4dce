using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Desktop;

/// <summary>
/// A fixed picture shown until the application shell exists, so a person or a test can see that
/// the window draws: left half red, right half green above blue, a white square in the middle over all.
/// </summary>
public static class TestPicture
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.1f, 1f);

    public static void Build(RuntimeContext ctx)
    {
        float w = ctx.Screen.Width, h = ctx.Screen.Height;
        var camActor = new Actor("Main Camera");
        camActor.Transform.Position = new Vector3(w / 2, h / 2, -10);
        var cam = camActor.AddBehavior<Camera>();
        cam.OrthographicSize = h / 2;
        cam.BackgroundColor = Background;

        Rect("Left", 0, 0, w / 2, h, Color.Red, 0);
        Rect("TopRight", w / 2, h / 2, w / 2, h / 2, Color.Green, 0);
        Rect("BottomRight", w / 2, 0, w / 2, h / 2, Color.Blue, 0);
        var side = h / 4;
        Rect("Centre", (w - side) / 2, (h - side) / 2, side, side, Color.White, -1);
    }

    private static void Rect(string name, float x, float y, float w, float h, Color color, float z)
    {
        var a = new Actor(name);
        a.Transform.Position = new Vector3(x, y, z);
        a.Transform.LocalScale = new Vector3(w / 4, h / 4, 1);
        var r = a.AddBehavior<SpriteRenderer>();
        r.Sprite = Sprite.Create(Texture.White, 1f);
        r.Color = color;
    }
}
