using Vornata.Runtime.Core;

namespace Vornata.Player.Particles;

/// <summary>The one generator every draw of the particle system comes from; tests seed it for repeatable runs.</summary>
public static class ParticleRandom
{
    private const int Steps = 1 << 24;
    private static readonly ContextSlot<Random> s_random = new(static () => new Random());

    public static void Seed(int seed) => s_random.Value = new Random(seed);

    /// <summary>A float between a and b with both ends possible; a above b draws between b and a.</summary>
    public static float Range(float a, float b)
    {
        var t = s_random.Value.Next(0, Steps + 1) / (float)Steps;
        var v = a + (b - a) * t;
        // Rounding of the product must not step outside the interval.
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>An integer from min (included) to max (excluded); min itself when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Value.Next(min, max);
}
