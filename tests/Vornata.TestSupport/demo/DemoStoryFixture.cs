using Vornata.DemoStory;
using Vornata.GameServer;

namespace Vornata.TestSupport;

/// <summary>The demo story built once for the test run and shared: its package folder, and a world to publish it to.</summary>
public static class DemoStoryFixture
{
    private static readonly Lazy<DemoPackage> s_package = new(DemoPackage.Load);

    /// <summary>The built package; read it, never write into its folder, which every test shares.</summary>
    public static DemoPackage Package => s_package.Value;

    public static string Folder => Package.Folder;

    public static void PublishTo(GameWorld world) => DemoStory.DemoStory.PublishTo(world, Package);
}
