/*
 * Checks the curves that EasingFunctions.Get returns for a name. A curve is called with the
 * elapsed time, the start value b, the change c and the duration, and gives the current value. The
 * tests cover end points, known values in between, the linear fallback for other names, overshoot,
 * and elastic curves with no change.
 */
using Vornata.Player;

namespace Vornata.Tests.Engine;

public class EasingFunctionsTests
{
    /// <summary>
    /// Ten families, each with an in, out and in-out form. Spelling matters: Get answers an unknown
    /// name with the linear curve, which also passes the end-point test, so a typo here would go
    /// unnoticed.
    /// </summary>
    public static readonly string[] Names =
    [
        "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
        "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
        "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
        "easeInCirc", "easeOutCirc", "easeInOutCirc", "easeInElastic", "easeOutElastic", "easeInOutElastic",
        "easeInBack", "easeOutBack", "easeInOutBack", "easeInBounce", "easeOutBounce", "easeInOutBounce",
    ];

    /// <summary>
    /// Adds "linear" separately, as it has no in or out forms.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string> { "linear" };
        foreach (var n in Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryCurveStartsAtBAndEndsAtBPlusC(string name)
    {
        var f = EasingFunctions.Get(name);
        // Start 3, change 2 and duration 4, so the curve must give 3 at time 0 and 3 + 2 = 5 at
        // time 4. The small margin allows for float rounding.
        Assert.InRange(f(0f, 3f, 2f, 4f), 3f - 1e-5f, 3f + 1e-5f);
        Assert.InRange(f(4f, 3f, 2f, 4f), 5f - 1e-5f, 5f + 1e-5f);
    }

    /// <summary>
    /// A power of two never reaches zero, so these curves need their end points handled apart.
    /// Equality without a margin proves that no remainder is left.
    /// </summary>
    [Theory]
    [InlineData("easeInExpo")]
    [InlineData("easeOutExpo")]
    [InlineData("easeInOutExpo")]
    [InlineData("easeInElastic")]
    [InlineData("easeOutElastic")]
    [InlineData("easeInOutElastic")]
    public void ExponentialAndElasticEndPointsAreExact(string name)
    {
        var f = EasingFunctions.Get(name);
        Assert.Equal(3f, f(0f, 3f, 2f, 4f));
        Assert.Equal(5f, f(4f, 3f, 2f, 4f));
    }

    /// <summary>
    /// Start 0, change 1 and duration 1 make the expected value the plain fraction covered:
    /// easeInQuad at 0.5 is 0.5 * 0.5 = 0.25, and easeOutQuad mirrors it with 1 - 0.25 = 0.75.
    /// In-out curves are sampled on one or both halves, since each half has its own formula.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("easeInQuad", 0.5f, 0.25f)]
    [InlineData("easeOutQuad", 0.5f, 0.75f)]
    [InlineData("easeInOutQuad", 0.25f, 0.125f)]
    [InlineData("easeInOutQuad", 0.75f, 0.875f)]
    [InlineData("easeInCubic", 0.5f, 0.125f)]
    [InlineData("easeOutCubic", 0.5f, 0.875f)]
    [InlineData("easeInOutCubic", 0.25f, 0.0625f)]
    [InlineData("easeInQuart", 0.5f, 0.0625f)]
    [InlineData("easeOutQuart", 0.5f, 0.9375f)]
    [InlineData("easeInOutQuart", 0.25f, 0.03125f)]
    [InlineData("easeInOutQuart", 0.75f, 0.96875f)]
    [InlineData("easeInQuint", 0.5f, 0.03125f)]
    [InlineData("easeOutQuint", 0.5f, 0.96875f)]
    [InlineData("easeInOutQuint", 0.25f, 0.015625f)]
    [InlineData("easeInSine", 0.5f, 0.29289323f)]
    [InlineData("easeOutSine", 0.5f, 0.70710677f)]
    [InlineData("easeInOutSine", 0.25f, 0.14644662f)]
    [InlineData("easeInExpo", 0.5f, 0.03125f)]
    [InlineData("easeOutExpo", 0.5f, 0.96875f)]
    [InlineData("easeInOutExpo", 0.25f, 0.015625f)]
    [InlineData("easeInOutExpo", 0.75f, 0.984375f)]
    [InlineData("easeInCirc", 0.5f, 0.13397460f)]
    [InlineData("easeOutCirc", 0.5f, 0.86602540f)]
    [InlineData("easeInOutCirc", 0.25f, 0.06698730f)]
    [InlineData("easeInElastic", 0.5f, -0.015625f)]
    [InlineData("easeOutElastic", 0.5f, 1.015625f)]
    [InlineData("easeInOutElastic", 0.25f, 0.01196944f)]
    [InlineData("easeInOutElastic", 0.75f, 0.98803056f)]
    [InlineData("easeInBack", 0.5f, -0.0876975f)]
    [InlineData("easeOutBack", 0.5f, 1.0876975f)]
    [InlineData("easeInOutBack", 0.25f, -0.0996818f)]
    [InlineData("easeInBounce", 0.5f, 0.234375f)]
    [InlineData("easeOutBounce", 0.5f, 0.765625f)]
    [InlineData("easeOutBounce", 0.2f, 0.3025f)]
    [InlineData("easeOutBounce", 0.8f, 0.94f)]
    [InlineData("easeInOutBounce", 0.25f, 0.1171875f)]
    [InlineData("easeInOutBounce", 0.5f, 0.5f)]
    public void CurvesAtInnerPoints(string name, float t, float expected)
    {
        Assert.InRange(EasingFunctions.Get(name)(t, 0f, 1f, 1f), expected - 2e-5f, expected + 2e-5f);
        // Scaled to another start, change and duration the shape is the same.
        Assert.InRange(EasingFunctions.Get(name)(t * 8f, 10f, -4f, 8f), 10f - 4f * expected - 1e-4f, 10f - 4f * expected + 1e-4f);
    }

    /// <summary>
    /// Names must match exactly: different case or a leading space already counts as unknown, and
    /// null is accepted too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("linear")]
    [InlineData("Linear")]
    [InlineData("EaseInQuad")]
    [InlineData("easeinquad")]
    [InlineData(" easeInQuad")]
    [InlineData("nonsense")]
    public void UnknownNamesGiveTheLinearCurve(string? name)
    {
        var f = EasingFunctions.Get(name);
        Assert.Equal(0.3f, f(0.3f, 0f, 1f, 1f), 6);
        // Linear extrapolates outside the interval.
        Assert.Equal(1.5f, f(1.5f, 0f, 1f, 1f), 6);
    }

    [Fact]
    public void BackCurvesOvershoot()
    {
        var inBack = EasingFunctions.Get("easeInBack");
        var outBack = EasingFunctions.Get("easeOutBack");
        // Samples 0.01 to 0.99 and leaves out the end points, where the curves sit at 0 and 1 and
        // show no overshoot.
        var steps = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(steps.Min(t => inBack(t, 0, 1, 1)) < 0f);
        Assert.True(steps.Max(t => outBack(t, 0, 1, 1)) > 1f);
    }

    /// <summary>
    /// With a change of 0 the swing must vanish as well, so every sample equals b exactly, with no
    /// stray oscillation or NaN.
    /// </summary>
    [Theory]
    [InlineData("easeInElastic")]
    [InlineData("easeOutElastic")]
    [InlineData("easeInOutElastic")]
    public void ElasticWithoutChangeStaysAtB(string name)
    {
        var f = EasingFunctions.Get(name);
        foreach (var t in new[] { 0f, 0.1f, 0.5f, 0.77f, 1f }) Assert.Equal(2f, f(t, 2f, 0f, 1f));
    }
}
