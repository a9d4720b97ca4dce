using Vornata.Runtime.Render;

namespace Vornata.Player.UI;

/// <summary>A picture advert; while covered or closed its view shows plain black, not the advert picture.</summary>
public sealed class AdModalRequest(ModalAd view, Texture? texture, Action<bool>? action) : ModalUI.IModalRequest
{
    public readonly ModalAd view = view;
    public readonly Texture? texture = texture;
    public readonly Action<bool>? action = action;

    public void Show()
    {
        view.SetTexture(texture);
        view.callback = action;
        view.SetVisible(true);
    }

    public void Hide()
    {
        // The host releases the picture when the dialog closes; the hidden view must not point at it.
        view.SetTexture(Texture.Black);
        view.SetVisible(false);
    }

    public void Cancel() => action?.Invoke(false);
}
