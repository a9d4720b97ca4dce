using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>Draws the live particles of one effect each frame.</summary>
public interface IParticleRenderer
{
    void UpdateParticles(List<Particle> particles);
    void SetVisible(bool visible);
    void SetColor(Color color, float saturation);
    void Destroy();
}
