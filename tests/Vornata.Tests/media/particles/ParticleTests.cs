/*
 * Checks a single particle through its life: motion, floor, fades, scale, tint, rotation, spawn
 * events and children. Make builds the records, places the particle and calls Init; Advance then
 * calls Update with a chosen time. Most tests set the minimum and maximum of a range to the same
 * value, so the result does not hang on a random draw. Fades, scale and tint follow the particle's
 * age, while gravity and rotation speed are given per step of about 1/60 s.
 */
using System.Numerics;
using Vornata.Player.Particles;

namespace Vornata.Tests.ParticleSystem;

public class ParticleTests
{
    /// <summary>
    /// Just under 1/60 s, about one simulation step. The checks on per-step values therefore round
    /// or allow a small tolerance.
    /// </summary>
    private const float Step = 0.0166666f;

    /// <summary>
    /// The settings are put in after the emitter callback has run, so particleSettings changed by
    /// that callback are lost. Position and rotation are set before Init because Init takes the
    /// direction of travel from them. The particle has no sprite, as nothing is drawn.
    /// </summary>
    private static Particle Make(Action<BundleData.Settings> settings, Action<BundleData.Emitter>? emitter = null,
        Vector2 at = default, float rotation = 0f, SpawnFunction? spawn = null)
    {
        var e = Bundles.Emitter(1, emitter);
        e.particleSettings = Bundles.Settings(settings);
        var p = new Particle(e, null, new ParticleRandom(0)) { position = at, rotation = rotation };
        p.Init(spawn ?? (_ => null));
        return p;
    }

    private static void Advance(Particle p, float dt, SpawnFunction? spawn = null) => p.Update(dt, spawn ?? (_ => null));

    /// <summary>
    /// A distance of 100 gives a travel of 64 in all. Half the life covers 32, from 10 to 42, and
    /// the whole life ends at 74. At an age equal to its duration the particle is not yet dead.
    /// </summary>
    [Fact]
    public void WithoutGravityTheParticleTravelsPointSixFourOfItsDistanceAlongItsEase()
    {
        var p = Make(s => { s.useMotion = true; s.distanceMin = s.distanceMax = 100; s.durationMin = s.durationMax = 2; }, at: new Vector2(10, 5));
        Advance(p, 1f);
        Assert.Equal(42f, p.position.X, 3);
        Advance(p, 1f);
        Assert.Equal(74f, p.position.X, 3);
        Assert.Equal(5f, p.position.Y, 3);
        Assert.False(p.dead);
    }

    /// <summary>
    /// Each step moves by the old velocity and only then adds gravity, so the first step does not
    /// move at all: y runs 0, 0 + 1, 1 + 2 while the velocity reaches 3. Adding gravity first would
    /// give 1, 3, 6.
    /// </summary>
    [Fact]
    public void GravityAddsToTheVelocityPerStepAfterMoving()
    {
        var p = Make(_ => { }, e => { e.useGravity = true; e.gravity = 1; });
        var ys = new List<float>();
        for (var i = 0; i < 3; i++) { Advance(p, Step); ys.Add(p.position.Y); }
        Assert.Equal([0f, 1f, 3f], ys.Select(y => MathF.Round(y, 3)));
        Assert.Equal(3f, p.motion.Y, 3);
    }

    /// <summary>
    /// The particle moves from 99 to 104 and is set back on the floor at 100. Gravity has already
    /// raised the speed from 5 to 6 when the bounce turns it into -3, and friction takes a quarter
    /// off the 4 sideways. With stopOnBounce the particle also dies, and its onBounce records are
    /// spawned before its onComplete ones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FloorStopsTheFallAndBouncesWithTheKeptShare(bool stopOnBounce)
    {
        var events = new List<BundleData.Spawn>();
        var bounce = new BundleData.Spawn { id = 1 };
        var complete = new BundleData.Spawn { id = 2 };
        var p = Make(s =>
        {
            s.bounceFacMin = s.bounceFacMax = 0.5f; s.frictionMin = s.frictionMax = 0.25f;
            s.stopOnBounce = stopOnBounce; s.useSpawns = true;
            s.spawn = new BundleData.Spawns { onBounce = [bounce], onComplete = [complete] };
        }, e => { e.useGravity = true; e.gravity = 1; e.useFloor = true; e.floorY = 100; });
        // Set after Init, so these values replace whatever motion Init worked out.
        p.position = new Vector2(0, 99);
        p.motion = new Vector2(4, 5);
        Advance(p, Step, Bundles.Recording(events));
        Assert.Equal(100f, p.position.Y, 3);
        Assert.Equal(-3f, p.motion.Y, 3);
        Assert.Equal(3f, p.motion.X, 3);
        Assert.Equal(stopOnBounce, p.dead);
        Assert.Equal(stopOnBounce ? [1, 2] : [1], events.Select(r => r.id));
    }

    /// <summary>
    /// Ten steps at gravity 10 fall 10 × (0 + 1 + … + 9) = 450, far past 100, so a floor at work
    /// would be noticed. A floorY of 0 or less counts as no floor even when useFloor is set.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    [InlineData(true, -5f)]
    public void ThereIsNoFloorUnlessEnabledAtAPositiveY(bool useFloor, float floorY)
    {
        var p = Make(_ => { }, e => { e.useGravity = true; e.gravity = 10; e.useFloor = useFloor; e.floorY = floorY; });
        for (var i = 0; i < 10; i++) Advance(p, Step);
        Assert.True(p.position.Y > 100);
    }

    /// <summary>
    /// The fade-in takes a quarter of 2 s, so alpha is 0.5 at 0.25 s and 1 at 0.5 s. The run to the
    /// end value 0 is spread over the 1.5 s that remain: it is halfway at 1.25 s, and at 1.999 s
    /// there is 0.001 / 1.5 ≈ 0.0007 left.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(1.999f, 0.0007f)]
    public void AlphaFadesInThenRunsToItsEnd(float age, float alpha)
    {
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = 2; s.useAlpha = true; s.alphaStartMin = s.alphaStartMax = 1;
            s.fadeIn = true; s.fadeInDurationFac = 0.25f; s.fadeInEase = "linear";
        });
        Advance(p, age);
        Assert.Equal(alpha, p.color.A, 3);
    }

    /// <summary>
    /// Growing in takes the first second, from 0 to the start scale 1. The run from 1 to 3 then
    /// fills only the second that is left, so 1.5 s gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2f, 3f)]
    public void ScaleGrowsInThenRunsToItsEnd(float age, float scale)
    {
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = 2; s.useScale = true; s.uniformScale = true;
            s.scaleStartMin = s.scaleStartMax = 1; s.scaleEndMin = s.scaleEndMax = 3;
            s.scaleIn = true; s.scaleInDurationFac = 0.5f; s.scaleInEase = "linear";
        });
        // Init alone already sets the size to zero, so a particle that has not been updated yet
        // doesn't show at full size.
        Assert.Equal(Vector2.Zero, p.scale);
        Advance(p, age);
        Assert.Equal(new Vector2(scale, scale), p.scale);
    }

    /// <summary>
    /// Halfway, x is between 1 and 2 and y between 4 and 0. Without useScale the scale stays at one
    /// on both axes, not at the zeros of the record.
    /// </summary>
    [Fact]
    public void NonUniformScaleRunsEachAxisOnItsOwn()
    {
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = 1; s.useScale = true;
            s.scaleXStartMin = s.scaleXStartMax = 1; s.scaleXEndMin = s.scaleXEndMax = 2;
            s.scaleYStartMin = s.scaleYStartMax = 4; s.scaleYEndMin = s.scaleYEndMax = 0;
        });
        Advance(p, 0.5f);
        Assert.Equal(new Vector2(1.5f, 2f), p.scale);
        Assert.Equal(Vector2.One, Make(_ => { }).scale);
    }

    /// <summary>
    /// easeOutBack runs past 1 before it settles; at 0.9 of the life it is still about 1.014. The
    /// mix has to be limited, or blue would leave the range 0 to 1 and red would turn negative.
    /// </summary>
    [Fact]
    public void TintNeverOvershootsItsEndColour()
    {
        var p = Make(s => { s.durationMin = s.durationMax = 1; s.useTint = true; s.tintStart = 0xFF0000; s.tintEnd = 0x0000FF; s.tintEase = "easeOutBack"; });
        Assert.Equal(new Vornata.Runtime.Render.Color(1, 0, 0, 1), p.color);
        for (var i = 0; i < 10; i++)
        {
            Advance(p, 0.09f);
            Assert.InRange(p.color.B, 0f, 1f);
            Assert.InRange(p.color.R, 0f, 1f);
        }
        Assert.Equal(1f, p.color.B, 3);
    }

    /// <summary>
    /// Three steps of 0.1 turn the particle from 1 to 1.3. With align the placed angle 0.7 wins
    /// over the random start. Without it the random start turns only the particle's look, and its
    /// travel still follows the placed angle 0.
    /// </summary>
    [Fact]
    public void RotationTurnsPerStepAndAlignOverridesARandomStart()
    {
        var p = Make(s => { s.useRotation = true; s.rotationSpeedMin = s.rotationSpeedMax = 0.1f; }, rotation: 1f);
        Advance(p, Step * 3);
        Assert.Equal(1.3f, p.rotation, 4);
        var aligned = Make(s => { s.useRotation = true; s.randomStartRotation = true; s.align = true; }, rotation: 0.7f);
        Assert.Equal(0.7f, aligned.rotation);
        var random = Make(s => { s.useRotation = true; s.randomStartRotation = true; s.useMotion = true; s.distanceMin = s.distanceMax = 10; }, rotation: 0f);
        Assert.NotEqual(0f, random.rotation);
        Assert.Equal(0f, random.motion.Y, 5); // the travel keeps the placement's direction
    }

    /// <summary>
    /// The event is tied to half a second of age, not to half the lifetime. The 3 s particle fires
    /// although the twelve updates reach only 1.2 s, and the 0.4 s particle is dead before its time
    /// comes.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(3f, 1)]
    public void HalfwayFiresOnceHalfASecondAfterBirth(float lifetime, int expected)
    {
        var events = new List<BundleData.Spawn>();
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = lifetime; s.useSpawns = true;
            s.spawn = new BundleData.Spawns { onHalfway = [new BundleData.Spawn { id = 5 }] };
        });
        var spawn = Bundles.Recording(events);
        for (var i = 0; i < 12; i++) Advance(p, 0.1f, spawn);
        Assert.Equal(expected, events.Count);
    }

    /// <summary>
    /// The first update already oversteps the 0.3 s life, as happens to a particle emitted very
    /// late. A further update of the dead particle must not report its completion again.
    /// </summary>
    [Fact]
    public void AParticleLateBeyondItsLifeCompletesOnceAtBirth()
    {
        var events = new List<BundleData.Spawn>();
        var spawn = Bundles.Recording(events);
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = 0.3f; s.useSpawns = true;
            s.spawn = new BundleData.Spawns { onComplete = [new BundleData.Spawn { id = 8 }] };
        }, spawn: spawn);
        Advance(p, 0.5f, spawn);
        Advance(p, 0.016f, spawn);
        Assert.True(p.dead);
        Assert.Single(events);
    }

    /// <summary>
    /// Record 3 starts nothing and is left out. Both children take the particle's position, but
    /// only the adopting one takes its angle of 0.5. The second update brings the age to 1.1, past
    /// the life of 1 s, and the particle's death marks its children as finished.
    /// </summary>
    [Fact]
    public void ChildrenFollowTheParticleAndEndWithIt()
    {
        var child = new ProbeSpawner();
        var turning = new ProbeSpawner();
        var p = Make(s =>
        {
            s.durationMin = s.durationMax = 1; s.useChilds = true; s.useMotion = true; s.distanceMin = s.distanceMax = 100;
            s.childs = [new BundleData.Spawn { id = 1 }, new BundleData.Spawn { id = 2, adoptRotation = true }, new BundleData.Spawn { id = 3 }];
        }, rotation: 0.5f, spawn: r => r.id switch { 1 => child, 2 => Adopting(turning), _ => null });
        Assert.Equal(2, p.children!.Count);
        Assert.Equal(0.5f, turning.rotation);
        Advance(p, 0.5f);
        Assert.Equal(p.position, child.position);
        Assert.Equal(p.position, turning.position);
        Advance(p, 0.6f);
        Assert.True(child.finished);
        Assert.True(turning.finished);
    }

    /// <summary>
    /// Sets the flag on the spawner, because the spawn function in the test above does not copy it
    /// from the record.
    /// </summary>
    private static ProbeSpawner Adopting(ProbeSpawner s) { s.adoptRotation = true; return s; }

    private sealed class ProbeSpawner : EffectSpawner;

    /// <summary>
    /// The renderer hands this weight to the shader for each particle, so particles of different
    /// blend modes can share a draw.
    /// </summary>
    [Fact]
    public void BlendWeightIsOneOnlyForBlendModeZero()
    {
        Assert.Equal(1f, Make(_ => { }).GetBlendWeight());
        Assert.Equal(0f, Make(s => s.blendMode = 3).GetBlendWeight());
    }
}
