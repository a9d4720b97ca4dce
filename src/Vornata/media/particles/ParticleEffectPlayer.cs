using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>
/// One running effect: a scene object named "particles" under a layer transform, its renderer, the live
/// spawners and the live particles. Each update advances spawners, then particles, drops what ended
/// and hands the rest to the renderer.
/// </summary>
public sealed class ParticleEffectPlayer : Scene2D.IParticleEffectControl
{
    public Vector3 localPosition;
    public readonly Actor sceneObject;
    public readonly IParticleRenderer renderer;
    public readonly List<EffectSpawner> spawners = new();
    public readonly List<Particle> particles = new();
    public readonly BundleData bundle;
    public readonly AtlasData? atlas;
    public bool enabled;
    private readonly SpawnFunction _spawn;
    private readonly ParticleRandom _random;

    public ParticleEffectPlayer(int emitterId, BundleData bundle, AtlasData? atlas, Texture? texture, Actor root, ParticleRandom random)
    {
        ArgumentNullException.ThrowIfNull(root);
        _random = random ?? throw new ArgumentNullException(nameof(random));
        enabled = true;
        this.bundle = bundle ?? throw new ArgumentNullException(nameof(bundle));
        this.atlas = atlas;
        _spawn = Spawn;
        sceneObject = new Actor("particles", root) { Layer = root.Layer };
        var r = sceneObject.AddBehavior<ShaderUniformRendrer>();
        r.Init(texture);
        renderer = r;
        Spawn(new BundleData.Spawn { type = 0, id = emitterId, scale = 1f, adoptRotation = false });
    }

    public EffectSpawner? Spawn(BundleData.Spawn spawn)
    {
        EffectSpawner? s = spawn.type switch
        {
            1 => SpawnSequence(spawn.id),
            0 => SpawnEmitter(spawn.id),
            _ => null,
        };
        if (s is null) return null;
        s.adoptRotation = spawn.adoptRotation;
        s.startRotation = s.rotation;
        return s;
    }

    public ParticleEmitter? SpawnEmitter(int id)
    {
        var e = bundle.FindEmitter(id);
        if (e is null) return null;
        var em = new ParticleEmitter(e, AtlasAnimation.Build(e.particleSettings, atlas, _random), _random);
        em.Init(_spawn);
        spawners.Add(em);
        return em;
    }

    public SequenceSpawner? SpawnSequence(int id)
    {
        var q = bundle.FindSequence(id);
        if (q is null) return null;
        var sq = new SequenceSpawner(q, _random);
        sq.Init(_spawn);
        spawners.Add(sq);
        return sq;
    }

    public void Update(float dt)
    {
        if (!enabled) return;
        for (var i = 0; i < spawners.Count; i++) spawners[i].Update(dt, particles, _spawn);
        // Particle events only start spawners, so the particle list keeps its length here.
        for (var i = 0; i < particles.Count; i++) particles[i].Update(dt, _spawn);
        spawners.RemoveAll(static s => s.finished);
        particles.RemoveAll(static p => p.dead);
        renderer.UpdateParticles(particles);
    }

    public void SetX(float x) { localPosition.X = x; ApplyPosition(); }
    public void SetY(float y) { localPosition.Y = y; ApplyPosition(); }
    public void SetZ(float z) { localPosition.Z = z; ApplyPosition(); }

    private void ApplyPosition() => sceneObject.Transform.LocalPosition = localPosition;

    public void SetScale(float s) => sceneObject.Transform.LocalScale = new Vector3(s, s, 1f);

    public void SetRotation(float radians) => sceneObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, radians / 3.1415927f * 180f);

    public void SetName(string? name) => sceneObject.Name = name ?? "";

    public void SetColor(Color color, float saturation) => renderer.SetColor(color, saturation);

    public void Destroy()
    {
        renderer.Destroy();
        if (!sceneObject.IsDestroyed) sceneObject.Destroy();
    }
}
