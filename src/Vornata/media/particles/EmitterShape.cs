namespace Vornata.Player.Particles;

/// <summary>Where the particles of an emitter start and which way they point.</summary>
public abstract class EmitterShape
{
    public readonly BundleData.Params @params;

    protected EmitterShape(BundleData.Params @params)
    {
        this.@params = @params ?? new BundleData.Params();
    }

    /// <summary>Called once before the particles of one emission are placed.</summary>
    public virtual void Prepare(int count) { }

    /// <summary>Sets the particle's position and rotation.</summary>
    public virtual void Place(ParticleEmitter emitter, Particle particle) { }

    /// <summary>The shape for a core type ("box", "circle", "ring"), or null.</summary>
    public static EmitterShape? For(BundleData.Core? core) => core?.type switch
    {
        "box" => new BoxEmitterShape(core.@params!),
        "circle" => new CircleEmitterShape(core.@params!),
        "ring" => new RingEmitterShape(core.@params!),
        _ => null,
    };
}
