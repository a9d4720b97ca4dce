using System.Diagnostics;
using Vornata.Api;
using Vornata.Player;
using Vornata.Runtime.Net;
using Vornata.Tests.Support;
using Kind = Vornata.Tests.HostilePeer.Kind;

namespace Vornata.Tests.Api;

/// <summary>
/// The web layer, an API call and a package download against a peer that never answers, trickles, claims
/// a huge body, loops on redirects or sends garbage: each ends as an error within its limits, memory bounded.
/// Alone, since the memory is counted for the whole process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HostilePeerTests
{
    private static readonly WebLimits Short = new(Idle: TimeSpan.FromMilliseconds(250), Total: TimeSpan.FromMilliseconds(600), MaxBodyBytes: 1 << 20);
    private const long AllocationBound = 48L << 20;

    public static TheoryData<Kind, WebOutcome> WebOutcomes => new()
    {
        { Kind.Silent, WebOutcome.TimedOut },
        { Kind.HeaderTrickle, WebOutcome.TimedOut },
        { Kind.BodyTrickle, WebOutcome.TimedOut },
        { Kind.HugeLength, WebOutcome.NetworkError },
        { Kind.EndlessBody, WebOutcome.NetworkError },
        { Kind.RedirectLoop, WebOutcome.HttpError },
        { Kind.NotHttp, WebOutcome.NetworkError },
        // Within the cap a 200 body is handed over as it came; the readers of each call judge it.
        { Kind.Garbage200, WebOutcome.Success },
    };

    [Theory]
    [MemberData(nameof(WebOutcomes))]
    public void AWebCallEndsWithinItsLimits(Kind kind, WebOutcome expected)
    {
        using var peer = HostilePeer.Start(kind);
        using var t = new ApiTestContext(startServer: false);
        var clock = Stopwatch.StartNew();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        var call = t.Ctx.Web.Send(WebCall.Get(peer.Url).With(Short));
        t.RunUntil(() => call.IsDone, seconds: 5);

        Assert.Equal(expected, call.Reply!.Outcome);
        Assert.True(clock.Elapsed < Short.Total + TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, AllocationBound);
        if (kind == Kind.RedirectLoop) Assert.Equal(WebAccess.MaxRedirects + 1, peer.RequestCount);
        if (expected != WebOutcome.Success) Assert.False(string.IsNullOrEmpty(call.Reply.Error));
    }

    public static TheoryData<Kind> AllKinds => new(Enum.GetValues<Kind>());

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void AnApiCallFailsAfterItsRetries(Kind kind)
    {
        using var peer = HostilePeer.Start(kind);
        using var t = new ApiTestContext();
        t.Transport = t.Transport with { Limits = Short };
        var client = t.Client(t.Settings(serverUrl: peer.Url));
        var outcome = new Outcome<UserResponse>();
        var clock = Stopwatch.StartNew();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        client.GetUserStatus(outcome.Ok, outcome.Fail);
        t.RunUntil(() => outcome.Done, seconds: 10);

        Assert.False(outcome.Succeeded);
        // The first attempt and the connection's five retries, each within the call's total limit.
        Assert.True(clock.Elapsed < 6 * Short.Total + TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, AllocationBound);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void APackageDownloadGivesNothingAfterItsRetries(Kind kind)
    {
        using var peer = HostilePeer.Start(kind);
        using var t = new ApiTestContext(startServer: false);
        var provider = new PackageResourceProvider([], loadFromWeb: true, null, null);
        var done = false;
        byte[]? got = [];
        var clock = Stopwatch.StartNew();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        // Listed at 4 KB: the garbage reply is far longer than that.
        provider.Download(peer.Url, PackageResourceProvider.downloadRetries, null, PackageResourceProvider.DownloadLimits(4, Short), bytes =>
        {
            got = bytes;
            done = true;
        });
        t.RunUntil(() => done, seconds: 10);

        Assert.Null(got);
        Assert.True(clock.Elapsed < 5 * Short.Total + TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, AllocationBound);
    }
}
