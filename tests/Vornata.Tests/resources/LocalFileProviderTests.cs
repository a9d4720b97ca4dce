/*
 * Exercises a provider that downloads an address once and then serves it from a cache folder. A
 * loopback server counts requests, so a test can tell a cached answer from a second download, and
 * the Load helper runs the context until the callback has arrived. Other tests cover the cache
 * file name: Base64 of the address with two characters replaced, or a 64-digit hex name when the
 * address is too long.
 */
using System.Text;
using Vornata.Player;
using static Vornata.Tests.LoopbackHttpServer;

namespace Vornata.Tests.Resources;

public class LocalFileProviderTests
{
    private static byte[]? Load(ResourceTestContext t, ResourceProvider p, string name)
    {
        byte[]? got = null;
        var calls = 0;
        ResourceProvider.LoadData(p, name, d => { got = d; calls++; });
        t.RunUntil(() => calls == 1);
        // Keeps running after the first callback so that a second, late one would raise the count
        // and fail the next check.
        t.Settle(3);
        Assert.Equal(1, calls);
        return got;
    }

    [Fact]
    public void FirstLoadDownloadsAndStoresAndTheSecondSendsNothing()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok("banner"u8.ToArray()));
        var cache = Path.Combine(t.Root, "tmp", "adbanners");
        var p = new LocalFileResourceProvider(cache);
        var url = server.Url + "/banner.png";

        Assert.Equal("banner", Encoding.UTF8.GetString(Load(t, p, url)!));
        Assert.Equal("banner", Encoding.UTF8.GetString(Load(t, p, url)!));

        Assert.Equal(1, server.RequestCount);
        Assert.Equal(new[] { Path.Combine(cache, LocalFileResourceProvider.CacheFileName(url)) }, Directory.GetFiles(cache));
    }

    [Fact]
    public void FailedDownloadStoresNothingAndTheNextLoadTriesAgain()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => new Reply(404, []));
        var p = new LocalFileResourceProvider(t.Folder("banners"));

        Assert.Null(Load(t, p, server.Url + "/gone.png"));
        Assert.Null(Load(t, p, server.Url + "/gone.png"));

        Assert.Equal(2, server.RequestCount);
        Assert.Empty(Directory.GetFileSystemEntries(p.CachePath));
    }

    [Fact]
    public void EmptyNameIsAbsentAtOnceAndAnEmptyCachedFileIsContent()
    {
        using var t = new ResourceTestContext();
        var p = new LocalFileResourceProvider(t.Folder("banners"));
        const string url = "https://cdn.invalid/empty.png";
        File.WriteAllBytes(p.CacheFilePath(url), []);
        // Starts non-null, so a null afterwards must have come from the callback.
        byte[]? got = [1];
        var calls = 0;

        ResourceProvider.LoadData(p, "", d => { got = d; calls++; });
        Assert.Equal((1, (byte[]?)null), (calls, got));

        ResourceProvider.LoadData(p, url, d => { got = d; calls++; });
        // No loop is run before this check, so the cached file was delivered inside LoadData
        // itself; the empty array is content, while null means absent.
        Assert.Equal(2, calls);
        Assert.Empty(got!);
    }

    [Fact]
    public void AddressWhoseBase64HoldsSlashOrPlusIsStoredUnderASafeName()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok("x"u8.ToArray()));
        var p = new LocalFileResourceProvider(t.Folder("banners"));
        var url = server.Url + "/b.png?v=???>>>~~~";
        var standard = Convert.ToBase64String(Encoding.UTF8.GetBytes(url));
        // Where the query falls in the Base64 groups depends on the length of the server address,
        // so the test first proves its own premise. On a three-byte boundary "???" gives "Pz8/"
        // and ">>>" gives "Pj4+".
        Assert.True(standard.Contains('/') && standard.Contains('+'));

        Load(t, p, url);
        Load(t, p, url);

        Assert.Equal(1, server.RequestCount);
        var name = LocalFileResourceProvider.CacheFileName(url);
        Assert.Equal(standard.Replace('+', '-').Replace('/', '_'), name);
        Assert.True(File.Exists(Path.Combine(p.CachePath, name)));
    }

    [Fact]
    public void AddressTooLongForAFileNameIsStoredUnderItsHash()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok("long"u8.ToArray()));
        var p = new LocalFileResourceProvider(t.Folder("banners"));
        // Base64 turns every 3 bytes into 4 characters, so over 300 bytes become more than 400,
        // beyond the 255 that common file systems allow for a name.
        var url = server.Url + "/" + new string('a', 300) + ".png";

        Assert.Equal("long", Encoding.UTF8.GetString(Load(t, p, url)!));
        Assert.Equal("long", Encoding.UTF8.GetString(Load(t, p, url)!));

        Assert.Equal(1, server.RequestCount);
        var name = LocalFileResourceProvider.CacheFileName(url);
        Assert.Matches("^[0-9a-f]{64}$", name);
        Assert.NotEqual(name, LocalFileResourceProvider.CacheFileName(url + "x"));
        Assert.Equal(new[] { name }, Directory.GetFiles(p.CachePath).Select(Path.GetFileName));
    }

    /// <summary>
    /// The address has 25 bytes: eight full groups and one byte left over, hence 36 characters with
    /// the "==" padding kept in the name.
    /// </summary>
    [Fact]
    public void ShortAddressKeepsItsBase64Name() =>
        Assert.Equal("aHR0cHM6Ly9jZG4uaW52YWxpZC9hLnBuZw==", LocalFileResourceProvider.CacheFileName("https://cdn.invalid/a.png"));
}
