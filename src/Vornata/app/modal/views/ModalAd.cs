using System.Numerics;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A picture advert fitted to the width of its frame: OK takes the advert, close declines it. The view
/// never owns the picture.
/// </summary>
public class ModalAd : ModalView
{
    public required UiRect _rect;
    public required UiPicture _image;
    internal UiLabel? _buttonText;

    public Action<bool>? callback;

    public void SetTexture(Texture? texture)
    {
        _image.Texture = texture;
        FitImage();
    }

    public override void SetVisible(bool value)
    {
        base.SetVisible(value);
        FitImage();
    }

    public void OnOK() => callback?.Invoke(true);

    public void OnClose() => callback?.Invoke(false);

    /// <summary>The picture spans the frame's width with the texture's aspect; its height is not bounded by the frame.</summary>
    internal void FitImage()
    {
        if (_image.Texture is not { } tex || tex.Width <= 0) return;
        var w = _rect.Width;
        _image.Rect.SizeDelta = new Vector2(w, w * tex.Height / tex.Width);
    }

    protected override void OnViewStart()
    {
        _texts.Register(_buttonText);
        SetVisible(visible);
    }
}
