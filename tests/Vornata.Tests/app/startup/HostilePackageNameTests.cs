using System.Security.Cryptography;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Storage;

namespace Vornata.Tests.App.Startup;

/// <summary>A story catalogue whose package name tries to reach outside the cache, played against the loopback server.</summary>
public sealed class HostilePackageNameTests
{
    public static TheoryData<string> HostileNames => new()
    {
        "../../victim",
        "..",
        "",
        "{outside}",
        "a/b",
        "pkg\0name",
        "C:\\victim",
        new string('p', 300),
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void TheStoryIsNotPlayedTheErrorIsShownAndNothingIsDeleted(string name)
    {
        var outside = Directory.CreateTempSubdirectory("vornata-outside-").FullName;
        try
        {
            Run(name.Replace("{outside}", outside, StringComparison.Ordinal), outside);
        }
        finally
        {
            if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
        }
    }

    private static void Run(string package, string outside)
    {
        using var h = new StartupHarness(story: s => s.Story.package = package);
        var root = h.Root;
        Plant(root, "victim.txt", "victim/file.txt", "cache/victim/file.txt", "data/beside.txt",
            "data/data/other/file.txt", "data/data/loose.txt", "cache/app/assets/old.txt");
        Plant(outside, "deep/file.txt");
        var before = Listing(root);
        var beforeOutside = Listing(outside);

        h.GiveNickname("Mia");
        h.Start();
        h.RunUntil(() => h.LoadingMessageShown, "the error message");
        Assert.Equal("Network trouble.", h.LoadingMessage._message.Text);
        Assert.True(h.Logs.Contains("Refused story package name"));
        // Its OK tries again, which refuses again.
        h.Answer(h.LoadingMessage);
        h.Frames(5);
        Assert.True(h.LoadingMessage.visible);

        Assert.IsNotType<PackageResourceProvider>(ResourceProvider.provider);
        Assert.True(string.IsNullOrEmpty(h.StoryScreen.TextBox?.CurrentText?.Text));
        Assert.Equal(beforeOutside, Listing(outside));
        var after = Listing(root);
        foreach (var (path, hash) in before)
            Assert.True(after.TryGetValue(path, out var now) && now == hash, path + " was deleted or changed");
        // The store and the event log written before the step are still there.
        Assert.Contains(Path.Combine("data", KeyValueStore.FileName), after.Keys);
    }

    private static void Plant(string root, params string[] files)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
    }

    private static Dictionary<string, string> Listing(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(root, f),
            f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
