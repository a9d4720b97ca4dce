using System.Security.Cryptography;
using System.Text;
using Vornata.Player;
using static Vornata.Tests.LoopbackHttpServer;

namespace Vornata.Tests.Resources;

public class PackageDownloadTests
{
    private const string Key = "0123456789abcdefghijklmnopqrstuv";

    private static Dictionary<string, string> Checksum(string value) => new() { ["x-amz-meta-customhash"] = value };

    private sealed class Result
    {
        public byte[]? Data;
        public int Calls;
        public void Take(byte[]? d) { Data = d; Calls++; }
    }

    // Downloads through a provider of its own, which lists nothing.
    private readonly PackageResourceProvider _provider = new([], loadFromWeb: true, null, null);

    private Result Download(ResourceTestContext t, string url, int retries = PackageResourceProvider.downloadRetries, string key = "")
    {
        var r = new Result();
        _provider.Download(url, retries, key, r.Take);
        Assert.Equal(0, r.Calls);
        t.RunUntil(() => r.Calls > 0);
        t.Settle(5);
        Assert.Equal(1, r.Calls);
        return r;
    }

    [Fact]
    public void KeyedResourceIsRequestedWithTheCustomerKeyHeaders()
    {
        using var t = new ResourceTestContext();
        var body = Encoding.UTF8.GetBytes("secret story");
        using var server = new LoopbackHttpServer(_ => Reply.Ok(body, Checksum(PackageCacheTests.Hash(body))));

        var got = Download(t, server.Url + "/keyed", key: Key);

        Assert.Equal(body, got.Data);
        var h = Assert.Single(server.Received).Headers;
        Assert.Equal("AES256", h["x-amz-server-side-encryption-customer-algorithm"]);
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(Key)), h["x-amz-server-side-encryption-customer-key"]);
        Assert.Equal("MDEyMzQ1Njc4OWFiY2RlZmdoaWprbG1ub3BxcnN0dXY=", h["x-amz-server-side-encryption-customer-key"]);
        Assert.Equal(Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(Key))), h["x-amz-server-side-encryption-customer-key-MD5"]);
        Assert.Equal(new[] { "x-amz-server-side-encryption-customer-algorithm", "x-amz-server-side-encryption-customer-key", "x-amz-server-side-encryption-customer-key-MD5" },
            PackageResourceProvider.EncryptionHeaders(Key).Select(p => p.Key));
    }

    [Fact]
    public void UnkeyedResourceIsRequestedWithoutEncryptionHeaders()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok([1, 2, 3]));

        var got = Download(t, server.Url + "/plain");

        Assert.Equal(new byte[] { 1, 2, 3 }, got.Data);
        Assert.DoesNotContain(Assert.Single(server.Received).Headers.Keys, k => k.StartsWith("x-amz-", StringComparison.OrdinalIgnoreCase));
    }

    public static TheoryData<string, int, bool> ChecksumCases => new()
    {
        // header value, requests expected, delivered
        { "match", 1, true },
        { "corrupt", 5, false },
        { "upper", 5, false },
    };

    [Theory]
    [MemberData(nameof(ChecksumCases))]
    public void BodyIsCheckedAgainstTheStorageChecksumAndADamagedOneIsRetriedThenRefused(string kind, int requests, bool delivered)
    {
        using var t = new ResourceTestContext();
        var body = Encoding.UTF8.GetBytes("chapter bytes");
        var hash = PackageCacheTests.Hash(body);
        var header = kind switch { "match" => hash, "upper" => hash.ToUpperInvariant(), _ => PackageCacheTests.Hash([9]) };
        using var server = new LoopbackHttpServer(_ => Reply.Ok(body, Checksum(header)));

        var got = Download(t, server.Url + "/c");

        Assert.Equal(delivered ? body : null, got.Data);
        Assert.Equal(requests, server.RequestCount);
    }

    [Theory]
    [InlineData(4, 2, 3, true)]
    [InlineData(4, 10, 5, false)]
    [InlineData(0, 10, 1, false)]
    [InlineData(-3, 10, 1, false)]
    [InlineData(1, 1, 2, true)]
    public void FailedAttemptsAreRetriedUpToTheRetryCount(int retries, int failuresFirst, int requests, bool delivered)
    {
        using var t = new ResourceTestContext();
        var seen = 0;
        using var server = new LoopbackHttpServer(_ => Interlocked.Increment(ref seen) <= failuresFirst ? new Reply(503, []) : Reply.Ok([7]));

        var got = Download(t, server.Url + "/r", retries);

        Assert.Equal(delivered ? new byte[] { 7 } : null, got.Data);
        Assert.Equal(requests, server.RequestCount);
    }

    [Fact]
    public void FiveRequestsRunAtOnceAndTheSixthWaitsForOneToFinish()
    {
        using var t = new ResourceTestContext();
        var gate = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async _ => { await gate.WaitAsync(); return Reply.Ok([1]); });
        var done = 0;

        for (var i = 0; i < 6; i++) _provider.Download(server.Url + "/p" + i, 0, "", _ => done++);

        t.RunUntil(() => server.Open == 5);
        t.Settle();
        Assert.Equal(5, server.RequestCount);
        Assert.Equal(5, _provider.GetRequestRunner().activeRequests);

        gate.Release(1);
        t.RunUntil(() => server.RequestCount == 6);
        gate.Release(5);
        t.RunUntil(() => done == 6);
        Assert.Equal(0, _provider.GetRequestRunner().activeRequests);
    }

    [Fact]
    public void ThrowingCallbackDoesNotKeepItsSlot()
    {
        using var t = new ResourceTestContext();
        using var server = new LoopbackHttpServer(_ => Reply.Ok([1]));
        var thrown = 0;

        for (var i = 0; i < 3; i++)
            _provider.Download(server.Url + "/t", 0, "", _ => { thrown++; throw new InvalidOperationException("consumer fault"); });
        t.RunUntil(() => thrown == 3);

        Assert.Equal(0, _provider.GetRequestRunner().activeRequests);
    }

    [Theory]
    [InlineData("http://storage.invalid/res?X-Amz-Signature=abc")]
    [InlineData("ftp://127.0.0.1/res")]
    [InlineData("not an address")]
    public void PlainHttpBeyondLoopbackIsRefusedWithoutSendingAnything(string url)
    {
        using var t = new ResourceTestContext();
        var r = new Result();

        _provider.Download(url, 4, Key, r.Take);
        Assert.Equal(0, r.Calls);
        t.Settle(3);

        Assert.Equal(1, r.Calls);
        Assert.Null(r.Data);
        Assert.True(t.Logs.Contains("Refused to download from"));
        Assert.False(t.Logs.Contains("X-Amz-Signature"));
        Assert.Equal(0, t.Ctx.Web.RunningCount);
    }

    [Fact]
    public void KeysNeverReachTheLog()
    {
        using var t = new ResourceTestContext();
        t.Ctx.Logger.MinimumLevel = Vornata.Runtime.Core.LogLevel.Debug;
        using var server = new LoopbackHttpServer(_ => new Reply(500, []));

        var got = Download(t, server.Url + "/k", 1, Key);
        var refused = new Result();
        _provider.Download("http://storage.invalid/k", 0, Key, refused.Take);
        t.RunUntil(() => refused.Calls == 1);

        Assert.Null(got.Data);
        var encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(Key));
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains(Key) || l.Message.Contains(encoded));
    }

    [Fact]
    public void RunnerDestroyedWithItsSceneEndsItsRequestsAndANewOneStartsAtZero()
    {
        using var t = new ResourceTestContext();
        var gate = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async _ => { await gate.WaitAsync(); return Reply.Ok([1]); });
        var calls = 0;
        _provider.Download(server.Url + "/a", 0, "", _ => calls++);
        var first = _provider.GetRequestRunner();
        t.RunUntil(() => server.Open == 1);

        first.Actor.Destroy();
        gate.Release(10);
        t.Settle();

        Assert.Equal(0, calls);
        var second = _provider.GetRequestRunner();
        Assert.NotSame(first, second);
        Assert.Equal(0, second.activeRequests);
        Assert.Equal(PackageRequestRunner.ActorName, second.Actor.Name);
    }
}
