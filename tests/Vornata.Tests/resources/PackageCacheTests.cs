/*
 * Tests how PackageResourceProvider names, reads, lists and writes cache files. Cached writes
 * content under the names the provider expects and builds a provider with web loading off, so what
 * it delivers comes from disk; LoadSized then loads by name and records the array, the valid size,
 * the release action and the number of calls. A small file is lent in one shared array, which is
 * free again after the callback, so checks on its content belong in the inside action.
 * PackageBatchTests also uses Hash and Info.
 */
using System.Security.Cryptography;
using System.Text;
using Vornata.Player;

namespace Vornata.Tests.Resources;

public class PackageCacheTests
{
    internal static string Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Builds an entry whose hash matches the content, so tests can derive the cache file name from
    /// it. The default address uses the reserved .invalid domain, which does not resolve.
    /// </summary>
    internal static ResourceInfo Info(string name, byte[] content, string url = "https://storage.invalid/x", string key = "", int sizeKb = 1) =>
        new(name, Hash(content), url, key, sizeKb);

    private sealed record Delivery(byte[]? Data, int Size, Action? Dispose, int Calls);

    /// <summary>
    /// The returned Data may be the shared array, which a later read can overwrite; compare content
    /// through inside, and use the returned reference for length or identity.
    /// </summary>
    private static Delivery LoadSized(ResourceProvider p, string name, Action<byte[]?, int>? inside = null)
    {
        byte[]? data = null;
        var size = -1;
        Action? dispose = null;
        var calls = 0;
        ResourceProvider.LoadData(p, name, (d, s, r) =>
        {
            data = d; size = s; dispose = r; calls++;
            inside?.Invoke(d, s);
        });
        return new Delivery(data, size, dispose, calls);
    }

    private static (PackageResourceProvider Provider, string Cache) Cached(ResourceTestContext t, params (string Name, byte[] Content)[] files)
    {
        var cache = t.Folder("cache");
        var infos = new List<ResourceInfo>();
        foreach (var (name, content) in files)
        {
            var info = Info(name, content);
            infos.Add(info);
            File.WriteAllBytes(Path.Combine(cache, PackageResourceProvider.CacheFileName(info)!), content);
        }
        return (new PackageResourceProvider(infos, loadFromWeb: false, cache, null), cache);
    }

    [Theory]
    [InlineData("images/bg.png")]
    [InlineData("IMAGES/BG.png")]
    [InlineData("images\\bg.PNG")]
    public void NamesMatchWithoutRegardToCaseOrSlash(string asked)
    {
        using var t = new ResourceTestContext();
        var content = Encoding.UTF8.GetBytes("picture");
        // None of the asked spellings equals this one, so each match depends on folding case and
        // slashes.
        var (p, _) = Cached(t, ("Images\\Bg.PNG", content));

        var got = LoadSized(p, asked, (d, s) => Assert.Equal(content, d.AsSpan(0, s).ToArray()));
        Assert.Equal(1, got.Calls);
        Assert.Equal(content.Length, got.Size);
    }

    /// <summary>
    /// The check is on the last extension and respects case: ".MP4" is dropped, and "clip.mp4.png"
    /// ends in ".png".
    /// </summary>
    [Theory]
    [InlineData("clip.mp4", true)]
    [InlineData("movies/clip.MP4", false)]
    [InlineData("clip.mp4.png", false)]
    public void OnlyAnExactMp4ExtensionIsKeptOnTheCacheFile(string name, bool keepsExtension)
    {
        var info = Info(name, [1, 2, 3]);
        Assert.Equal(keepsExtension ? info.hash + ".mp4" : info.hash, PackageResourceProvider.CacheFileName(info));
    }

    [Fact]
    public void SmallCacheFileIsLentInTheSharedArrayAndANestedReadGetsAnExactOne()
    {
        using var t = new ResourceTestContext();
        var small = RandomNumberGenerator.GetBytes(100);
        var other = RandomNumberGenerator.GetBytes(100);
        var (p, _) = Cached(t, ("a.bin", small), ("b.bin", other));
        Delivery? nested = null;

        var outer = LoadSized(p, "a.bin", (d, s) =>
        {
            // The 100-byte file arrives in an array of at least 1 MiB, so s and not the length
            // marks where the content ends.
            Assert.True(d!.Length >= 1024 * 1024);
            Assert.Equal(small, d.AsSpan(0, s).ToArray());
            // The outer callback still holds the shared array, so this read must get its own; the
            // comparison takes the whole of d2 because that array has no spare room.
            nested = LoadSized(p, "b.bin", (d2, s2) => Assert.Equal(other, d2));
        });

        Assert.Equal(100, outer.Size);
        Assert.NotNull(outer.Dispose);
        Assert.Equal(100, nested!.Size);
        Assert.Equal(100, nested.Data!.Length);
        // After the callback the shared array is free again: the next read gets it back.
        var again = LoadSized(p, "b.bin");
        Assert.Same(outer.Data, again.Data);
        // The array already went back after the callback, so these two calls show that a late or
        // repeated release does not throw.
        outer.Dispose!();
        outer.Dispose!();
    }

    [Fact]
    public void SharedArrayIsReturnedEvenWhenTheCallbackThrows()
    {
        using var t = new ResourceTestContext();
        var (p, _) = Cached(t, ("a.bin", new byte[10]));

        Assert.Throws<InvalidOperationException>(() =>
            ResourceProvider.LoadData(p, "a.bin", (_, _, _) => throw new InvalidOperationException("consumer fault")));
        // The probe can hold the shared array if the failed load gave it back; otherwise
        // HoldsShared would be false.
        using var probe = new SharedReadBuffer(10);
        Assert.True(probe.HoldsShared);
    }

    [Fact]
    public void LargeCacheFileComesInAnExactArrayAndEmptyFileWithSizeZero()
    {
        using var t = new ResourceTestContext();
        var big = RandomNumberGenerator.GetBytes(5 * 1024 * 1024);
        var (p, _) = Cached(t, ("big.bin", big), ("empty.bin", []));

        var got = LoadSized(p, "big.bin");
        Assert.Equal(big.Length, got.Size);
        Assert.Equal(big.Length, got.Data!.Length);
        got.Dispose!();
        Assert.Equal(big, got.Data);

        var empty = LoadSized(p, "empty.bin");
        // An empty file is content, a non-null array with size 0, whereas an absent resource gives
        // null with size 0.
        Assert.NotNull(empty.Data);
        Assert.Equal(0, empty.Size);
    }

    /// <summary>
    /// The request is rounded up to whole MiB with a minimum of one: 0 and 100 give 1 MiB, one byte
    /// over 1 MiB gives 2, and exactly 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1024 * 1024)]
    [InlineData(100, 1024 * 1024)]
    [InlineData(1024 * 1024 + 1, 2 * 1024 * 1024)]
    [InlineData(3 * 1024 * 1024, 3 * 1024 * 1024)]
    public void SharedArrayGrowsInWholeMebibytes(int required, int length)
    {
        using var b = new SharedReadBuffer(required);
        Assert.True(b.HoldsShared);
        Assert.Equal(length, b.data!.Length);
        Assert.Equal(required, b.size);
    }

    [Fact]
    public void WithoutWebLoadingAnUncachedOrUnlistedResourceIsAbsentAtOnce()
    {
        using var t = new ResourceTestContext();
        var info = Info("a.bin", [1]);
        var p = new PackageResourceProvider([info], loadFromWeb: false, t.Folder("cache"), null);

        var got = LoadSized(p, "a.bin");
        Assert.Equal((1, 0), (got.Calls, got.Size));
        Assert.Null(got.Data);
        Assert.Null(LoadSized(p, "not-listed.bin").Data);
    }

    [Fact]
    public void FilePathIsTheCachedFileOrThePlainUrlOfAnUnkeyedResource()
    {
        using var t = new ResourceTestContext();
        var cache = t.Folder("cache");
        var video = Info("clip.mp4", [1, 2], url: "https://storage.invalid/clip");
        var keyed = Info("keyed.png", [3], url: "https://storage.invalid/keyed", key: new string('k', 32));
        var plain = Info("plain.png", [4], url: "https://storage.invalid/plain");
        File.WriteAllBytes(Path.Combine(cache, video.hash + ".mp4"), [1, 2]);
        ResourceProvider.provider = new PackageResourceProvider([video, keyed, plain], loadFromWeb: true, cache, null);

        Assert.True(ResourceProvider.TryGetFilePath("CLIP.mp4", out var path));
        Assert.Equal(Path.Combine(cache, video.hash + ".mp4"), path);
        // An uncached resource with a key gives true with a null path: its address is not handed
        // out, but the name counts as handled.
        Assert.True(ResourceProvider.TryGetFilePath("keyed.png", out path));
        Assert.Null(path);
        Assert.True(ResourceProvider.TryGetFilePath("plain.png", out path));
        Assert.Equal("https://storage.invalid/plain", path);
        Assert.True(ResourceProvider.TryGetFilePath("unlisted.png", out path));
        Assert.Null(path);
    }

    [Fact]
    public void ListingGivesNormalisedNamesInFirstOrder()
    {
        using var t = new ResourceTestContext();
        ResourceProvider.provider = new PackageResourceProvider(
            [Info("Img\\A.png", [1]), Info("snd/b.ogg", [2]), Info("img/a.PNG", [3]), Info("img/c/d.png", [4])], false, null, null);
        string[]? got = null;

        ResourceProvider.List(null, n => got = n, false);
        // The first and third entries fold to the same name, so four entries give three, with the
        // first position kept.
        Assert.Equal(new[] { "img/a.png", "snd/b.ogg", "img/c/d.png" }, got);
        ResourceProvider.List("IMG/", n => got = n, true);
        // The folder matches without regard to case, and the names come back with the prefix as
        // the caller typed it.
        Assert.Equal(new[] { "IMG/a.png", "IMG/c/d.png" }, got);
    }

    /// <summary>
    /// In order: a path, 31 digits, 33 digits, 32 characters ending in the non-hex g, and nothing.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdefa")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("")]
    public void HashThatIsNot32HexDigitsNamesNoCacheFile(string hash)
    {
        using var t = new ResourceTestContext();
        var cache = t.Folder("cache");
        var info = new ResourceInfo("a.png", hash, "https://storage.invalid/a", "", 1);

        var p = new PackageResourceProvider([info], loadFromWeb: false, cache, null);

        Assert.Null(PackageResourceProvider.CacheFileName(info));
        Assert.Null(p.CacheFilePath(info));
        Assert.True(t.Logs.Contains("Resource 'a.png' has no valid content hash"));
        Assert.Single(p.GetMissingResources(["a.png"]));
        Assert.Empty(Directory.GetFileSystemEntries(t.Root, "escape", SearchOption.AllDirectories));
    }

    [Fact]
    public void CacheFolderThatCannotBeCreatedLeavesTheProviderWithoutCache()
    {
        using var t = new ResourceTestContext();
        var blocker = Path.Combine(t.Root, "file");
        File.WriteAllText(blocker, "not a folder");

        var p = new PackageResourceProvider([Info("a.png", [1])], true, Path.Combine(blocker, "cache"), null);

        Assert.Null(p.LocalCachePath);
        Assert.Equal(0, p.GetFreeSpaceMb());
    }

    /// <summary>
    /// A dot or a space inside a name is accepted; separators of either kind, names made of dots,
    /// empty and null are refused.
    /// </summary>
    [Theory]
    [InlineData("story_one", true)]
    [InlineData("Story One.v2", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("../data", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void PackageNameBecomesACacheFolderOnlyWhenItIsOneSafeComponent(string? packageName, bool accepted)
    {
        using var t = new ResourceTestContext();

        var path = PackageResourceProvider.PackageCachePath(packageName);

        if (accepted)
            Assert.Equal(Path.Combine(t.Ctx.Folders.DataPath, "data", packageName!), path);
        else
        {
            Assert.Null(path);
            Assert.True(t.Logs.Contains("Refused story package name"));
        }
    }

    [Fact]
    public void CacheWriteGoesThroughATemporaryFileAndReplacesAnOldCopy()
    {
        using var t = new ResourceTestContext();
        // The folder "new" does not exist yet, so the first write has to create it.
        var path = Path.Combine(t.Root, "new", "abc");
        PackageResourceProvider.WriteCacheFile(path, [1]);
        PackageResourceProvider.WriteCacheFile(path, [2, 3]);
        // Null content leaves the existing file alone: the bytes 2 and 3 are still there
        // afterwards.
        PackageResourceProvider.WriteCacheFile(path, null);

        Assert.Equal(new byte[] { 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
