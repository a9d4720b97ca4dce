/*
 * Turns linear progress into eased progress for timed changes. GetCurve picks a stateless function
 * by kind, and the easing overload of AddLerp wraps its callback with that function, while Ease
 * applies one directly to a single value. A null curve means the progress is used unchanged. The
 * back, elastic and spring curves leave 0..1 on the way, so receivers of the value must accept
 * that.
 */
namespace Vornata.Player;

public sealed partial class Timeline
{
    /// <summary>Easing curves of timed changes; the numbers are stored in command data.</summary>
    public enum Easing
    {
        /// <summary>
        /// Has no arm in GetCurve, so it yields null just as an unknown number does.
        /// </summary>
        Linear = 0,
        InQuad = 1,
        OutQuad = 2,
        InOutQuad = 3,
        InCubic = 4,
        OutCubic = 5,
        InOutCubic = 6,
        InExpo = 7,
        OutExpo = 8,
        InOutExpo = 9,
        InBack = 10,
        OutBack = 11,
        InOutBack = 12,
        InSine = 13,
        OutSine = 14,
        InOutSine = 15,
        InElastic = 16,
        OutElastic = 17,
        InOutElastic = 18,
        InBounce = 19,
        OutBounce = 20,
        InOutBounce = 21,
        Spring = 22,
    }
}

public sealed partial class Timeline
{
    private const float Pi = 3.1415927f;
    /// <summary>
    /// Divided by 0.3 in the elastic curves, this makes one full swing last 0.3 of their progress
    /// variable.
    /// </summary>
    private const float TwoPi = 6.2831855f;

    /// <summary>The curve of an easing kind; none for linear and for unknown values.</summary>
    internal static Func<float, float>? GetCurve(Easing easing) => easing switch
    {
        Easing.InQuad => static t => t * t,
        Easing.OutQuad => static t => (2f - t) * t,
        Easing.InOutQuad => static t => t < 0.5f ? (t + t) * t : (4f - (t + t)) * t - 1f,
        Easing.InCubic => static t => t * t * t,
        Easing.OutCubic => static t => { var u = t - 1f; return u * (u * u) + 1f; },
        Easing.InOutCubic => static t => { if (t < 0.5f) return 4f * t * t * t; var u = t - 1f; return u * (u * (4f * u)) + 1f; },
        Easing.InExpo => static t => MathF.Pow(2f, (t - 1f) * 10f),
        Easing.OutExpo => static t => 1f - MathF.Pow(2f, -10f * t),
        Easing.InOutExpo => static t =>
        {
            // Maps t from 0..1 to -1..1; both halves give 0.5 at v = 0, so they meet without a
            // step.
            var v = t + t - 1f;
            return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * v) : 0.5f * (2f - MathF.Pow(2f, -10f * v));
        },
        Easing.InBack => static t => t * t * (2.70158f * t - 1.70158f),
        Easing.OutBack => static t => { var u = t - 1f; return u * u * (2.70158f * u + 1.70158f) + 1f; },
        Easing.InOutBack => static t =>
        {
            // At w = 1 the factor is 3.5949094 - 2.5949094 = 1, giving 0.5; the second half starts
            // from the same value with v = -1.
            var w = t + t;
            if (w <= 1f) return 0.5f * w * (w * (3.5949094f * w - 2.5949094f));
            var v = w - 2f;
            return 0.5f * (v * v * (3.5949094f * v + 2.5949094f) + 2f);
        },
        Easing.InSine => static t => 1f - MathF.Cos(t * Pi * 0.5f),
        Easing.OutSine => static t => MathF.Sin(t * Pi * 0.5f),
        Easing.InOutSine => static t => -0.5f * (MathF.Cos(t * Pi) - 1f),
        Easing.InElastic => static t => { var u = t - 1f; return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - 0.075f) * TwoPi / 0.3f)); },
        Easing.OutElastic => static t => MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * TwoPi / 0.3f) + 1f,
        Easing.InOutElastic => static t =>
        {
            var v = (t - 1f) + t;
            // At v = 0 the sine is -1, so both branches below return 0.5.
            var s = MathF.Sin((v - 0.075f) * TwoPi / 0.3f);
            return v < 0f ? -0.5f * MathF.Pow(2f, 10f * v) * s : 0.5f * MathF.Pow(2f, -10f * v) * s + 1f;
        },
        Easing.InBounce => static t => 1f - EaseOutBounce(1f - t),
        Easing.OutBounce => static t => EaseOutBounce(t),
        Easing.InOutBounce => static t => t < 0.5f ? 0.5f * (1f - EaseOutBounce(1f - (t + t))) : 0.5f * EaseOutBounce(t + t - 1f) + 0.5f,
        Easing.Spring => static t =>
        {
            // Above 1 the base 1 - c would be negative, and its power 2.2 is NaN.
            var c = Math.Clamp(t, 0f, 1f);
            return ((1f - c) * 1.2f + 1f) * (c + MathF.Sin(c * Pi * (2.5f * c * c * c + 0.2f)) * MathF.Pow(1f - c, 2.2f));
        },
        _ => null,
    };

    /// <summary>Applies an easing kind to a progress value; linear for unknown kinds.</summary>
    public static float Ease(Easing easing, float t) => GetCurve(easing) is { } f ? f(t) : t;

    /// <summary>The out-bounce curve on 0..1 shared by the three bounce kinds.</summary>
    public static float EaseOutBounce(float x)
    {
        // The tests must stay in ascending order, since each relies on the earlier ones having
        // failed. Neighbouring arcs meet at 1: x = 4/11 gives 7.5625 * 16/121 = 1.
        if (x < 0.36363637f) return 7.5625f * x * x;
        if (x < 0.72727275f) { var y = x - 0.54545456f; return 7.5625f * y * y + 0.75f; }
        if (x < 0.90909094f) { var y = x - 0.8181818f; return 7.5625f * y * y + 0.9375f; }
        // The last arc dips to 0.984375 and ends at 1 for x = 1.
        var z = x - 0.95454544f;
        return 7.5625f * z * z + 0.984375f;
    }
}
