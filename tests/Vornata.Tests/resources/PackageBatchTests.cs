/*
 * Tests how PackageResourceProvider downloads listed resources, caches them under their content
 * hash, and fetches a batch with progress reports. Storage plays the remote server: Add puts
 * content on it and returns the matching ResourceInfo for building a provider. The Provider helper
 * fixes the free space, so results do not depend on the disk, and Reports records each progress
 * call. A batch test calls Download, whose first report comes before the call returns, then runs
 * the context until a report is marked finished. The request count shows what came from the
 * network and what from disk.
 */
using System.Text;
using Vornata.Player;
using static Vornata.Tests.LoopbackHttpServer;

namespace Vornata.Tests.Resources;

public class PackageBatchTests
{
    private sealed class Storage : IDisposable
    {
        private readonly Dictionary<string, byte[]> files = new();
        public readonly HashSet<string> Failing = new();
        public readonly LoopbackHttpServer Server;

        /// <summary>
        /// Answers 404 for a path that is marked failing or was not added, otherwise the stored
        /// bytes with their MD5 in a header.
        /// </summary>
        public Storage() => Server = new LoopbackHttpServer(r =>
        {
            lock (files)
            {
                if (Failing.Contains(r.Path) || !files.TryGetValue(r.Path, out var body)) return new Reply(404, []);
                return Reply.Ok(body, new() { ["x-amz-meta-customhash"] = PackageCacheTests.Hash(body) });
            }
        });

        /// <summary>
        /// The size is declared rather than measured: progress totals add up these numbers, so a
        /// five-byte body can count as 10 kB.
        /// </summary>
        public ResourceInfo Add(string name, string content, int sizeKb)
        {
            var bytes = Encoding.UTF8.GetBytes(content);
            lock (files) files["/" + name] = bytes;
            return PackageCacheTests.Info(name, bytes, Server.Url + "/" + name, sizeKb: sizeKb);
        }

        public void Dispose() => Server.Dispose();
    }

    private sealed class Reports
    {
        public readonly List<(int Size, int Total, bool OutOfSpace, bool Finished)> All = new();
        public void Add(int size, int total, bool outOfSpace, bool finished) => All.Add((size, total, outOfSpace, finished));
        /// <summary>
        /// Looks at the last report alone. The flag is also set when a batch ends by failure or
        /// lack of space, so tests check the sizes too.
        /// </summary>
        public bool Done => All.Count > 0 && All[^1].Finished;
    }

    private static PackageResourceProvider Provider(string? cache, int freeMb, params ResourceInfo[] infos) =>
        new(infos, loadFromWeb: true, cache, null) { FreeSpaceQuery = _ => freeMb };

    [Fact]
    public void FirstLoadDownloadsAndCachesAndARestartIsServedFromTheCacheWithTheServerStopped()
    {
        using var t = new ResourceTestContext();
        var cache = t.Folder("cache");
        ResourceInfo info;
        using (var storage = new Storage())
        {
            info = storage.Add("Scenes/one.bin", "scene one", 1);
            var first = Provider(cache, 100, info);
            byte[]? got = null;
            // Copies the first s bytes inside the callback, because the array may be longer than
            // the content and may be reused after the callback returns.
            ResourceProvider.LoadData(first, "scenes/ONE.bin", (d, s, _) => got = d![..s]);
            t.RunUntil(() => got is not null);
            Assert.Equal("scene one", Encoding.UTF8.GetString(got!));
            Assert.Equal(new[] { info.hash }, Directory.GetFiles(cache).Select(Path.GetFileName));
        }

        // A new provider over the same folder, as after a restart; nothing answers on the network now.
        var restarted = Provider(cache, 100, info);
        string? text = null;
        ResourceProvider.LoadText(restarted, "scenes/one.bin", s => text = s);
        Assert.Equal("scene one", text);
    }

    [Fact]
    public void ProviderWithoutCacheDownloadsOnEveryLoadAndWritesNothing()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var p = Provider(null, 100, storage.Add("a.bin", "A", 1));
        var calls = 0;

        for (var i = 0; i < 2; i++)
        {
            ResourceProvider.LoadData(p, "a.bin", d => { Assert.Equal("A"u8.ToArray(), d); calls++; });
            t.RunUntil(() => calls == i + 1);
        }

        Assert.Equal(2, storage.Server.RequestCount);
        Assert.Empty(Directory.GetFiles(t.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void BatchFetchesTheMissingResourcesInTurnAndReportsKilobytes()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var cache = t.Folder("cache");
        var a = storage.Add("a.png", "first", 10);
        var b = storage.Add("b.png", "second", 20);
        var cached = storage.Add("c.png", "third", 40);
        File.WriteAllText(Path.Combine(cache, cached.hash), "third");
        var p = Provider(cache, 100, a, b, cached);
        var reports = new Reports();

        // c.png is already cached and unlisted.png is not in the provider's list, so neither adds
        // to the total: 10 + 20 = 30 kB. "A.png" still finds a.png, as case is ignored.
        p.Download(["A.png", "b.png", "c.png", "unlisted.png"], reports.Add, 0);
        Assert.Equal((0, 30, false, false), reports.All[0]);
        t.RunUntil(() => reports.Done);

        // One report at the start and one after each fetched resource, with a running sum: 0, 10,
        // 10 + 20 = 30. The report of the last fetch carries the finished flag itself, with no
        // extra one after it.
        Assert.Equal(new[] { (0, 30, false, false), (10, 30, false, false), (30, 30, false, true) }, reports.All);
        Assert.Equal(2, storage.Server.RequestCount);
        Assert.True(File.Exists(Path.Combine(cache, a.hash)) && File.Exists(Path.Combine(cache, b.hash)));
        Assert.Equal(0, p.GetDownloadSizeKb(["a.png", "b.png"]));
    }

    [Fact]
    public void ResourceNamedTwiceIsFetchedOnceAndCountedTwice()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var a = storage.Add("a.png", "first", 10);
        var b = storage.Add("b.png", "second", 20);
        var p = Provider(t.Folder("cache"), 100, a, b);
        var reports = new Reports();

        // The second "a.png" is in the cache by its turn, so it completes within the step.
        p.Download(["a.png", "b.png", "a.png"], reports.Add, 0);
        t.RunUntil(() => reports.Done);

        // The total is fixed before the first fetch, when both mentions of a.png are missing: 10 +
        // 20 + 10 = 40. The second mention still adds its 10 kB but sends no request.
        Assert.Equal(new[] { (0, 40, false, false), (10, 40, false, false), (30, 40, false, false), (40, 40, false, true) }, reports.All);
        Assert.Equal(2, storage.Server.RequestCount);
    }

    [Fact]
    public void ResourceWithAnUnusableHashIsDeliveredButNeverCached()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var cache = t.Folder("cache");
        var good = storage.Add("a.png", "content", 1);
        // Same name and address as the good entry, so the download works; the hash would lead out
        // of the cache folder if it were used as a file name.
        var bad = new ResourceInfo(good.name, "../../outside", good.url, "", 1);
        var p = Provider(cache, 100, bad);
        var calls = 0;

        for (var i = 0; i < 2; i++)
        {
            ResourceProvider.LoadData(p, "a.png", d => { Assert.Equal("content"u8.ToArray(), d); calls++; });
            t.RunUntil(() => calls == i + 1);
        }

        Assert.Equal(2, storage.Server.RequestCount);
        Assert.Empty(Directory.GetFileSystemEntries(cache));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(cache, "..", "..", "outside"))));
        Assert.True(t.Logs.Contains("has no valid content hash"));
    }

    [Fact]
    public void FailedResourceEndsTheBatchAndARetryAsksOnlyForTheRest()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var cache = t.Folder("cache");
        var a = storage.Add("a.png", "first", 10);
        var b = storage.Add("b.png", "second", 20);
        storage.Failing.Add("/b.png");
        var p = Provider(cache, 100, a, b);
        var reports = new Reports();

        p.Download(["a.png", "b.png"], reports.Add, 0);
        t.RunUntil(() => reports.Done);
        // A failure shows as finished with the size below the total, 10 of 30, and without the
        // out-of-space flag.
        Assert.Equal((10, 30, false, true), reports.All[^1]);
        // One request for a.png and five for b.png, which is asked for again after each failure
        // until the fifth.
        Assert.Equal(1 + 5, storage.Server.RequestCount);

        storage.Failing.Clear();
        var retry = new Reports();
        p.Download(["a.png", "b.png"], retry.Add, 0);
        t.RunUntil(() => retry.Done);
        // a.png was cached by the failed batch, so the new total is the 20 kB of b.png alone.
        Assert.Equal(new[] { (0, 20, false, false), (20, 20, false, true) }, retry.All);
    }

    /// <summary>
    /// The rows fit one rule: round the total up to whole megabytes, add the preserved megabytes,
    /// and demand that free space be greater. 1025 kB becomes 2 MB, so 2 free is too little and 3
    /// is enough; 1024 kB with 1 preserved also needs more than 2. Two cases stand outside it: a
    /// total of zero passes even with nothing free, and -1 free does not block the batch.
    /// </summary>
    public static TheoryData<int, int, int, bool> SpaceCases => new()
    {
        // total kB, free MB, preserve MB, out of space
        { 1025, 2, 0, true },
        { 1025, 3, 0, false },
        { 1024, 1, 0, true },
        { 1024, 2, 0, false },
        { 1024, 2, 1, true },
        { 1024, 2, -5, false },
        { 5000, -1, 0, false },
        { 0, 0, 0, false },
        { 0, 0, 10, false },
    };

    [Theory]
    [MemberData(nameof(SpaceCases))]
    public void FreeSpaceIsCheckedInWholeMegabytesBeforeAnythingIsFetched(int totalKb, int freeMb, int preserveMb, bool outOfSpace)
    {
        using var t = new ResourceTestContext();
        // Addresses that are refused without traffic: this test is about the first report only.
        var infos = totalKb == 0 ? [] : new[] { new ResourceInfo("a.bin", PackageCacheTests.Hash([1]), "http://storage.invalid/a", "", totalKb) };
        var p = Provider(t.Folder("cache"), freeMb, infos);
        var reports = new Reports();

        p.Download(infos.Select(i => i.name).ToList(), reports.Add, preserveMb);

        // Lack of space or an empty batch ends in the first report; in the other cases the batch
        // goes on from there.
        Assert.Equal((0, totalKb, outOfSpace, outOfSpace || totalKb == 0), reports.All[0]);
        t.RunUntil(() => reports.Done);
    }

    [Fact]
    public void ProviderWithoutCacheFolderIsOutOfSpaceForAnythingButSucceedsWithNothingMissing()
    {
        using var t = new ResourceTestContext();
        var p = new PackageResourceProvider([new ResourceInfo("a.bin", PackageCacheTests.Hash([1]), "https://storage.invalid/a", "", 3)], true, null, null);
        var reports = new Reports();

        p.Download(["a.bin"], reports.Add, 0);
        p.Download([], reports.Add, 0);

        // Both batches end within the Download call, as no loop is run. With no cache folder the 3
        // kB have nowhere to go, while an empty batch needs no space.
        Assert.Equal(new[] { (0, 3, true, true), (0, 0, false, true) }, reports.All);
    }

    [Fact]
    public void FileWithTheRightContentUnderTheCacheRootIsCopiedInsteadOfDownloaded()
    {
        using var t = new ResourceTestContext();
        using var storage = new Storage();
        var root = t.Folder("root");
        var cache = Path.Combine(root, "pkg");
        var reused = storage.Add("reused.png", "reuse me", 5);
        var inOwnCache = storage.Add("own.png", "own", 5);
        var wrong = storage.Add("wrong.png", "right content", 5);
        var elsewhere = Directory.CreateDirectory(Path.Combine(root, "old", "deep")).FullName;
        // Found although it lies two folders down and carries an extension that the cache name
        // lacks.
        File.WriteAllText(Path.Combine(elsewhere, reused.hash + ".png"), "reuse me");
        // The name matches but the content does not, so this file must not be reused and the
        // resource is downloaded.
        File.WriteAllText(Path.Combine(elsewhere, wrong.hash), "other content");
        Directory.CreateDirectory(Path.Combine(cache, "sub"));
        // Files below the provider's own cache folder are not used as a source, so own.png is
        // requested although a match exists.
        File.WriteAllText(Path.Combine(cache, "sub", inOwnCache.hash), "own");
        var p = new PackageResourceProvider([reused, inOwnCache, wrong], true, cache, root) { FreeSpaceQuery = _ => 100 };
        var reports = new Reports();

        p.Download(["reused.png", "own.png", "wrong.png"], reports.Add, 0);
        t.RunUntil(() => reports.Done);

        Assert.Equal((15, 15, false, true), reports.All[^1]);
        Assert.Equal(new[] { "/own.png", "/wrong.png" }, storage.Server.Received.Select(r => r.Path).Order());
        Assert.Equal("reuse me", File.ReadAllText(Path.Combine(cache, reused.hash)));
        Assert.Equal("right content", File.ReadAllText(Path.Combine(cache, wrong.hash)));
    }

    [Fact]
    public void CleaningDeletesUnlistedFilesDirectlyInTheCacheFolderOnly()
    {
        using var t = new ResourceTestContext();
        var cache = t.Folder("cache");
        var video = PackageCacheTests.Info("clip.mp4", [1]);
        var image = PackageCacheTests.Info("a.png", [2]);
        var stale = PackageCacheTests.Hash([3]);
        foreach (var name in new[] { video.hash + ".mp4", image.hash, stale, image.hash + ".tmp", "kept-by-caller" })
            File.WriteAllText(Path.Combine(cache, name), "x");
        Directory.CreateDirectory(Path.Combine(cache, "sub"));
        File.WriteAllText(Path.Combine(cache, "sub", stale), "x");
        var p = new PackageResourceProvider([video, image], true, cache, null);
        var keep = new HashSet<string> { "kept-by-caller" };

        p.CleanCache(keep);

        Assert.Equal(new[] { image.hash, video.hash + ".mp4", "kept-by-caller" }.Order(), Directory.GetFiles(cache).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(cache, "sub", stale)));
        // CleanCache adds the names of the listed resources to the set it is given, so the
        // caller's set is changed.
        Assert.Contains(image.hash, keep);
    }

    [Fact]
    public void CleaningAnEmptyOrMissingCacheChangesNothing()
    {
        using var t = new ResourceTestContext();
        var cache = t.Folder("cache");
        new PackageResourceProvider([PackageCacheTests.Info("a.png", [2])], true, cache, null).CleanCache();
        Assert.Empty(Directory.GetFileSystemEntries(cache));
        new PackageResourceProvider([], true, null, null).CleanCache();
    }
}
