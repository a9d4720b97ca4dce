using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>A sector of a circle around the emitter; the distance is uniform, so particles crowd toward the centre.</summary>
public sealed class CircleEmitterShape(BundleData.Params @params) : EmitterShape(@params)
{
    private const float Pi = 3.1415927f;

    public override void Place(ParticleEmitter emitter, Particle particle)
    {
        var t = emitter.rotation;
        var offset = MathF.Abs(@params.angle) < 0.001f ? emitter.random.Range(-Pi, Pi) : 0.5f * emitter.random.Range(-@params.angle, @params.angle);
        var phi = t + offset;
        particle.position = emitter.position;
        if (@params.radius > 0.001f)
        {
            var d = emitter.random.Range(0f, @params.radius);
            particle.position += new Vector2(d * MathF.Cos(phi), d * MathF.Sin(phi));
        }
        particle.rotation = @params.radial ? phi : t;
    }
}
