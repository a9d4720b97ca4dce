/*
 * Checks when an emitter releases particles, how many, how late each one is and where its shape
 * puts them. The timing tests build an emitter with Make, call Update by hand with chosen time
 * steps, then read the particle list and the emitter's own fields. The placement tests use
 * WithShape and mostly Place, which drives the shape directly and leaves the timing out. Both
 * kinds draw from the one random field, so the values depend on its seed and on the order of the
 * calls before them.
 */
using System.Numerics;
using Vornata.Player.Particles;

namespace Vornata.Tests.ParticleSystem;

public class EmitterTests
{
    private static readonly IParticleSprite Dot = new ParticleFrameQuad(Bundles.Frame(0, 0, 4, 4), 0.5f, 0.5f);
    private static readonly SpawnFunction None = _ => null;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this generator starts from
    /// seed 0 each time and no draw carries over from another test.
    /// </summary>
    private readonly ParticleRandom random = new(0);

    /// <summary>An emitter whose particles record the lateness they were advanced by at birth (their age).</summary>
    private (ParticleEmitter Emitter, List<Particle> Particles) Make(Action<BundleData.Emitter> change, IParticleSprite? sprite = null)
    {
        // Seeded before the emitter is built, so a draw made by the constructor or by Init also
        // comes from the known sequence.
        random.Seed(3);
        var e = Bundles.Emitter(1, change);
        var em = new ParticleEmitter(e, sprite ?? Dot, random);
        em.Init(None);
        return (em, new List<Particle>());
    }

    /// <summary>
    /// A finite emitter with duration 0 is a burst. The count range 5 to 6 leaves out its maximum,
    /// so exactly 5 particles come, and they are born with age 0 although the update carries 0.016
    /// s.
    /// </summary>
    [Fact]
    public void BurstEmitsItsCountOnceAndFinishesInTheFirstUpdate()
    {
        var (em, ps) = Make(e => { e.infinite = false; e.duration = 0; e.spawnCountMin = 5; e.spawnCountMax = 6; });
        em.Update(0.016f, ps, None);
        Assert.Equal(5, ps.Count);
        Assert.All(ps, p => Assert.Equal(0f, p.age));
        Assert.True(em.finished);
    }

    /// <summary>
    /// The count is read only after the third update. This pins that two empty updates and a timed
    /// one add up to a single burst of 2, whichever of them releases it.
    /// </summary>
    [Fact]
    public void BurstEmitsOnceAlsoWhenItsFirstUpdatesCarryNoTime()
    {
        var (em, ps) = Make(e => { e.infinite = false; e.duration = 0; e.spawnCountMin = e.spawnCountMax = 2; });
        em.Update(0f, ps, None);
        em.Update(0f, ps, None);
        em.Update(0.016f, ps, None);
        Assert.Equal(2, ps.Count);
        Assert.True(em.finished);
    }

    /// <summary>
    /// With an interval of 0.125 s, a 0.25 s update emits at its start (0.25 late) and halfway
    /// (0.125 late). The emission due exactly at the end is left to the next update, which is why
    /// that one gives the same two ages. Both numbers are exact in binary, so the ages can be
    /// compared without a tolerance.
    /// </summary>
    [Fact]
    public void AnUpdateCoveringSeveralIntervalsEmitsForEachWithItsLateness()
    {
        var (em, ps) = Make(e => { e.spawnFrequencyMin = e.spawnFrequencyMax = 0.125f; });
        em.Update(0.25f, ps, None);
        Assert.Equal([0.25f, 0.125f], ps.Select(p => p.age));
        ps.Clear();
        em.Update(0.25f, ps, None);
        Assert.Equal([0.25f, 0.125f], ps.Select(p => p.age));
    }

    /// <summary>
    /// Three updates of 0.1 s reach the duration of 0.3 but don't pass it, so the emitter still
    /// runs. The fourth passes it and only marks the end: it adds no particle and does not turn the
    /// emitter, which an autoRotation of 1 would make plain.
    /// </summary>
    [Fact]
    public void FiniteEmitterStopsInTheUpdatePastItsDuration()
    {
        var (em, ps) = Make(e => { e.infinite = false; e.duration = 0.3f; e.spawnFrequencyMin = e.spawnFrequencyMax = 0.1f; e.autoRotation = 1; });
        for (var i = 0; i < 3; i++) em.Update(0.1f, ps, None);
        Assert.False(em.finished);
        var count = ps.Count;
        var angle = em.rotation;
        em.Update(0.1f, ps, None);
        Assert.True(em.finished);
        Assert.Equal(count, ps.Count);
        Assert.Equal(angle, em.rotation);
    }

    /// <summary>
    /// An interval of 0 gives no later due time to step towards, so the rule is one emission per
    /// update, whatever time the update covers.
    /// </summary>
    [Fact]
    public void IntervalsThatAreNotPositiveEmitOncePerUpdate()
    {
        var (em, ps) = Make(e => { e.spawnFrequencyMin = e.spawnFrequencyMax = 0f; });
        em.Update(0.1f, ps, None);
        em.Update(0.1f, ps, None);
        Assert.Equal(2, ps.Count);
    }

    /// <summary>
    /// The turn is given per step, not per second: 1/30 s holds two steps of 1/60 s, so 1 + 2 × 0.1
    /// = 1.2.
    /// </summary>
    [Fact]
    public void EmitterTurnsByItsAutoRotationPerStep()
    {
        var (em, ps) = Make(e => { e.rotation = 1f; e.autoRotation = 0.1f; });
        em.Update(1f / 30f, ps, None);
        Assert.Equal(1.2f, em.rotation, 5);
    }

    /// <summary>
    /// Without a sprite there is nothing to emit, yet time must still count: the age reaches 1.
    /// Init is not called here, so Update has to cope without it.
    /// </summary>
    [Fact]
    public void EmitterWithoutSpriteRunsButEmitsNothing()
    {
        var e = Bundles.Emitter(1);
        var em = new ParticleEmitter(e, null, random);
        var ps = new List<Particle>();
        em.Update(1f, ps, None);
        Assert.Empty(ps);
        Assert.Equal(1f, em.age);
    }

    /// <summary>
    /// Record 3 gets null from the spawn function and is left out of the children, hence a count of
    /// 2. The adopting child starts at its own 0.25 plus the emitter's 0.5. After one step the
    /// emitter is at 0.6 and the child at 0.25 + 0.6, so the angle is rebuilt from startRotation,
    /// not added to the previous one.
    /// </summary>
    [Fact]
    public void ChildrenStartWithTheEmitterAndFollowItsPointAndAngle()
    {
        var follower = new Probe();
        var plain = new Probe();
        var e = Bundles.Emitter(1, x =>
        {
            x.rotation = 0.5f; x.autoRotation = 0.1f;
            x.childs = [new BundleData.Spawn { id = 1, adoptRotation = true }, new BundleData.Spawn { id = 2 }, new BundleData.Spawn { id = 3 }];
        });
        var em = new ParticleEmitter(e, Dot, random);
        em.Init(r =>
        {
            var p = r.id switch { 1 => follower, 2 => plain, _ => null };
            // The test's spawn function has to copy adoptRotation from the record itself; leaving
            // it out would make both probes behave like the plain one.
            if (p is not null) { p.rotation = 0.25f; p.startRotation = 0.25f; p.adoptRotation = r.adoptRotation; }
            return p;
        });
        Assert.Equal(2, em.children!.Count);
        Assert.Equal(0.75f, follower.rotation);
        em.position = new Vector2(7, 8);
        em.Update(Particle.StepTime, [], None);
        Assert.Equal(new Vector2(7, 8), follower.position);
        Assert.Equal(new Vector2(7, 8), plain.position);
        Assert.Equal(0.25f + 0.6f, follower.rotation, 5);
        Assert.Equal(0.25f, plain.rotation);
    }

    /// <summary>
    /// Adds nothing to the base class; it only lets a test read the position, angle and finished
    /// state that the owner writes.
    /// </summary>
    private sealed class Probe : EffectSpawner;

    /// <summary>
    /// The emitter stands at (10, 20), not at the origin, so a shape that forgot to add the
    /// emitter's position would fail the checks.
    /// </summary>
    private ParticleEmitter WithShape(string type, BundleData.Params p, float rotation = 0f)
    {
        var e = Bundles.Emitter(1, x => { x.core = new BundleData.Core { type = type, @params = p }; x.rotation = rotation; });
        return new ParticleEmitter(e, Dot, random) { position = new Vector2(10, 20) };
    }

    /// <summary>
    /// Prepare must come first with the size of the whole emission, because a uniform shape needs n
    /// to work out its spacing. The particles get no Init or Update, so their position and rotation
    /// are what Place wrote.
    /// </summary>
    private static List<Particle> Place(ParticleEmitter em, int n)
    {
        em.shape!.Prepare(n);
        var list = new List<Particle>();
        for (var i = 0; i < n; i++)
        {
            var p = new Particle(em.data, Dot, em.random);
            em.shape.Place(em, p);
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// A full circle is divided by n, so that the last particle does not fall on the first: 2π / 4
    /// gives quarter turns, counted from 2π. An open arc is divided by n - 1, so that both its ends
    /// are used: π / 2 gives -π/2, 0 and π/2.
    /// </summary>
    [Theory]
    [InlineData(6.2831855f, 4, new[] { 6.2831855f, 7.853982f, 9.424778f, 10.995574f })]
    [InlineData(3.1415927f, 3, new[] { -1.5707964f, 0f, 1.5707964f })]
    public void UniformRingSpacesTheEmissionEvenly(float angle, int n, float[] offsets)
    {
        var em = WithShape("ring", new BundleData.Params { radius = 50, angle = angle, uniform = true, radial = true });
        var ps = Place(em, n);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(offsets[i], ps[i].rotation, 4);
            Assert.Equal(50f, Vector2.Distance(ps[i].position, em.position), 3);
            Assert.Equal(10 + 50 * MathF.Cos(offsets[i]), ps[i].position.X, 3);
        }
    }

    /// <summary>
    /// The first circle has no radius, so its particles sit on the emitter and only their angle
    /// varies, within π of the emitter's 0.3. Without radial they take that 0.3 unchanged, even
    /// when a radius spreads them out.
    /// </summary>
    [Fact]
    public void PointCircleStartsOnTheEmitterAndPointsAtRandomOnlyWhenRadial()
    {
        random.Seed(11);
        var radial = Place(WithShape("circle", new BundleData.Params { radial = true }, rotation: 0.3f), 20);
        Assert.All(radial, p => Assert.Equal(new Vector2(10, 20), p.position));
        Assert.True(radial.Select(p => p.rotation).Distinct().Count() > 10);
        Assert.All(radial, p => Assert.InRange(p.rotation, 0.3f - MathF.PI, 0.3f + MathF.PI));
        var along = Place(WithShape("circle", new BundleData.Params { radius = 30 }, rotation: 0.3f), 20);
        Assert.All(along, p => Assert.Equal(0.3f, p.rotation));
        Assert.All(along, p => Assert.InRange(Vector2.Distance(p.position, new Vector2(10, 20)), 0f, 30.001f));
    }

    [Fact]
    public void CircleSectorKeepsItsDirectionsWithinTheSpread()
    {
        random.Seed(5);
        // The sector is centred on the emitter's angle: a spread of 1 around 2 gives directions
        // from 1.5 to 2.5.
        var ps = Place(WithShape("circle", new BundleData.Params { radius = 10, angle = 1f, radial = true }, rotation: 2f), 50);
        Assert.All(ps, p => Assert.InRange(p.rotation, 1.5f, 2.5f));
    }

    [Fact]
    public void BoxPlacesInsideTheTurnedBox()
    {
        random.Seed(9);
        var along = Place(WithShape("box", new BundleData.Params { width = 40, height = 10 }, rotation: MathF.PI / 2), 50);
        Assert.All(along, p =>
        {
            Assert.Equal(MathF.PI / 2, p.rotation);
            // Turned a quarter: the box's width lies along y.
            Assert.InRange(p.position.X, 10 - 5.001f, 10 + 5.001f);
            Assert.InRange(p.position.Y, 20 - 20.001f, 20 + 20.001f);
        });
        var radial = Place(WithShape("box", new BundleData.Params { width = 40, height = 10, radial = true }), 50);
        // With radial the angle points from the emitter's centre to the particle, so it can be
        // worked out again from the position.
        Assert.All(radial, p => Assert.Equal(MathF.Atan2(p.position.Y - 20, p.position.X - 10), p.rotation, 4));
    }

    [Fact]
    public void UnknownShapeEmitsFromThePointAlongTheAngle()
    {
        var e = Bundles.Emitter(1, x => { x.core = new BundleData.Core { type = "star" }; x.rotation = 0.4f; });
        var em = new ParticleEmitter(e, Dot, random) { position = new Vector2(3, 4) };
        Assert.Null(em.shape);
        var ps = new List<Particle>();
        // The first particle is due at the start of the first update, so 0.05 s, half an interval,
        // is enough for exactly one.
        em.Update(0.05f, ps, None);
        Assert.Equal(new Vector2(3, 4), Assert.Single(ps).position);
        Assert.Equal(0.4f, ps[0].rotation);
    }

    /// <summary>
    /// The maximum is left out, so 2 to 5 gives 2, 3 or 4. Where the maximum is not above the
    /// minimum, the minimum is the count: 5 to 2 gives 5, and 0 to 0 emits nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 5, 2, 4)]
    [InlineData(5, 2, 5, 5)]
    public void CountIsDrawnFromMinIncludedToMaxExcluded(int min, int max, int low, int high)
    {
        var (em, ps) = Make(e => { e.spawnCountMin = min; e.spawnCountMax = max; });
        // Thirty draws check the bounds, not that each count in the range turns up. Emit is called
        // directly, so no interval has to pass.
        for (var i = 0; i < 30; i++)
        {
            ps.Clear();
            em.Emit(0f, ps, None);
            Assert.InRange(ps.Count, low, high);
        }
    }
}
