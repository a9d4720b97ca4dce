using System.Numerics;
using Vornata.Runtime.Render;

namespace Vornata.Runtime.UI;

/// <summary>A sprite (or plain colour without one) stretched over the rectangle.</summary>
public sealed class UiImage : UiGraphic, IUiLayoutSource
{
    public Sprite? Sprite { get; set; }
    /// <summary>Fits the sprite inside the rectangle with its own aspect, centred.</summary>
    public bool PreserveAspect { get; set; }

    internal override void BuildQuads(List<UiQuad> quads, List<Texture> textures, float pixelsPerUnit, RenderWorld world)
    {
        var r = Rect.Rect;
        if (r.Width <= 0 || r.Height <= 0 || Color.A <= 0) return;
        var s = Sprite;
        Texture tex;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (s is null || s.Texture.IsDestroyed) tex = world.WhiteTexture;
        else
        {
            tex = s.Texture;
            uv0 = new Vector2(s.Rect.X / tex.Width, s.Rect.Y / tex.Height);
            uv1 = new Vector2(s.Rect.XMax / tex.Width, s.Rect.YMax / tex.Height);
        }
        var min = r.Min;
        var max = r.Max;
        if (PreserveAspect && s is not null && s.Rect.Height > 0 && s.Rect.Width > 0)
        {
            var aspect = s.Rect.Width / s.Rect.Height;
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height) { h = r.Height; w = h * aspect; }
            var c = r.Center;
            min = c - new Vector2(w, h) / 2;
            max = c + new Vector2(w, h) / 2;
        }
        textures.Add(tex);
        quads.Add(new UiQuad(min, max, uv0, uv1, Color, 0));
    }

    /// <summary>Sizes the rectangle to the sprite's texels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) Rect.SetSize(new Vector2(s.Rect.Width, s.Rect.Height));
    }

    float IUiLayoutSource.MinWidth => 0;
    float IUiLayoutSource.PreferredWidth => Sprite?.Rect.Width ?? 0;
    float IUiLayoutSource.FlexibleWidth => -1;
    float IUiLayoutSource.MinHeight => 0;
    float IUiLayoutSource.PreferredHeight => Sprite?.Rect.Height ?? 0;
    float IUiLayoutSource.FlexibleHeight => -1;
    void IUiLayoutSource.CalculateHorizontal() { }
    void IUiLayoutSource.CalculateVertical() { }
}
