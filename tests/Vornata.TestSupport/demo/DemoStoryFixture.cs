using Vornata.DemoStory;
using Vornata.GameServer;

namespace Vornata.TestSupport;

/// <summary>
/// The demo story built once for the test run, into a folder of the run's own (not the machine's cache, which a
/// test may point elsewhere), and shared: its package, and worlds filled to serve it.
/// </summary>
public static class DemoStoryFixture
{
    private static readonly Lazy<DemoPackage> s_package = new(Build);

    /// <summary>The built package; read it, never write into its folder, which every test shares.</summary>
    public static DemoPackage Package => s_package.Value;

    public static string Folder => Package.Folder;

    public static void PublishTo(GameWorld world) => DemoStory.DemoStory.PublishTo(world, Package);

    private static DemoPackage Build()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornata-demo-run-" + Environment.ProcessId);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return DemoPackage.Build(folder);
    }
}
