using Vornata.DemoStory;
using Vornata.Player;
using Vornata.Player.Drama;

namespace Vornata.Tests.Demo;

/// <summary>The demo story's package as the builder makes it from the sources in the repository.</summary>
public sealed class DemoPackageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornata-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Two_builds_from_the_same_sources_give_the_same_files_and_manifest()
    {
        var first = DemoPackage.Build(Path.Combine(_root, "a"));
        var second = DemoPackage.Build(Path.Combine(_root, "b"));

        Assert.Equal(first.Files.Keys, second.Files.Keys);
        foreach (var (name, content) in first.Files)
            Assert.True(DemoPackage.Hash(content) == DemoPackage.Hash(second.Files[name]), name + " differs between builds");
        Assert.Equal(first.ManifestXml, second.ManifestXml);

        // Every file the manifest names is in the package under the hash it gives.
        var manifest = AssetManifest.Parse(first.ManifestXml)!;
        var listed = manifest.episodes!.SelectMany(e => (e.assets ?? []).Concat(e.chapters!.SelectMany(c => c.assets ?? []))).ToList();
        Assert.NotEmpty(listed);
        foreach (var asset in listed) Assert.Equal(DemoPackage.Hash(first.Files[asset.path!]), asset.hash);
    }

    [Fact]
    public void The_manifest_offers_the_client_every_file_a_chapter_loads()
    {
        var package = DemoPackage.Build(Path.Combine(_root, "c"));
        // What the client keeps of the manifest: the files it can fetch by path.
        var offered = AssetManifest.Parse(package.ManifestXml)!.CollectAssets().Select(a => a.path).ToHashSet();
        var story = BinarySerializer.Deserialize<DramaData>(package.Files[DemoPackage.DataFile])!;
        Assert.Contains(DemoPackage.DataFile, offered);
        foreach (var chapter in story.episodes!.SelectMany(e => e.chapters!))
        {
            Assert.Contains(chapter.path, offered);
            Assert.All(chapter.modules!.Values, m => Assert.Contains(m, offered));
            Assert.All(chapter.assets!, a => Assert.Contains(a, offered));
        }
        Assert.All(story.episodes!, e => Assert.Contains(e.thumbnail, offered));
    }
}
