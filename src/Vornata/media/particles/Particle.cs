/*
 * Simulates a single particle from its start to its death. The position and rotation must be set
 * before Init, which takes the heading from them, draws the random values and starts the first
 * effects. Update then advances the age and derives position, colour, angle and scale from it,
 * firing bounce and halfway effects on the way. Death fires the completion effects, sets dead and
 * marks the attached children finished, after which Update does nothing.
 */
using System.Numerics;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>
/// One sprite in flight. It draws its own values from the emitter's settings when it starts, then
/// moves, fades, tints, turns and scales over its lifetime and starts further effects at its events.
/// Space: atlas pixels, y down; per-step quantities are per 0.0166666 s.
/// </summary>
public sealed class Particle
{
    /// <summary>
    /// Dividing dt by this turns seconds into steps: a frame of 0.0333332 s counts as 2.
    /// </summary>
    public const float StepTime = 0.0166666f;
    private const float Pi = 3.1415927f;

    public Vector2 position;
    public Vector2 scale;
    public float rotation;
    public Color color;
    public bool dead;
    public float age;
    public readonly IParticleSprite? sprite;

    public float lifetime;
    /// <summary>
    /// Under gravity, the velocity in pixels per step; otherwise the whole travel from start to
    /// end, which the ease scales.
    /// </summary>
    public Vector2 motion;
    public Vector2 startPosition;
    public EasingFunction? distanceEase;
    public readonly BundleData.Settings settings;
    public Color tintStart;
    public Color tintEnd;
    public EasingFunction? tintEase;
    public float alphaStart;
    /// <summary>
    /// End minus start, because the easing functions take a change and not an end value.
    /// </summary>
    public float alphaDelta;
    public EasingFunction? alphaEase;
    public float fadeInTime;
    public float fadeRest;
    public EasingFunction? fadeInEase;
    public float rotationSpeed;
    public Vector2 scaleStart;
    public Vector2 scaleDelta;
    public EasingFunction? scaleXEase;
    public EasingFunction? scaleYEase;
    public float scaleInTime;
    public float scaleInRest;
    public EasingFunction? scaleInEase;
    public readonly bool useGravity;
    public readonly float gravity;
    /// <summary>
    /// -1 stands for no floor, as Update tests only values above 0.
    /// </summary>
    public readonly float floorY;
    public float bounceFactor;
    public float frictionKeep;
    public bool halfwayPending;
    public List<EffectSpawner>? children;
    private readonly ParticleRandom random;

    public Particle(BundleData.Emitter emitter, IParticleSprite? sprite, ParticleRandom random)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        settings = emitter.particleSettings ?? throw new ArgumentException("The emitter has no particleSettings.", nameof(emitter));
        gravity = emitter.gravity;
        useGravity = emitter.useGravity;
        floorY = emitter.useFloor ? emitter.floorY : -1f;
        this.sprite = sprite;
    }

    /// <summary>1 for blend mode 0 (blended over what lies behind), 0 for every other mode (added).</summary>
    public float GetBlendWeight() => settings.blendMode == 0 ? 1f : 0f;

    private float U(float a, float b) => random.Range(a, b);

    /// <summary>
    /// 0xFF8000 becomes red 1, green 128/255 or about 0.5, blue 0, with alpha 1.
    /// </summary>
    public static Color ColorOf(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// The draws share one ParticleRandom in a fixed order, so adding or moving one changes which
    /// numbers the later ones receive.
    /// </summary>
    public void Init(SpawnFunction spawn)
    {
        var s = settings;
        lifetime = U(s.durationMin, s.durationMax);
        startPosition = position;

        if (useGravity)
        {
            bounceFactor = U(s.bounceFacMin, s.bounceFacMax);
            frictionKeep = 1f - U(s.frictionMin, s.frictionMax);
            if (s.useMotion)
            {
                var v = U(s.moveSpeedMin, s.moveSpeedMax);
                motion = new Vector2(MathF.Cos(rotation) * v, MathF.Sin(rotation) * v);
            }
        }
        else if (s.useMotion)
        {
            // An authored distance of 100 therefore carries the particle 64 pixels along its start
            // angle.
            var d = U(s.distanceMin, s.distanceMax);
            // The travel is 0.8 × 0.8 of the authored distance.
            motion = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * d * 0.8f * 0.8f;
            distanceEase = EasingFunctions.Get(s.distanceEase);
        }

        if (s.useTint)
        {
            tintStart = ColorOf(s.tintStart);
            tintEnd = ColorOf(s.tintEnd);
            tintEase = EasingFunctions.Get(s.tintEase);
            color = tintStart;
        }
        else color = new Color(1f, 1f, 1f, 1f);

        if (s.useAlpha)
        {
            alphaStart = U(s.alphaStartMin, s.alphaStartMax);
            alphaDelta = U(s.alphaEndMin, s.alphaEndMax) - alphaStart;
            // No ease name leaves this null, and Alpha then interpolates in a straight line.
            alphaEase = string.IsNullOrEmpty(s.alphaEase) ? null : EasingFunctions.Get(s.alphaEase);
            if (s.fadeIn)
            {
                // With a lifetime of 2 and a factor of 0.25, the fade-in takes 0.5 and the main
                // alpha ease the other 1.5.
                fadeRest = lifetime * (1f - s.fadeInDurationFac);
                fadeInTime = lifetime * s.fadeInDurationFac;
                fadeInEase = EasingFunctions.Get(string.IsNullOrEmpty(s.fadeInEase) ? "easeInSine" : s.fadeInEase);
            }
        }

        if (s.useRotation)
        {
            // The motion was already taken from the old angle, so a random start angle turns the
            // sprite without changing its heading.
            if (s.randomStartRotation && !s.align) rotation = U(-Pi, Pi);
            rotationSpeed = U(s.rotationSpeedMin, s.rotationSpeedMax);
            if (s.randomRotationDirection && U(-1f, 1f) > 0f) rotationSpeed = -rotationSpeed;
        }

        if (s.useScale)
        {
            if (s.uniformScale)
            {
                // One draw and one ease serve both axes, which keeps the sprite's proportions.
                scaleXEase = scaleYEase = EasingFunctions.Get(s.scaleEase);
                var v = U(s.scaleStartMin, s.scaleStartMax);
                scaleStart = new Vector2(v, v);
                var e = U(s.scaleEndMin, s.scaleEndMax);
                scaleDelta = new Vector2(e - v, e - v);
            }
            else
            {
                scaleXEase = EasingFunctions.Get(s.scaleXEase);
                scaleYEase = EasingFunctions.Get(s.scaleYEase);
                var xs = U(s.scaleXStartMin, s.scaleXStartMax);
                var ys = U(s.scaleYStartMin, s.scaleYStartMax);
                scaleStart = new Vector2(xs, ys);
                var xe = U(s.scaleXEndMin, s.scaleXEndMax);
                var ye = U(s.scaleYEndMin, s.scaleYEndMax);
                scaleDelta = new Vector2(xe - xs, ye - ys);
            }
            if (s.scaleIn)
            {
                scaleInRest = lifetime * (1f - s.scaleInDurationFac);
                scaleInTime = lifetime * s.scaleInDurationFac;
                scaleInEase = EasingFunctions.Get(string.IsNullOrEmpty(s.scaleInEase) ? "easeInSine" : s.scaleInEase);
                // Starts at nothing so that the full size does not show before the first Update.
                scale = Vector2.Zero;
            }
            else scale = scaleStart;
        }
        else scale = Vector2.One;

        // Effects start only after the angle is settled, so records with adoptRotation receive the
        // random start angle too.
        if (s.useSpawns)
        {
            if (s.spawn?.onStart is { } onStart)
                foreach (var r in onStart) Spawn(spawn, r);
            halfwayPending = s.spawn?.onHalfway is { Length: > 0 };
        }

        // Unlike onStart effects, these are kept in a list so that they can follow the particle
        // and end with it.
        if (s.useChilds)
        {
            children = new List<EffectSpawner>();
            if (s.childs is { } childs)
                foreach (var r in childs)
                    if (Spawn(spawn, r) is { } c) children.Add(c);
        }
    }

    public void Update(float dt, SpawnFunction spawn)
    {
        if (dead) return;
        var s = settings;
        age += dt;
        // Death comes before any movement, so completion effects start at the position of the
        // previous update.
        if (age > lifetime)
        {
            Death(spawn);
            return;
        }

        if (useGravity)
        {
            var k = dt / StepTime;
            // The position moves with the old velocity first; gravity changes the speed used by
            // the next update.
            position += motion * k;
            motion.Y += k * gravity;
            if (s.align) rotation = MathF.Atan2(motion.Y, motion.X);
            if (floorY > 0f && position.Y > floorY)
            {
                // Put back on the floor before the bounce effects start, so they appear at floor
                // level.
                position.Y = floorY;
                motion.X *= frictionKeep;
                // Falling at 10 with a factor of 0.5 gives -5, which is upward in y-down space.
                motion.Y = -(motion.Y * bounceFactor);
                SpawnEvent(spawn, s.spawn?.onBounce);
                // A stopping bounce fires both onBounce and onComplete, and skips the rest of this
                // update.
                if (s.stopOnBounce)
                {
                    Death(spawn);
                    return;
                }
            }
        }
        else if (s.useMotion)
        {
            // Computed afresh from the start point each time, so rounding does not build up and
            // outside changes to position are overwritten.
            position = startPosition + motion * distanceEase!(age, 0f, 1f, lifetime);
        }

        if (s.useTint)
        {
            // Clamped so that an ease that overshoots cannot push the colour past either tint.
            var f = Math.Clamp(tintEase!(age, 0f, 1f, lifetime), 0f, 1f);
            color = new Color(
                tintStart.R + (tintEnd.R - tintStart.R) * f,
                tintStart.G + (tintEnd.G - tintStart.G) * f,
                tintStart.B + (tintEnd.B - tintStart.B) * f,
                tintStart.A + (tintEnd.A - tintStart.A) * f);
        }

        // Must follow the tint, which rewrites the whole colour including its alpha.
        if (s.useAlpha)
        {
            float a;
            // Rises from 0 to alphaStart; the main ease then begins there with its own clock at 0.
            if (s.fadeIn && age < fadeInTime) a = fadeInEase!(age, 0f, alphaStart, fadeInTime);
            else if (s.fadeIn) a = Alpha(age - fadeInTime, fadeRest);
            else a = Alpha(age, lifetime);
            color = color with { A = a };
        }

        if (s.useRotation) rotation += dt / StepTime * rotationSpeed;

        if (s.useScale)
        {
            // Without scaleIn, scaleInTime stays 0 and the main ease spans the whole lifetime.
            var rest = lifetime - scaleInTime;
            var inPhase = s.scaleIn && age < scaleInTime;
            var x = inPhase ? scaleInEase!(age, 0f, scaleStart.X, scaleInTime) : scaleXEase!(age - scaleInTime, scaleStart.X, scaleDelta.X, rest);
            var y = s.uniformScale ? x
                : inPhase ? scaleInEase!(age, 0f, scaleStart.Y, scaleInTime) : scaleYEase!(age - scaleInTime, scaleStart.Y, scaleDelta.Y, rest);
            scale = new Vector2(x, y);
        }

        // Fires once, at a fixed age above 0.5 and not at a share of the lifetime; a particle that
        // dies earlier never fires it.
        if (halfwayPending && age > 0.5f)
        {
            halfwayPending = false;
            SpawnEvent(spawn, s.spawn?.onHalfway);
        }

        // Runs after movement and turning so that children get this frame's values.
        if (s.useChilds && children is not null)
        {
            foreach (var c in children)
            {
                c.position = position;
                if (c.adoptRotation) c.rotation = rotation;
            }
        }
    }

    /// <summary>
    /// Without an ease, start 1, change -1, t 0.5 and d 2 give 0.75.
    /// </summary>
    private float Alpha(float t, float d) => alphaEase is { } ease ? ease(t, alphaStart, alphaDelta, d) : alphaStart + alphaDelta * t / d;

    /// <summary>Starts the record's effect at the particle's point; with adoptRotation it also takes the particle's angle.</summary>
    public EffectSpawner? Spawn(SpawnFunction spawn, BundleData.Spawn? r)
    {
        if (r is null) return null;
        var s = spawn(r);
        if (s is null) return null;
        s.position = position;
        // Adds to the angle the new effect already has, keeping its own authored turn.
        if (r.adoptRotation) s.rotation += rotation;
        return s;
    }

    public void SpawnEvent(SpawnFunction spawn, BundleData.Spawn[]? records)
    {
        if (!settings.useSpawns || records is null) return;
        foreach (var r in records) Spawn(spawn, r);
    }

    /// <summary>
    /// Children are only flagged as finished here; effects started by events are not tracked and
    /// carry on.
    /// </summary>
    public void Death(SpawnFunction spawn)
    {
        SpawnEvent(spawn, settings.spawn?.onComplete);
        dead = true;
        if (settings.useChilds && children is not null)
            foreach (var c in children) c.finished = true;
    }
}
