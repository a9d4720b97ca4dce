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
        // One picture through each path first, so neither run pays for compiling the loader.
        foreach (var background in new[] { false, true })
        {
            TextureLoader.DecodeInBackground = background;
            Texture? warm = null;
            var done = false;
            TextureLoader.Load(names[0], t => { warm = t; done = true; }, provider);
            while (!done) run.Host.RunFrame();
            warm?.Destroy();
        }

        var ratios = new List<double>();
        // The frame loop is noisy on a shared machine: the pool run goes three times and the median ratio counts.
        // Uncapped frames show the work a load adds to a frame; the last run goes at the program's own 60 frames a
        // second, where a frame is as long as the reader sees it.
        foreach (var (background, paced) in new[] { (false, false), (true, false), (true, false), (true, false), (true, true) })
        {
            TextureLoader.DecodeInBackground = background;
            run.Ctx.Time.TargetFrameRate = paced ? 60 : 0;
            var loaded = new List<Texture?>();
            var loading = new List<double>();
            var pauses = new List<double>();
            var polls = new List<double>();
            var queue = TextureUploadQueue.For(run.Ctx);
            var first = true;
            while (loaded.Count < names.Length || first)
            {
                var t = Stopwatch.GetTimestamp();
                var paused = GC.GetTotalPauseDuration();
                if (first)
                {
                    foreach (var name in names) TextureLoader.Load(name, loaded.Add, provider);
                    first = false;
                }
                run.Host.RunFrame();
                loading.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
                polls.Add(queue.LastPollMs);
            }
            // The same frames again with everything in memory.
            var idle = new List<double>();
            for (var i = 0; i < Math.Max(loading.Count, 60); i++)
            {
                var t = Stopwatch.GetTimestamp();
                run.Host.RunFrame();
                idle.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            var mode = (background ? "decoded on the pool" : "decoded in the frame") + (paced ? ", at 60 frames a second" : "");
            Console.WriteLine($"20 full-HD PNGs {mode}: {loading.Count} frames until the last reported, {loaded.Count(t => t is not null)} textures");
            Print("  while loading", loading);
            Print("  already loaded", idle);
            var longest = loading.IndexOf(loading.Max());
            Console.WriteLine($"  longest frame #{longest}: {loading[longest]:0.00} ms, of it uploads {polls[longest]:0.00} ms, GC pauses {pauses[longest]:0.00} ms; GC pauses in all frames {pauses.Sum():0.00} ms");
            var uploading = polls.Where(p => p > 0.5).Order().ToArray();
            if (background && uploading.Length > 0)
                Console.WriteLine($"  frames uploading over 0.5 ms (a new texture gets its storage in them): {uploading.Length}, their upload p50 {uploading[uploading.Length / 2]:0.00} ms, max {uploading[^1]:0.00} ms");
            var ratio = loading.Max() / idle.Max();
            Console.WriteLine($"  longest frame ratio {ratio:0.00} (loading / loaded)");
            if (background && !paced) ratios.Add(ratio);
            foreach (var t in loaded) t?.Destroy();
            // The driver frees destroyed storage in later frames: those frees belong to this run, not to the next one's loading.
            for (var i = 0; i < 30; i++) run.Host.RunFrame();
        }
        ratios.Sort();
        Console.WriteLine($"longest frame ratio, median of {ratios.Count} uncapped pool runs: {ratios[ratios.Count / 2]:0.00} (loading / loaded; at most 1.5 wanted)");
    }

    private static void Print(string what, List<double> frames)
    {
        var sorted = frames.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"{what,-16} frames {sorted.Length,4}  p50 {At(0.5),8:0.00} ms  p90 {At(0.9),8:0.00}  p99 {At(0.99),8:0.00}  max {sorted[^1],8:0.00}");
    }
}
