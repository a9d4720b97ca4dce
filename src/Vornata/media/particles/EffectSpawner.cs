using System.Numerics;

namespace Vornata.Player.Particles;

/// <summary>Starts an effect of the bundle from a spawn record; null when the record starts nothing.</summary>
public delegate EffectSpawner? SpawnFunction(BundleData.Spawn spawn);

/// <summary>Something running inside an effect that emits particles or starts further effects.</summary>
public abstract class EffectSpawner
{
    public Vector2 position;
    public float rotation;
    /// <summary>The angle right after the spawner was started, before its starter's angle was added.</summary>
    public float startRotation;
    public bool finished;
    public bool adoptRotation;

    public virtual void Init(SpawnFunction spawn) { }

    public virtual void Update(float dt, List<Particle> particles, SpawnFunction spawn) { }
}
