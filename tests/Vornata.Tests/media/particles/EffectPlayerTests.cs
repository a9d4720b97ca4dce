using System.Numerics;
using Vornata.Player.Particles;
using Vornata.Runtime.Render;

namespace Vornata.Tests.ParticleSystem;

public class EffectPlayerTests
{
    private static BundleData Bundle(params BundleData.Emitter[] emitters) => new() { emitters = emitters, sequences = [] };

    private static BundleData.Sequence Sequence(int id, float delay, params (string Id, float Delay)[] steps) => new()
    {
        id = id, delay = delay,
        effects = steps.Select(s => new BundleData.EffectSettings { componentType = 2, componentId = s.Id, delay = s.Delay }).ToArray(),
    };

    [Fact]
    public void StartingAnEffectMakesItsObjectAndFirstEmitterWithoutEmitting()
    {
        using var stage = new ParticleStage();
        var p = new ParticleEffectPlayer(1, Bundle(Bundles.Emitter(1)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        Assert.Equal("particles", p.sceneObject.Name);
        Assert.Same(stage.Layer, p.sceneObject.Parent);
        Assert.Equal(3, p.sceneObject.Layer);
        Assert.IsType<ShaderUniformRendrer>(p.renderer);
        Assert.IsType<ParticleEmitter>(Assert.Single(p.spawners));
        Assert.Empty(p.particles);
    }

    [Fact]
    public void PlacementSettersMoveTheSceneObject()
    {
        using var stage = new ParticleStage();
        var p = new ParticleEffectPlayer(1, Bundle(Bundles.Emitter(1)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        p.SetX(5); p.SetY(6); p.SetZ(-2);
        p.SetScale(2);
        p.SetRotation(3.1415927f);
        p.SetName("fx");
        var t = p.sceneObject.Transform;
        Assert.Equal(new Vector3(5, 6, -2), t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
        Assert.Equal(180f, t.LocalEulerAngles.Z, 4);
        Assert.Equal("fx", p.sceneObject.Name);
    }

    [Fact]
    public void EmitterChildrenStandBeforeItInTheSpawnerList()
    {
        using var stage = new ParticleStage();
        var parent = Bundles.Emitter(1, e => e.childs = [new BundleData.Spawn { id = 2 }, new BundleData.Spawn { type = 1, id = 4 }, new BundleData.Spawn { type = 2, id = 2 }]);
        var bundle = Bundle(parent, Bundles.Emitter(2));
        bundle.sequences = [Sequence(4, 0, ("2", 0))];
        var p = new ParticleEffectPlayer(1, bundle, Bundles.DotAtlas, null, stage.Layer, stage.Random);
        Assert.Equal([typeof(ParticleEmitter), typeof(SequenceSpawner), typeof(ParticleEmitter)], p.spawners.Select(s => s.GetType()));
        Assert.Same(parent, ((ParticleEmitter)p.spawners[2]).data);
        Assert.Null(p.Spawn(new BundleData.Spawn { type = 2, id = 1 }));
        Assert.Null(p.Spawn(new BundleData.Spawn { type = 0, id = 99 }));
        Assert.Equal(3, p.spawners.Count);
    }

    [Fact]
    public void SpawnRecordsTheAngleTheSpawnerStartedWith()
    {
        using var stage = new ParticleStage();
        var p = new ParticleEffectPlayer(1, Bundle(Bundles.Emitter(1), Bundles.Emitter(2, e => e.rotation = 0.75f)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var s = p.Spawn(new BundleData.Spawn { id = 2, adoptRotation = true })!;
        Assert.Equal(0.75f, s.startRotation);
        Assert.True(s.adoptRotation);
    }

    [Fact]
    public void SequenceOfStepsDueAtOnceStartsOneEmitterPerFrame()
    {
        using var stage = new ParticleStage();
        var bundle = Bundle(Bundles.Emitter(1, e => e.particleSettings!.componentID = "none"), Bundles.Emitter(7));
        bundle.sequences = [Sequence(2, 0, ("7", 0), (" 7 ", 0), ("+7", 0))];
        bundle.emitters![0].childs = [new BundleData.Spawn { type = 1, id = 2 }];
        var p = new ParticleEffectPlayer(1, bundle, Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            p.Update(0.01f);
            counts.Add(p.spawners.OfType<ParticleEmitter>().Count(e => e.data.id == 7));
        }
        Assert.Equal([1, 2, 3, 3], counts);
        Assert.DoesNotContain(p.spawners, s => s is SequenceSpawner);
    }

    [Fact]
    public void SequenceWithoutStepsEndsAtOnceAndLeavesAfterTheFrame()
    {
        using var stage = new ParticleStage();
        var bundle = Bundle(Bundles.Emitter(1));
        bundle.sequences = [new BundleData.Sequence { id = 3 }];
        var p = new ParticleEffectPlayer(1, bundle, Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var q = p.Spawn(new BundleData.Spawn { type = 1, id = 3 })!;
        Assert.True(q.finished);
        Assert.Contains(q, p.spawners);
        p.Update(0.01f);
        Assert.DoesNotContain(q, p.spawners);
    }

    [Fact]
    public void LateStepsFireOnePerUpdateCountedFromTheSequenceStart()
    {
        var fired = new List<int>();
        var q = new SequenceSpawner(Sequence(1, 0.5f, ("1", 0.5f), ("seven", 0.55f), ("3", 0.6f)), new ParticleRandom(0));
        q.Init(_ => null);
        var frame = 0;
        SpawnFunction spawn = r => { fired.Add(frame); return null; };
        var advanced = new List<int>();
        for (frame = 1; frame <= 5; frame++)
        {
            var before = q.index;
            q.Update(0.4f, [], spawn);
            if (q.index != before) advanced.Add(frame);
        }
        Assert.Equal([3, 4, 5], advanced); // due at 1.0, 1.05 and 1.1 s with frames of 0.4 s
        Assert.Equal([3, 5], fired);       // "seven" is no number: that step starts nothing
        Assert.True(q.finished);
    }

    [Fact]
    public void StartedEmitterTakesTheSequencePointAndAngle()
    {
        using var stage = new ParticleStage();
        var bundle = Bundle(Bundles.Emitter(1, e => e.particleSettings!.componentID = "none"), Bundles.Emitter(7, e => e.rotation = 5f));
        var seq = Sequence(2, 0, ("7", 0));
        seq.effects![0].rotationMin = seq.effects[0].rotationMax = 0.25f;
        bundle.sequences = [seq];
        var p = new ParticleEffectPlayer(1, bundle, Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var q = (SequenceSpawner)p.Spawn(new BundleData.Spawn { type = 1, id = 2 })!;
        q.position = new Vector2(4, 4);
        q.rotation = 1f;
        p.Update(0.01f);
        var started = p.spawners.OfType<ParticleEmitter>().Single(e => e.data.id == 7);
        Assert.Equal(new Vector2(4, 4), started.position);
        Assert.Equal(1.25f, started.rotation);
    }

    [Fact]
    public void RendererGetsOnlyTheParticlesAliveAtTheEndOfTheFrame()
    {
        using var stage = new ParticleStage();
        var e = Bundles.Emitter(1, x => { x.particleSettings!.durationMin = x.particleSettings.durationMax = 0.35f; x.spawnFrequencyMin = x.spawnFrequencyMax = 0.1f; });
        var p = new ParticleEffectPlayer(1, Bundle(e), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var probe = new RecordingRenderer();
        var seen = new List<int>();
        typeof(ParticleEffectPlayer).GetField(nameof(ParticleEffectPlayer.renderer))!.SetValue(p, probe);
        for (var i = 0; i < 6; i++)
        {
            p.Update(0.1f);
            seen.Add(probe.Last!.Count);
            Assert.Same(p.particles, probe.Last);
            Assert.DoesNotContain(p.particles, x => x.dead || x.age > 0.35f);
        }
        // One emission a frame, advanced by its lateness and again by the frame: ages 0.2 and 0.3 survive.
        Assert.Equal([1, 2, 2, 2, 2, 2], seen);
    }

    [Fact]
    public void EmitterStartedByAParticleEventEmitsFromTheNextFrame()
    {
        using var stage = new ParticleStage();
        var first = Bundles.Emitter(1, x =>
        {
            x.infinite = false; x.duration = 0;
            x.particleSettings!.useSpawns = true;
            x.particleSettings.spawn = new BundleData.Spawns { onHalfway = [new BundleData.Spawn { id = 2 }] };
        });
        var p = new ParticleEffectPlayer(1, Bundle(first, Bundles.Emitter(2)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        p.Update(0.3f);
        Assert.Single(p.particles);
        p.Update(0.3f); // the particle passes 0.5 s in the particle pass and starts emitter 2
        Assert.Single(p.particles);
        var started = p.spawners.OfType<ParticleEmitter>().Single();
        Assert.Equal(p.particles[0].position, started.position);
        p.Update(0.01f);
        Assert.Equal(2, p.particles.Count);
    }

    [Fact]
    public void DisabledEffectNeitherAgesNorDraws()
    {
        using var stage = new ParticleStage();
        var p = new ParticleEffectPlayer(1, Bundle(Bundles.Emitter(1)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        var probe = new RecordingRenderer();
        typeof(ParticleEffectPlayer).GetField(nameof(ParticleEffectPlayer.renderer))!.SetValue(p, probe);
        p.Update(0.05f);
        var age = p.particles[0].age;
        p.enabled = false;
        probe.Calls = 0;
        p.Update(2f);
        Assert.Equal(0, probe.Calls);
        Assert.Equal(age, p.particles[0].age);
        p.enabled = true;
        p.Update(0.05f);
        Assert.Equal(age + 0.05f, p.particles[0].age, 5);
    }

    [Fact]
    public void DestroyEndsTheSceneObject()
    {
        using var stage = new ParticleStage();
        var p = new ParticleEffectPlayer(1, Bundle(Bundles.Emitter(1)), Bundles.DotAtlas, null, stage.Layer, stage.Random);
        p.Destroy();
        Assert.True(p.sceneObject.IsDestroyed);
        Assert.Empty(stage.Layer.Children);
    }

    private sealed class RecordingRenderer : IParticleRenderer
    {
        public List<Particle>? Last;
        public int Calls;
        public void UpdateParticles(List<Particle> particles) { Last = particles; Calls++; }
        public void SetVisible(bool visible) { }
        public void SetColor(Color color, float saturation) { }
        public void Destroy() { }
    }
}
