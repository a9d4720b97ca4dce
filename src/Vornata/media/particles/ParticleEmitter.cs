namespace Vornata.Player.Particles;

/// <summary>
/// Runs one emitter record: emits at its intervals (or once, as a burst), places particles through its
/// shape, turns, ends after its duration and carries the effects it started along.
/// </summary>
public sealed class ParticleEmitter : EffectSpawner
{
    public readonly BundleData.Emitter data;
    public readonly EmitterShape? shape;
    public readonly IParticleSprite? sprite;
    public readonly ParticleRandom random;
    public float age;
    public float nextSpawnTime;
    public List<EffectSpawner>? children;
    private bool _burstDone;

    public ParticleEmitter(BundleData.Emitter data, IParticleSprite? sprite, ParticleRandom random)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        this.sprite = sprite;
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        rotation = data.rotation;
        shape = EmitterShape.For(data.core);
    }

    private bool IsBurst => data.duration < 0.001f;

    public override void Init(SpawnFunction spawn)
    {
        if (data.childs is null) return;
        foreach (var r in data.childs)
        {
            if (r is null) continue;
            var s = spawn(r);
            if (s is null) continue;
            s.position = position;
            if (r.adoptRotation) s.rotation += rotation;
            (children ??= new List<EffectSpawner>()).Add(s);
        }
    }

    public override void Update(float dt, List<Particle> particles, SpawnFunction spawn)
    {
        age += dt;
        if (!data.infinite)
        {
            // A burst emits once, also when its first updates carry no time.
            if (IsBurst && !finished && !_burstDone)
            {
                _burstDone = true;
                Emit(0f, particles, spawn);
            }
            if (age > data.duration)
            {
                finished = true;
                return;
            }
        }

        rotation += dt * 60f * data.autoRotation;

        while (age > nextSpawnTime)
        {
            Emit(age - nextSpawnTime, particles, spawn);
            var interval = random.Range(data.spawnFrequencyMin, data.spawnFrequencyMax);
            if (interval <= 0f)
            {
                // Without a positive interval the catch-up would never end: emit once per update instead.
                nextSpawnTime = age;
                break;
            }
            nextSpawnTime += interval;
        }

        if (children is not null)
        {
            foreach (var c in children)
            {
                c.position = position;
                if (c.adoptRotation) c.rotation = c.startRotation + rotation;
            }
        }
    }

    public void Emit(float lateness, List<Particle> particles, SpawnFunction spawn)
    {
        if (sprite is null || data.particleSettings is null) return;
        var n = random.Range(data.spawnCountMin, data.spawnCountMax);
        shape?.Prepare(n);
        for (var i = 0; i < n; i++)
        {
            var p = new Particle(data, sprite, random);
            if (shape is not null) shape.Place(this, p);
            else
            {
                // A record without a known shape emits from the emitter's point along its angle.
                p.position = position;
                p.rotation = rotation;
            }
            p.Init(spawn);
            p.Update(lateness, spawn);
            particles.Add(p);
        }
    }
}
