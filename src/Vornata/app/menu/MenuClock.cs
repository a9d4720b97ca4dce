namespace Vornata.Player.UI;

/// <summary>The wall clock the menus count with; tests put a clock of their own in its place.</summary>
internal static class MenuClock
{
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    internal static void Reset() => UtcNow = () => DateTime.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    internal static int NowUnixSeconds() =>
        (int)((UtcNow() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond);

    /// <summary>Whole seconds since the start of year 1.</summary>
    internal static long NowSeconds() => UtcNow().Ticks / TimeSpan.TicksPerSecond;
}
