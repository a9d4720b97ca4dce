namespace Vornata.Player.Particles;

/// <summary>
/// The generator every draw of one particle node type's effects comes from; the node type owns it and
/// hands it to the effects it spawns. A seeded one gives repeatable runs.
/// </summary>
public sealed class ParticleRandom(Random random)
{
    private const int Steps = 1 << 24;
    private Random _random = random;

    public ParticleRandom() : this(new Random()) { }

    public ParticleRandom(int seed) : this(new Random(seed)) { }

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float between a and b with both ends possible; a above b draws between b and a.</summary>
    public float Range(float a, float b)
    {
        var t = _random.Next(0, Steps + 1) / (float)Steps;
        var v = a + (b - a) * t;
        // Rounding of the product must not step outside the interval.
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>An integer from min (included) to max (excluded); min itself when max is not above it.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
