using System.Diagnostics;
using Vornata.Player;
using Vornata.Runtime.Render;

namespace Vornata.Bench.SideBySide;

/// <summary>
/// Frame times while a state loads 20 new full-HD PNGs (asked for in one frame, as a state's resources
/// are), against the same number of frames with the pictures already loaded; synchronous decoding and
/// decoding on the pool side by side. Needs a display: xvfb-run -a dotnet run ... -- loading
/// </summary>
internal static class LoadingFigure
{
    public static void Run()
    {
        var files = WindowedRun.FullHdPngs();
        using var run = new WindowedRun();
        var provider = new DirectoryResourceSource(Path.GetDirectoryName(files[0]));
        var names = files.Select(Path.GetFileName).ToArray();
        for (var i = 0; i < 30; i++) run.Host.RunFrame();

        foreach (var background in new[] { false, true })
        {
            TextureLoader.DecodeInBackground = background;
            var loaded = new List<Texture?>();
            var loading = new List<double>();
            var first = true;
            while (loaded.Count < names.Length || first)
            {
                var t = Stopwatch.GetTimestamp();
                if (first)
                {
                    foreach (var name in names) TextureLoader.Load(name, loaded.Add, provider);
                    first = false;
                }
                run.Host.RunFrame();
                loading.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            // The same frames again with everything in memory.
            var idle = new List<double>();
            for (var i = 0; i < Math.Max(loading.Count, 60); i++)
            {
                var t = Stopwatch.GetTimestamp();
                run.Host.RunFrame();
                idle.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            var mode = background ? "decoded on the pool" : "decoded in the frame";
            Console.WriteLine($"20 full-HD PNGs {mode}: {loading.Count} frames until the last reported, {loaded.Count(t => t is not null)} textures");
            Print("  while loading", loading);
            Console.WriteLine($"  first frame (asks for the 20) {loading[0]:0.00} ms; longest after it {loading.Skip(1).DefaultIfEmpty(0).Max():0.00} ms");
            Print("  already loaded", idle);
            Console.WriteLine($"  longest frame ratio {loading.Max() / idle.Max():0.00} (loading / loaded)");
            foreach (var t in loaded) t?.Destroy();
        }
    }

    private static void Print(string what, List<double> frames)
    {
        var sorted = frames.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"{what,-16} frames {sorted.Length,4}  p50 {At(0.5),8:0.00} ms  p90 {At(0.9),8:0.00}  p99 {At(0.99),8:0.00}  max {sorted[^1],8:0.00}");
    }
}
