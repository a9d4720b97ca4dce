using System.Diagnostics;
using System.Globalization;
using Vornata.GameServer;

namespace Vornata.Bench.SideBySide;

/// <summary>
/// Cold start, each run a fresh process: a bare Raylib-cs window's open and first frame against the player's
/// first drawn frame and its first chapter frame, with the resident memory (VmRSS, and the high-water VmHWM)
/// at each. The player resumes into its first chapter with no clicks from a data folder that the questions of
/// a first start were answered in (made once per run of this figure, copied afresh for every start).
/// The solution must be built (dotnet build -c Release). Needs a display: xvfb-run -a dotnet run ... -- startup
/// </summary>
internal static class StartupFigure
{
    private const int Runs = 7;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>A start-up mark as it arrived: milliseconds since the process was started, memory in KiB.</summary>
    private readonly record struct Mark(double Ms, long RssKb, long HwmKb);

    public static void Run()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Vornata.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        string Built(string path)
        {
            var full = Path.Combine(root, path);
            return File.Exists(full) ? full : throw new FileNotFoundException("Build the solution first (dotnet build Vornata.slnx -c Release).", full);
        }
        var player = Built("src/Vornata.Desktop/bin/Release/net10.0/vornata-player.dll");
        var bare = Built("bench/BareWindow/bin/Release/net10.0/bare-window.dll");
        var firstStart = Built("scripts/first-start/bin/Release/net10.0/first-start.dll");
        var server = Built("tools/GameServer/Standalone/bin/Release/net10.0/vornata-gameserver.dll");

        var work = Path.Combine(Path.GetTempPath(), "vornata-bench-startup");
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        var template = Path.Combine(work, "answered");
        AnswerFirstStart(player, firstStart, template, Path.Combine(work, "first-start.png"));

        var bareMarks = new List<Mark>();
        var frameMarks = new List<Mark>();
        var chapterMarks = new List<Mark>();
        var apartMarks = new List<Mark>();
        for (var i = 0; i < Runs; i++)
        {
            bareMarks.Add(Start(bare, "", null, null, "first-frame")[0]);
            var data = Fresh(template, Path.Combine(work, "run"));
            var marks = Start(player, "--frames 100000", data, null, "first-frame", "chapter-frame");
            frameMarks.Add(marks[0]);
            chapterMarks.Add(marks[1]);

            // The same start with the game server in a process of its own, as a reader's player meets a
            // remote one: the player's own share of the time and the memory.
            data = Fresh(template, Path.Combine(work, "run"));
            using var apart = ServerApart.Start(server, data);
            apartMarks.Add(Start(player, "--frames 100000", data, apart.Variables, "chapter-frame")[0]);
        }

        var b = Median(bareMarks);
        var f = Median(frameMarks);
        var c = Median(chapterMarks);
        var a = Median(apartMarks);
        Console.WriteLine($"median of {Runs} cold starts each");
        void Row(string what, Mark m) => Figures.Row(what, m.Ms, "ms", $"resident {m.RssKb / 1024.0:0.0} MiB, high-water {m.HwmKb / 1024.0:0.0} MiB");
        Row("bare window: open and first frame", b);
        Row("player: first drawn frame", f);
        Row("player: first chapter frame", c);
        Row("player, server apart: first chapter frame", a);
        Console.WriteLine($"ratios: first frame {f.Ms / b.Ms:0.00}, first chapter frame {c.Ms / b.Ms:0.00}");
        Console.WriteLine($"resident memory ratios (VmRSS): first frame {(double)f.RssKb / b.RssKb:0.00}, first chapter frame {(double)c.RssKb / b.RssKb:0.00}");
        Console.WriteLine($"server in its own process: first chapter frame {a.Ms / b.Ms:0.00}, resident memory {(double)a.RssKb / b.RssKb:0.00}");
        Console.WriteLine($"high-water ratios (VmHWM): first frame {(double)f.HwmKb / b.HwmKb:0.00}, first chapter frame {(double)c.HwmKb / b.HwmKb:0.00}");
    }

    // Each figure on its own: the median time, the median resident size and the median high-water size.
    private static Mark Median(List<Mark> marks)
    {
        T Mid<T>(Func<Mark, T> value) => marks.Select(value).Order().ElementAt(marks.Count / 2);
        return new Mark(Mid(m => m.Ms), Mid(m => m.RssKb), Mid(m => m.HwmKb));
    }

    /// <summary>
    /// A first start with the language and the season picked by real clicks, up to the first story text. The
    /// clicks come at fixed times, so a start they miss is tried once more in a fresh folder.
    /// </summary>
    private static void AnswerFirstStart(string player, string firstStart, string data, string screenshot)
    {
        var errors = new List<string>();
        for (var attempt = 1; ; attempt++)
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Directory.CreateDirectory(data);
            File.Delete(screenshot);
            errors.Clear();
            using var p = Process.Start(Info(player, $"--frames 6000 --wait-for-story --screenshot \"{screenshot}\"", data))!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (errors) errors.Add(line); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            using var clicks = Process.Start(new ProcessStartInfo("dotnet", $"\"{firstStart}\" {p.Id}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            Drain(clicks);
            if (!p.WaitForExit(Limit)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            clicks.WaitForExit(Limit);
            if (p.ExitCode == 0 && File.Exists(screenshot)) return;
            if (attempt == 2)
            {
                string last;
                lock (errors) last = string.Join("\n", errors.TakeLast(10));
                throw new InvalidOperationException($"The first start did not reach the story (exit {p.ExitCode}); data folder {data}:\n{last}");
            }
        }
    }

    private static string Fresh(string template, string data)
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        CopyFolder(template, data);
        return data;
    }

    private static ProcessStartInfo Info(string dll, string args, string? data, IReadOnlyDictionary<string, string>? variables = null)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in variables ?? new Dictionary<string, string>()) info.Environment[name] = value;
        // The player's data goes to the given folder, never the user's.
        if (data is not null) info.Environment["VORNATA_DATA_ROOT"] = data;
        info.Environment["VORNATA_STARTUP_MARKS"] = "1";
        return info;
    }

    private static void Drain(Process p)
    {
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    /// <summary>Starts one process, reads its marks as they come and ends it after the last one.</summary>
    private static Mark[] Start(string dll, string args, string? data, IReadOnlyDictionary<string, string>? variables, params string[] names)
    {
        var marks = new Mark?[names.Length];
        var t = Stopwatch.GetTimestamp();
        using var p = Process.Start(Info(dll, args, data, variables))!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                var parts = line.Split(' ');
                if (parts is not ["startup-mark", var name, var rss, var hwm]) continue;
                var i = Array.IndexOf(names, name);
                if (i < 0) continue;
                marks[i] = new Mark(ms, Kb(rss, "rss-kb="), Kb(hwm, "hwm-kb="));
                if (marks.All(m => m is not null)) return;
            }
        });
        var finished = reading.Wait(Limit);
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!finished || marks.Any(m => m is null))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {args} ended without the marks {string.Join(", ", names)}.");
        return marks.Select(m => m!.Value).ToArray();
    }

    private static long Kb(string field, string prefix) =>
        field.StartsWith(prefix, StringComparison.Ordinal) ? long.Parse(field.AsSpan(prefix.Length), CultureInfo.InvariantCulture)
            : throw new FormatException("Not a start-up mark field: " + field);

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The standalone loopback server on the state the embedded one kept in a data folder, so the player
    /// signs in as the same device and resumes where it was.
    /// </summary>
    private sealed class ServerApart : IDisposable
    {
        private readonly Process _process;
        public IReadOnlyDictionary<string, string> Variables { get; }

        private ServerApart(Process process, IReadOnlyDictionary<string, string> variables) => (_process, Variables) = (process, variables);

        public static ServerApart Start(string server, string data)
        {
            var state = Directory.EnumerateFiles(data, "loopback-server.json", SearchOption.AllDirectories).Single();
            var secret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { server, "--GameServer:ClientSecret=" + secret, "--state=" + state }) info.ArgumentList.Add(arg);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            if (PrintedAddresses.Read(p.StandardOutput, Limit) is not { } printed)
            {
                p.Kill(entireProcessTree: true);
                throw new InvalidOperationException("The standalone server printed no addresses.");
            }
            return new ServerApart(p, new Dictionary<string, string>
            {
                ["VORNATA_API_URL"] = printed.Api, ["VORNATA_OAUTH_URL"] = printed.OAuth, ["VORNATA_OAUTH_CLIENT_SECRET"] = secret,
            });
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
