using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>Points on a ring around the emitter, at random angles or spaced evenly over the emission.</summary>
public sealed class RingEmitterShape(BundleData.Params @params) : EmitterShape(@params)
{
    private const float FullTurn = 6.2831855f;

    public float nextAngle;
    public float angleStep;

    public override void Prepare(int count)
    {
        var a = @params.angle;
        if (FullTurn - a < 0.1f)
        {
            nextAngle = a;
            angleStep = a / count;
        }
        else
        {
            // An arc: the first and the last particle sit on its ends.
            nextAngle = -a / 2f;
            angleStep = a / (count - 1);
        }
    }

    public override void Place(ParticleEmitter emitter, Particle particle)
    {
        float offset;
        if (@params.uniform)
        {
            offset = nextAngle;
            nextAngle += angleStep;
        }
        else offset = 0.5f * emitter.random.Range(-@params.angle, @params.angle);
        var phi = emitter.rotation + offset;
        particle.position = emitter.position + new Vector2(@params.radius * MathF.Cos(phi), @params.radius * MathF.Sin(phi));
        particle.rotation = @params.radial ? phi : emitter.rotation;
    }
}
