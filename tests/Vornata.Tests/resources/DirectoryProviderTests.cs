/*
 * Checks how DirectoryResourceSource turns resource names into files below a root folder, and
 * which names it turns down. Most tests build a temporary tree through MakeTree, then read files
 * through the static ResourceProvider methods or ask Probe for the resolved path. A name that
 * gives no file is reported as handled with a null path, and loading it delivers null. The listing
 * test also sets the static ResourceProvider.provider, which List works on, so it must be assigned
 * before a listing.
 */
using System.Text;
using Vornata.Player;

namespace Vornata.Tests.Resources;

public class DirectoryProviderTests
{
    /// <summary>
    /// Exposes the path lookup of the base class, so a test can check the returned flag and the
    /// path separately.
    /// </summary>
    private sealed class Probe(string? path) : DirectoryResourceSource(path)
    {
        public bool Map(string name, out string? file) => TryGetFilePathImplementation(name, out file);
    }

    /// <summary>
    /// Runs no loop, so a count of 1 proves that the callback already ran inside LoadData.
    /// </summary>
    private static byte[]? Load(ResourceProvider p, string name)
    {
        byte[]? got = null;
        var calls = 0;
        ResourceProvider.LoadData(p, name, d => { got = d; calls++; });
        Assert.Equal(1, calls);
        return got;
    }

    private static string MakeTree(ResourceTestContext t)
    {
        var root = t.Folder("root");
        Directory.CreateDirectory(Path.Combine(root, "img", "deep"));
        File.WriteAllText(Path.Combine(root, "a.txt"), "A");
        File.WriteAllText(Path.Combine(root, "img", "b.png"), "B");
        File.WriteAllText(Path.Combine(root, "img", "deep", "c.bin"), "C");
        // Lies beside the root, not in it, so "../secret.txt" would reach a real file if the name
        // were let through.
        File.WriteAllText(Path.Combine(t.Root, "secret.txt"), "outside");
        return root;
    }

    [Fact]
    public void FilesAreServedByRelativeNameMatchedExactly()
    {
        using var t = new ResourceTestContext();
        var p = new Probe(MakeTree(t));

        Assert.Equal("B", Encoding.UTF8.GetString(Load(p, "img/b.png")!));
        Assert.Equal("C", Encoding.UTF8.GetString(Load(p, "img/deep/c.bin")!));
        Assert.Null(Load(p, "IMG/B.png"));
        Assert.Null(Load(p, "img/none.png"));
        // A missing file still answers true, with no path.
        Assert.True(p.Map("img/none.png", out var file));
        Assert.Null(file);
        Assert.True(p.Map("a.txt", out file));
        Assert.Equal(Path.Combine(p.RootPath, "a.txt"), file);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("img/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    public void NamesOutsideTheRootAreRefused(string name)
    {
        using var t = new ResourceTestContext();
        var p = new Probe(MakeTree(t));

        Assert.True(p.Map(name, out var file));
        Assert.Null(file);
        Assert.Null(Load(p, name));
    }

    [Fact]
    public void FileSystemRootServesAbsoluteLookingNamesOnlyAsRelativeOnes()
    {
        using var t = new ResourceTestContext();
        var p = new Probe("/");
        var relative = Path.GetRelativePath("/", Path.Combine(MakeTree(t), "a.txt"));

        Assert.Equal("A", Encoding.UTF8.GetString(Load(p, relative)!));
        // The leading slash alone makes this name fail, since the same path without it was just
        // read.
        Assert.Null(Load(p, "/" + relative));
    }

    [Fact]
    public void ListingCutsTheListedFolderAsTextAndPutsFilesBeforeSubfolders()
    {
        using var t = new ResourceTestContext();
        var root = MakeTree(t);
        var sep = Path.DirectorySeparatorChar;
        string[]? got = null;

        ResourceProvider.provider = new DirectoryResourceSource(root);
        Assert.True(ResourceProvider.List(null, n => got = n, false));
        Assert.Equal(new[] { sep + "a.txt", $"{sep}img{sep}b.png", $"{sep}img{sep}deep{sep}c.bin" }, got);

        // A trailing separator on the root must not change what is cut: the names still begin with
        // one separator.
        ResourceProvider.provider = new DirectoryResourceSource(root + sep);
        ResourceProvider.List("img", n => got = n, false);
        Assert.Equal(new[] { sep + "b.png", $"{sep}deep{sep}c.bin" }, got);

        Assert.False(ResourceProvider.List("../", n => got = n, false));
        // The variable still held the previous listing, so null here shows that the callback ran
        // although List returned false.
        Assert.Null(got);
        Assert.Throws<DirectoryNotFoundException>(() => ResourceProvider.List("nothing", _ => { }, false));
    }

    [Fact]
    public void WithoutAPathNamesResolveBelowTheApplicationDataFolder()
    {
        using var t = new ResourceTestContext();
        var data = t.Ctx.Folders.EnsureDataPath();
        File.WriteAllText(Path.Combine(data, "here.txt"), "data");

        Assert.Equal("data", Encoding.UTF8.GetString(Load(new DirectoryResourceSource(null), "here.txt")!));
    }
}
