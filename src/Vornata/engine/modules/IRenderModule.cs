using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>A module that can draw itself into an off-screen texture in a given order.</summary>
public interface IRenderModule
{
    int GetOrder();

    /// <summary>Draws the module's current picture into the texture once; does nothing for none.</summary>
    void RenderTo(RenderTexture? target);

    void SetVisible(bool visible);
}
