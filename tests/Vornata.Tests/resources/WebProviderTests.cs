using System.Text;
using Vornata.Player;
using static Vornata.Tests.LoopbackHttpServer;

namespace Vornata.Tests.Resources;

public class WebProviderTests
{
    private sealed class Probe : WebResProvider
    {
        public Probe() { }
        public Probe(string? path, bool allowCrossPath) : base(path, allowCrossPath) { }
        public bool Map(string name, out string? url) => TryGetFilePathImplementation(name, out url);
    }

    [Fact]
    public void TenLoadsInOneFrameSendNineAtOnceAndTheTenthAfterOneHasCalledBack()
    {
        using var t = new ResourceTestContext();
        var gate = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async _ => { await gate.WaitAsync(); return Reply.Ok([1]); });
        var p = new WebResProvider();
        var done = 0;

        for (var i = 0; i < 10; i++) ResourceProvider.LoadData(p, server.Url + "/img" + i, _ => done++);

        t.RunUntil(() => server.Open == 9);
        t.Settle();
        Assert.Equal(9, server.RequestCount);
        Assert.Equal(9, p.DownloadHost.InFlight);

        gate.Release(1);
        t.RunUntil(() => server.RequestCount == 10);
        Assert.Equal(1, done);
        gate.Release(9);
        t.RunUntil(() => done == 10);
        Assert.Equal(0, p.DownloadHost.InFlight);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void FailedRequestCallsBackAbsentAndFreesItsSlot(int status)
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => new Reply(status, "error page"u8.ToArray()));
        var calls = 0;
        byte[]? got = [0];
        var p = new WebResProvider();

        ResourceProvider.LoadData(p, server.Url + "/missing", d => { got = d; calls++; });
        t.RunUntil(() => calls == 1);

        Assert.Null(got);
        Assert.Equal(0, p.DownloadHost.InFlight);
    }

    [Fact]
    public void ThrowingCallbackFreesItsSlot()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok([1]));
        var calls = 0;
        var p = new WebResProvider();

        ResourceProvider.LoadData(p, server.Url + "/x", _ => { calls++; throw new InvalidOperationException("consumer fault"); });
        t.RunUntil(() => calls == 1);

        Assert.Equal(0, p.DownloadHost.InFlight);
    }

    public static TheoryData<string?, bool, string, string?> Mapping => new()
    {
        { null, false, "relative/name.png", "relative/name.png" },
        { null, false, "https://other.invalid/a.png", "https://other.invalid/a.png" },
        { "not a uri", false, "a.png", "a.png" },
        { "https://cdn.invalid/base", false, "a.png", "https://cdn.invalid/base/a.png" },
        { "https://cdn.invalid/base/", false, "a.png", "https://cdn.invalid/base/a.png" },
        { "https://cdn.invalid/base", false, "https://cdn.invalid/base/b.png", "https://cdn.invalid/base/b.png" },
        { "https://cdn.invalid/base", false, "https://other.invalid/c.png", null },
        { "https://cdn.invalid/base", true, "https://other.invalid/c.png", "https://other.invalid/c.png" },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void NamesMapToUrlsAndTheAnswerIsAlwaysTrue(string? baseUrl, bool crossPath, string name, string? url)
    {
        var p = baseUrl is null ? new Probe() : new Probe(baseUrl, crossPath);
        Assert.True(p.Map(name, out var got));
        Assert.Equal(url, got);
    }

    [Fact]
    public void RefusedNameCallsBackAbsentAtOnceAndCrossPathAccessLoadsIt()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok("other"u8.ToArray()));
        var calls = 0;
        byte[]? got = [0];

        ResourceProvider.LoadData(new WebResProvider("https://cdn.invalid/", false), server.Url + "/c", d => { got = d; calls++; });
        Assert.Equal(1, calls);
        Assert.Null(got);

        ResourceProvider.LoadData(new WebResProvider("https://cdn.invalid/", true), server.Url + "/c", d => { got = d; calls++; });
        t.RunUntil(() => calls == 2);
        Assert.Equal("other", Encoding.UTF8.GetString(got!));
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void WebProviderCannotList()
    {
        string[]? got = [];
        ResourceProvider.provider = new WebResProvider();
        Assert.False(ResourceProvider.List("a", n => got = n, true));
        Assert.Null(got);
    }

    [Fact]
    public void DestroyedHostIsReplacedByANewOneWithNoDownloadsInFlight()
    {
        using var t = new ResourceTestContext();
        var gate = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async _ => { await gate.WaitAsync(); return Reply.Ok([1]); });
        var calls = 0;
        var p = new WebResProvider();
        ResourceProvider.LoadData(p, server.Url + "/a", _ => calls++);
        var first = p.DownloadHost;
        t.RunUntil(() => server.Open == 1);

        first.Actor.Destroy();
        gate.Release(10);
        t.Settle();

        Assert.Equal(0, calls);
        Assert.NotSame(first, p.DownloadHost);
        Assert.Equal(0, p.DownloadHost.InFlight);
    }
}
