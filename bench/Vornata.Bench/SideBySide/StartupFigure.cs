using System.Diagnostics;
using Raylib_cs;

namespace Vornata.Bench.SideBySide;

/// <summary>
/// Cold start of the player to its first drawn frame (--frames 1) against a bare Raylib-cs window that opens
/// and draws one frame, each a fresh process; wall time to exit and the peak resident memory. The player
/// must be built (dotnet build -c Release). Needs a display: xvfb-run -a dotnet run ... -- startup
/// </summary>
internal static class StartupFigure
{
    private const int Runs = 5;

    /// <summary>The bare peer, run in a child process of this program.</summary>
    public static void Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }

    public static void Run()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Vornata.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        var player = Path.Combine(root, "src/Vornata.Desktop/bin/Release/net10.0/vornata-player.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "Vornata.Bench.dll");
        if (!File.Exists(player)) throw new FileNotFoundException("Build the player first (dotnet build -c Release).", player);

        var bare = new List<(double Ms, long Kb)>();
        var app = new List<(double Ms, long Kb)>();
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Start(bench, "startup-bare"));
            app.Add(Start(player, "--frames 1"));
        }
        double Median(IEnumerable<double> v) => v.Order().ElementAt(Runs / 2);
        var (bareMs, appMs) = (Median(bare.Select(b => b.Ms)), Median(app.Select(a => a.Ms)));
        var (bareKb, appKb) = (Median(bare.Select(b => (double)b.Kb)), Median(app.Select(a => (double)a.Kb)));
        Figures.Row("bare window, start to first frame and exit", bareMs, "ms", $"peak resident {bareKb / 1024:0.0} MiB");
        Figures.Row("player, start to first frame and exit", appMs, "ms", $"peak resident {appKb / 1024:0.0} MiB");
        Console.WriteLine($"ratios: start {appMs / bareMs:0.00}, resident memory {appKb / bareKb:0.00}");
    }

    /// <summary>Runs one process to its end, sampling its high-water resident size as it goes.</summary>
    private static (double Ms, long Kb) Start(string dll, string args)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The player's data folder goes to a temporary folder, not the user's.
        var data = Path.Combine(Path.GetTempPath(), "vornata-bench-startup");
        info.Environment["VORNATA_DATA_ROOT"] = data;
        var t = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(2))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]));
            }
            catch (IOException) { }
        }
        return (Stopwatch.GetElapsedTime(t).TotalMilliseconds, peak);
    }
}
