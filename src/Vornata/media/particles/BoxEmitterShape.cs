using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>A uniform point of a width × height box centred on the emitter and turned with it.</summary>
public sealed class BoxEmitterShape(BundleData.Params @params) : EmitterShape(@params)
{
    public override void Place(ParticleEmitter emitter, Particle particle)
    {
        var t = emitter.rotation;
        var lx = 0.5f * emitter.random.Range(-@params.width, @params.width);
        var ly = 0.5f * emitter.random.Range(-@params.height, @params.height);
        float c = MathF.Cos(t), s = MathF.Sin(t);
        particle.position = new Vector2(emitter.position.X + lx * c - ly * s, emitter.position.Y + lx * s + ly * c);
        particle.rotation = @params.radial ? t + MathF.Atan2(ly, lx) : t;
    }
}
