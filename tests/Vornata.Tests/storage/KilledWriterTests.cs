/*
 * Starts CrashWriter as a child process, kills it after a short random delay and reads its four
 * stores back, a hundred times over one data folder. The folder outlives each child, so every new
 * writer continues from the round its predecessor left. The seen array carries the last round read
 * per store, which makes lost data show up as a number going down.
 */
using System.Diagnostics;
using Vornata.Tests.Support;

namespace Vornata.Tests.Storage;

/// <summary>A writer process killed at random moments in the middle of its writes, the stores reopened after each kill.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class KilledWriterTests : IDisposable
{
    private const int Kills = 100;
    /// <summary>
    /// The order must match the array returned by CrashWriter.Read, since both are indexed by s.
    /// </summary>
    private static readonly string[] Stores = ["save", "settings", "key-value store", "download cache"];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornata-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void EveryReopenReadsAWholeRoundAndNothingOnceWrittenGoesMissing()
    {
        var random = new Random(17);
        var seen = new int[Stores.Length];
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var writer = StartWriter())
            {
                // Blocks until the child has written one whole round. A child that dies earlier
                // closes the pipe, ReadLine gives null and the assertion fails.
                Assert.Equal(CrashWriter.Ready, writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                writer.Kill();
                writer.WaitForExit();
            }

            int[] now;
            using (var ctx = CrashWriter.Open(_root)) now = CrashWriter.Read(ctx);
            for (var s = 0; s < Stores.Length; s++)
            {
                // Each writer finished one round before it was killed: every store holds at least that one.
                Assert.True(now[s] >= Math.Max(seen[s], 1), $"after kill {kill} the {Stores[s]} holds round {now[s]}, after round {seen[s]} was read before");
                seen[s] = now[s];
            }
        }
    }

    private Process StartWriter()
    {
        // The test host may be an executable other than dotnet; then the name alone is used and
        // found through the search path.
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", typeof(CrashWriter).Assembly.Location, CrashWriter.Verb, _root }) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
