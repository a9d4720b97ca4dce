using Vornata.Runtime.Core;

namespace Vornata.Player.UI;

/// <summary>The wall clock the menus count with; tests put a clock of their own in its place.</summary>
internal static class MenuClock
{
    private static readonly ContextSlot<Func<DateTime>> s_utcNow = new(static () => static () => DateTime.UtcNow);

    internal static Func<DateTime> UtcNow { get => s_utcNow.Value; set => s_utcNow.Value = value; }

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    internal static int NowUnixSeconds() =>
        (int)((UtcNow() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond);

    /// <summary>Whole seconds since the start of year 1.</summary>
    internal static long NowSeconds() => UtcNow().Ticks / TimeSpan.TicksPerSecond;
}
