/*
 * Turns a curve name into a function that computes an eased value. EasingFunctions.Get does the
 * lookup and returns a delegate to a private static curve; the curves keep no state, so one
 * delegate can serve several callers. Many In forms work on the fraction t / d, Out forms on that
 * fraction less 1, and InOut forms on v = t / (d / 2), which runs from 0 to 2 and changes halves
 * at 1. The curves do not clamp t, and d must not be zero because they divide by it.
 */
namespace Vornata.Player;

/// <summary>An easing curve: t elapsed, b start value, c change, d duration; b at t = 0 and b + c at t = d.</summary>
public delegate float EasingFunction(float t, float b, float c, float d);

/// <summary>
/// Easing curves chosen by name in data files (the particle settings). Callers resolve a name once
/// and keep the curve. Unknown, empty and absent names give the linear curve.
/// </summary>
public static class EasingFunctions
{
    /// <summary>
    /// The same float as MathF.PI; the f suffix keeps the curve arithmetic in single precision.
    /// </summary>
    private const float Pi = 3.1415927f;

    /// <summary>
    /// Names match exactly and by case, so "EaseInQuad" gets the linear curve.
    /// </summary>
    public static EasingFunction Get(string? name) => name switch
    {
        "easeInQuad" => new EasingFunction(InQuad),
        "easeOutQuad" => OutQuad,
        "easeInOutQuad" => InOutQuad,
        "easeInCubic" => InCubic,
        "easeOutCubic" => OutCubic,
        "easeInOutCubic" => InOutCubic,
        "easeInQuart" => InQuart,
        "easeOutQuart" => OutQuart,
        "easeInOutQuart" => InOutQuart,
        "easeInQuint" => InQuint,
        "easeOutQuint" => OutQuint,
        "easeInOutQuint" => InOutQuint,
        "easeInSine" => InSine,
        "easeOutSine" => OutSine,
        "easeInOutSine" => InOutSine,
        "easeInExpo" => InExpo,
        "easeOutExpo" => OutExpo,
        "easeInOutExpo" => InOutExpo,
        "easeInCirc" => InCirc,
        "easeOutCirc" => OutCirc,
        "easeInOutCirc" => InOutCirc,
        "easeInElastic" => InElastic,
        "easeOutElastic" => OutElastic,
        "easeInOutElastic" => InOutElastic,
        "easeInBack" => InBack,
        "easeOutBack" => OutBack,
        "easeInOutBack" => InOutBack,
        "easeInBounce" => InBounce,
        "easeOutBounce" => OutBounce,
        "easeInOutBounce" => InOutBounce,
        _ => Linear,
    };

    private static float Linear(float t, float b, float c, float d) => c * t / d + b;

    private static float InQuad(float t, float b, float c, float d) { var u = t / d; return c * u * u + b; }
    /// <summary>
    /// Expanded form of 1 - (1 - u)². With b = 0, c = 100 and u = 0.25 it gives 43.75, where InQuad
    /// gives 6.25.
    /// </summary>
    private static float OutQuad(float t, float b, float c, float d) { var u = t / d; return -c * u * (u - 2f) + b; }
    private static float InOutQuad(float t, float b, float c, float d)
    {
        // With b = 0, c = 100, d = 4: t = 1 gives v = 0.5 and 12.5; t = 3 gives v = 1.5, w = 0.5
        // and 87.5, the mirror image.
        var v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v + b;
        var w = v - 1f;
        return -c / 2f * (w * (w - 2f) - 1f) + b;
    }

    private static float InCubic(float t, float b, float c, float d) { var u = t / d; return c * u * u * u + b; }
    /// <summary>
    /// w runs from -1 to 0, so w³ + 1 runs from 0 to 1.
    /// </summary>
    private static float OutCubic(float t, float b, float c, float d) { var w = t / d - 1f; return c * (w * w * w + 1f) + b; }
    private static float InOutCubic(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v * v + b;
        // Shifts the second half to -1..0. At v = 1 the sum below is -1 + 2, which gives c / 2 and
        // meets the first half.
        var w = v - 2f;
        return c / 2f * (w * w * w + 2f) + b;
    }

    private static float InQuart(float t, float b, float c, float d) { var u = t / d; return c * u * u * u * u + b; }
    /// <summary>
    /// An even power loses the sign of w, so this needs -c and - 1 where the cubic has c and + 1.
    /// </summary>
    private static float OutQuart(float t, float b, float c, float d) { var w = t / d - 1f; return -c * (w * w * w * w - 1f) + b; }
    private static float InOutQuart(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v * v * v + b;
        var w = v - 2f;
        // Even power again: at v = 1 this is -c / 2 * (1 - 2), or c / 2, so the halves meet.
        return -c / 2f * (w * w * w * w - 2f) + b;
    }

    private static float InQuint(float t, float b, float c, float d) { var u = t / d; return c * u * u * u * u * u + b; }
    private static float OutQuint(float t, float b, float c, float d) { var w = t / d - 1f; return c * (w * w * w * w * w + 1f) + b; }
    private static float InOutQuint(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v * v * v * v + b;
        var w = v - 2f;
        // The odd power keeps the cubic's signs. At v = 1.5, w⁵ is -0.03125 and the result is b
        // plus about 98.4 percent of c.
        return c / 2f * (w * w * w * w * w + 2f) + b;
    }

    /// <summary>
    /// The cosine falls from 1 to 0 over a quarter turn, so the subtracted part shrinks from c to
    /// nothing.
    /// </summary>
    private static float InSine(float t, float b, float c, float d) => c - c * MathF.Cos(t / d * (Pi / 2f)) + b;
    private static float OutSine(float t, float b, float c, float d) => c * MathF.Sin(t / d * (Pi / 2f)) + b;
    /// <summary>
    /// Half a turn takes the cosine from 1 to -1, so the bracket runs from 0 to -2 and the change
    /// from 0 to c.
    /// </summary>
    private static float InOutSine(float t, float b, float c, float d) => -c / 2f * (MathF.Cos(Pi * t / d) - 1f) + b;

    // The end points of the exponential and elastic curves are exact comparisons, so they hit b and b + c exactly.
    private static float InExpo(float t, float b, float c, float d) =>
        t == 0f ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b;

    /// <summary>
    /// Without the t == d case the curve would end at c * (1 - 2^-10), about 0.1 percent short of
    /// the target.
    /// </summary>
    private static float OutExpo(float t, float b, float c, float d) =>
        t == d ? b + c : c * (1f - MathF.Pow(2f, -10f * (t / d))) + b;

    private static float InOutExpo(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        if (t == d) return b + c;
        var v = t / (d / 2f);
        // The exponent rises to 0 at v = 1, giving c / 2; the second half starts at 2 - 1 and
        // gives the same value.
        if (v < 1f) return c / 2f * MathF.Pow(2f, 10f * (v - 1f)) + b;
        return c / 2f * (2f - MathF.Pow(2f, -10f * (v - 1f))) + b;
    }

    /// <summary>
    /// t must not pass d: with u above 1 the root's argument is negative and the result is NaN.
    /// </summary>
    private static float InCirc(float t, float b, float c, float d) { var u = t / d; return -c * (MathF.Sqrt(1f - u * u) - 1f) + b; }
    private static float OutCirc(float t, float b, float c, float d) { var w = t / d - 1f; return c * MathF.Sqrt(1f - w * w) + b; }
    private static float InOutCirc(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f) return -c / 2f * (MathF.Sqrt(1f - v * v) - 1f) + b;
        var w = v - 2f;
        return c / 2f * (MathF.Sqrt(1f - w * w) + 1f) + b;
    }

    private static float InElastic(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        var u = t / d;
        if (u == 1f) return b + c;
        // p is the length of one swing and s a quarter of it. At w = 0 the sine is therefore taken
        // at -Pi / 2 and equals -1, which brings the formula to b + c.
        var p = 0.3f * d;
        var s = p / 4f;
        var w = u - 1f;
        return b - c * MathF.Pow(2f, 10f * w) * MathF.Sin((w * d - s) * (2f * Pi) / p);
    }

    private static float OutElastic(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        var u = t / d;
        if (u == 1f) return b + c;
        var p = 0.3f * d;
        var s = p / 4f;
        // The same quarter shift makes the sine -1 at u = 0, so -c + c cancels and the curve
        // starts from b. The power then damps the swings around b + c.
        return c * MathF.Pow(2f, -10f * u) * MathF.Sin((u * d - s) * (2f * Pi) / p) + c + b;
    }

    private static float InOutElastic(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        var v = t / (d / 2f);
        if (v == 2f) return b + c;
        // The swing is half as long again as in the one-sided curves. Both halves give b + c / 2
        // at v = 1, where w is 0 and the sine is -1.
        var p = 0.45000002f * d;
        var s = p / 4f;
        var w = v - 1f;
        if (v < 1f) return b - 0.5f * c * MathF.Pow(2f, 10f * w) * MathF.Sin((w * d - s) * (2f * Pi) / p);
        return 0.5f * c * MathF.Pow(2f, -10f * w) * MathF.Sin((w * d - s) * (2f * Pi) / p) + c + b;
    }

    /// <summary>
    /// The two constants differ by 1, so the factor is exactly the full change at u = 1. Below u of
    /// about 0.63 the bracket is negative and the value moves away from the target first.
    /// </summary>
    private static float InBack(float t, float b, float c, float d) { var u = t / d; return c * u * u * (2.70158f * u - 1.70158f) + b; }
    private static float OutBack(float t, float b, float c, float d) { var w = t / d - 1f; return c * (w * w * (2.70158f * w + 1.70158f) + 1f) + b; }
    private static float InOutBack(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        // These constants also differ by 1, which makes both halves give b + c / 2 at v = 1.
        if (v < 1f) return c / 2f * (v * v * (3.5949094f * v - 2.5949094f)) + b;
        var w = v - 2f;
        return c / 2f * (w * w * (3.5949094f * w + 2.5949094f) + 2f) + b;
    }

    /// <summary>
    /// Plays OutBounce backwards and subtracts it from c. It passes 0 as the start value so that b
    /// is added only once, here.
    /// </summary>
    private static float InBounce(float t, float b, float c, float d) => c - OutBounce(d - t, 0f, c, d) + b;

    /// <summary>
    /// Takes the shape from Timeline's bounce, which receives only the fraction t / d; the scaling
    /// to b and c happens here.
    /// </summary>
    private static float OutBounce(float t, float b, float c, float d) => c * Timeline.EaseOutBounce(t / d) + b;

    /// <summary>
    /// Each half runs a full bounce at double speed and half height: the first reversed, the second
    /// forward and raised by c / 2.
    /// </summary>
    private static float InOutBounce(float t, float b, float c, float d) =>
        t < d / 2f ? 0.5f * (c - OutBounce(d - 2f * t, 0f, c, d)) + b : 0.5f * OutBounce(2f * t - d, 0f, c, d) + 0.5f * c + b;
}
