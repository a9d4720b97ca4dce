using Vornata.Runtime.Core;

namespace Vornata.Desktop;

/// <summary>
/// For the start-up benchmark: with <see cref="Variable"/> set, a line on standard output at the first drawn
/// frame and at the first frame drawn with the chapter's stage showing, each with the resident memory then:
/// "startup-mark NAME rss-kb=N hwm-kb=N". The benchmark times the lines as they arrive.
/// </summary>
internal static class StartupMarks
{
    public const string Variable = "VORNATA_STARTUP_MARKS";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    /// <summary>Marks the frames the loop draws from now on.</summary>
    public static void Attach(FrameLoop loop, Func<bool> chapterShown)
    {
        var draw = loop.Draw;
        bool first = false, chapter = false;
        loop.Draw = () =>
        {
            draw?.Invoke();
            if (!first) Write("first-frame", ref first);
            if (!chapter && chapterShown()) Write("chapter-frame", ref chapter);
        };
    }

    private static void Write(string name, ref bool done)
    {
        done = true;
        long rss = 0, hwm = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
        }
        Console.Out.WriteLine($"startup-mark {name} rss-kb={rss} hwm-kb={hwm}");
        Console.Out.Flush();
    }

    private static long Kb(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
}
