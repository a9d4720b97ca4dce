/*
 * Holds the authored description of a particle effect and resolves references inside it by walking
 * its arrays. An Emitter joins a Core, whose type EmitterShape.For turns into a start shape, to
 * the Settings from which a Particle draws its values when it starts. The Min/Max pairs in
 * Settings are the two ends handed to ParticleRandom.Range. Spawn records go the other way: a
 * particle passes them to its SpawnFunction at its events, which starts further effects.
 */
namespace Vornata.Player.Particles;

/// <summary>
/// A particle bundle as authored: emitters and sequences, filled from JSON by field name.
/// Nothing here has defaults: a missing key leaves 0, false or null, and a missing array counts as empty.
/// The loaded records are shared by every running effect and never written to.
/// </summary>
public class BundleData
{
    public string? name;
    public string? spritesheetFilter;
    public int maxParticles;
    public bool useBlendModes;
    public Emitter[]? emitters;
    public Sequence[]? sequences;

    /// <summary>The first emitter carrying the id, or null.</summary>
    public Emitter? FindEmitter(int id)
    {
        if (emitters is null) return null;
        // Null entries are skipped; with duplicate ids the earlier entry hides the later ones.
        foreach (var e in emitters)
            if (e is not null && e.id == id) return e;
        return null;
    }

    /// <summary>The first emitter whose name equals the given one exactly, or null.</summary>
    public Emitter? FindEmitter(string? emitterName)
    {
        if (emitters is null) return null;
        // A null name finds the first emitter without a name, because string.Equals treats two
        // nulls as equal.
        foreach (var e in emitters)
            if (e is not null && string.Equals(e.name, emitterName, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The first sequence carrying the id, or null.</summary>
    public Sequence? FindSequence(int id)
    {
        if (sequences is null) return null;
        foreach (var s in sequences)
            if (s is not null && s.id == id) return s;
        return null;
    }

    public class BaseEffect
    {
        public int id;
        public string? name;
        public int type;
        public string? containerId;
    }

    public class Emitter : BaseEffect
    {
        public Core? core;
        public float spawnFrequencyMin;
        public float spawnFrequencyMax;
        public int maxParticles;
        public int spawnCountMin;
        public int spawnCountMax;
        public float duration;
        public bool infinite;
        public bool useGravity;
        /// <summary>
        /// Added to the vertical speed once per 0.0166666 s step; y points down, so a positive
        /// value pulls down.
        /// </summary>
        public float gravity;
        public bool useFloor;
        /// <summary>
        /// Read only with useFloor, and a particle tests it only when it is above 0.
        /// </summary>
        public float floorY;
        public float rotation;
        public float autoRotation;
        /// <summary>
        /// Required: the Particle constructor throws when this is null.
        /// </summary>
        public Settings? particleSettings;
        public Spawn[]? childs;
    }

    public class Core
    {
        /// <summary>
        /// Matched exactly, case included; an unknown text gives no shape.
        /// </summary>
        public string? type;
        public Params? @params;
    }

    public class Params
    {
        /// <summary>
        /// For a circle, the largest distance from the emitter; at 0.001 or less particles start on
        /// its centre.
        /// </summary>
        public float radius;
        /// <summary>
        /// Box and circle turn the particle outward along its offset when set; otherwise it takes
        /// the emitter's angle.
        /// </summary>
        public bool radial;
        /// <summary>
        /// Full opening of a circle sector in radians, half to each side: 1 gives offsets from -0.5
        /// to 0.5. Below 0.001 in size it means the whole circle.
        /// </summary>
        public float angle;
        public bool uniform;
        /// <summary>
        /// Full side length: 100 places particles from -50 to 50 before the turn.
        /// </summary>
        public float width;
        public float height;
    }

    public class Settings
    {
        /// <summary>
        /// 0 shows the single atlas frame named by componentID, 1 an animation of the frames with
        /// that id in their names; other values give no sprite.
        /// </summary>
        public int componentType;
        public string? componentID;
        public ComponentParams? componentParams;
        public float durationMin;
        public float durationMax;
        /// <summary>
        /// Used only with useMotion and without gravity, where moveSpeed is ignored.
        /// </summary>
        public float distanceMin;
        public float distanceMax;
        public string? distanceEase;
        /// <summary>
        /// Pixels per 0.0166666 s step, used only with useMotion under gravity: 5 is about 300
        /// pixels a second.
        /// </summary>
        public float moveSpeedMin;
        public float moveSpeedMax;
        public float bounceFacMin;
        public float bounceFacMax;
        /// <summary>
        /// Share of horizontal speed lost at a bounce: 0.2 keeps 0.8 of it.
        /// </summary>
        public float frictionMin;
        public float frictionMax;
        public bool useMotion;
        public bool useRotation;
        public bool useAlpha;
        public bool useScale;
        public bool useTint;
        public bool useChilds;
        public bool useSpawns;
        public bool stopOnBounce;
        /// <summary>
        /// Under gravity the sprite keeps turning to its direction of travel; it also switches off
        /// the random start angle.
        /// </summary>
        public bool align;
        public int blendMode;
        public bool addOnTop;
        public float rotationSpeedMin;
        public float rotationSpeedMax;
        public bool randomRotationDirection;
        public bool randomStartRotation;
        public bool fadeIn;
        /// <summary>
        /// Share of the lifetime spent fading in, not a time in seconds.
        /// </summary>
        public float fadeInDurationFac;
        public string? fadeInEase;
        public float alphaStartMin;
        public float alphaStartMax;
        public float alphaEndMin;
        public float alphaEndMax;
        public string? alphaEase;
        /// <summary>
        /// Packed as 0xRRGGBB; the top byte is ignored.
        /// </summary>
        public uint tintStart;
        public uint tintEnd;
        public string? tintEase;
        public bool scaleIn;
        public float scaleInDurationFac;
        public string? scaleInEase;
        public bool uniformScale;
        public float scaleXStartMin;
        public float scaleXStartMax;
        public float scaleXEndMin;
        public float scaleXEndMax;
        public string? scaleXEase;
        public float scaleYStartMin;
        public float scaleYStartMax;
        public float scaleYEndMin;
        public float scaleYEndMax;
        public string? scaleYEase;
        public float scaleStartMin;
        public float scaleStartMax;
        public float scaleEndMin;
        public float scaleEndMax;
        public string? scaleEase;
        public Spawn[]? childs;
        public Spawns? spawn;
    }

    public class ComponentParams
    {
        /// <summary>
        /// Seconds per frame, so 0.1 shows ten frames a second; 0 or less holds the first frame.
        /// </summary>
        public float animationSpeedMin;
        public float animationSpeedMax;
        public float anchorX;
        public float anchorY;
        public bool loop;
    }

    public class Spawns
    {
        public Spawn[]? onStart;
        public Spawn[]? onHalfway;
        public Spawn[]? onBounce;
        public Spawn[]? onComplete;
    }

    public class Spawn
    {
        public int type;
        public int id;
        public float scale;
        public string? containerId;
        public bool adoptRotation;
    }

    public class Sequence : BaseEffect
    {
        public float delay;
        public float scaleMin;
        public float scaleMax;
        public EffectSettings[]? effects;
    }

    public class EffectSettings
    {
        public string? componentId;
        public int componentType;
        public float delay;
        public ComponentParams? componentParams;
        public float scaleMin;
        public float scaleMax;
        public float alphaMin;
        public float alphaMax;
        public float rotationMin;
        public float rotationMax;
        public int blendMode;
        public int tint;
        public float duration;
        public string? containerId;
        public string? triggerValue;
    }
}
