/*
 * Exercises ResourceSet through its whole life: requests are collected with Add, entries are taken
 * over from a previous set, Load runs with a completion callback, Get reads the assets and Unload
 * releases them. The tests watch the loaders through static members of FakeLoader: Loaded and
 * Unloaded list the keys, and Defer holds completion back until FinishAll. Exact checks on those
 * lists therefore need them empty when a test starts. In the handover tests the new set takes over
 * before the old one is unloaded, so Unloaded then shows just what was not carried.
 */
using Vornata.Player;

namespace Vornata.Tests.Engine;

public class ResourceSetTests
{
    /// <summary>
    /// Collecting comes before TakeOver because the new requests help decide which old entries are
    /// carried, and Load comes last to fetch the rest. The assertion on done needs loaders that
    /// report before Load returns, so leave FakeLoader.Defer off when using this helper.
    /// </summary>
    private static ResourceSet Loaded(Action<ResourceSet> collect, ResourceSet? previous = null, bool cachingEnabled = true)
    {
        var set = new ResourceSet { CachingEnabled = cachingEnabled };
        collect(set);
        set.TakeOver(previous, carryRetained: true);
        var done = false;
        set.Load(() => done = true);
        Assert.True(done);
        return set;
    }

    [Fact]
    public void KeysJoinPathsWithAt()
    {
        // Two parts "a" and "b" give the same key as the single part "a@b"; the sharing test below
        // relies on that.
        Assert.Equal("a@b", ResourceSet.MakeKey(["a", "b"]));
        Assert.Equal("a@b", ResourceSet.MakeKey(["a@b"]));
        Assert.Equal("", ResourceSet.MakeKey([]));
        Assert.Null(ResourceSet.MakeKey(null));
        Assert.Equal(["x"], ResourceSet.PrependName("x", null));
        Assert.Equal(["x"], ResourceSet.PrependName("x", []));
        Assert.Equal(["x", "y"], ResourceSet.PrependName("x", ["y"]));
    }

    [Fact]
    public void EmptySetCompletesBeforeLoadReturns()
    {
        var set = new ResourceSet();
        var done = false;
        // With no entries no loader will ever report, so Load itself has to run the callback or
        // the caller would wait forever.
        set.Load(() => done = true);
        Assert.True(done);
        Assert.False(set.IsLoading);
    }

    [Fact]
    public void SameKeySharesOneEntryAndOneLoad()
    {
        var set = new ResourceSet();
        set.Add<FakeLoader>(["a", "b"]);
        set.Add<FakeLoader>(["a@b"]);
        set.Add<FakeLoader>("x", null);
        set.Add<FakeLoader>("x", ["y"]);
        set.Add<FakeLoader>([]);
        set.Add<FakeLoader>(null);
        // Six calls leave three entries: the first two share "a@b", "x" with null paths is just
        // "x", "x" with "y" is "x@y", and the empty and null path lists add nothing.
        Assert.Equal(3, set.Count);
        // Must be set before Load, otherwise the loaders finish at once and the loading state
        // below can't be observed.
        FakeLoader.Defer = true;
        var done = 0;
        set.Load(() => done++);
        Assert.True(set.IsLoading);
        Assert.Null(set.Get<string>(["a", "b"]));
        // Requests while loading are ignored.
        set.Add<FakeLoader>(["late"]);
        FakeLoader.FinishAll();
        Assert.Equal(1, done);
        Assert.Equal(["a@b", "x", "x@y"], FakeLoader.Loaded);
        Assert.Equal("asset:a@b", set.Get<string>(["a@b"]));
        Assert.Equal("asset:x@y", set.Get<string>("x", ["y"]));
        Assert.Null(set.Get<string>(["late"]));
    }

    [Fact]
    public void LoaderReportingTwiceDoesNotCompleteEarly()
    {
        // Two entries are pending and the first reports twice. Counting bare callbacks would reach
        // two while "b" is still loading, so each entry may count once.
        var set = new ResourceSet();
        set.Add<DoubleReporter>(["a"]);
        set.Add<FakeLoader>(["b"]);
        FakeLoader.Defer = true;
        var done = 0;
        set.Load(() => done++);
        Assert.Equal(0, done);
        FakeLoader.FinishAll();
        Assert.Equal(1, done);
    }

    private sealed class DoubleReporter : AssetLoader<string>
    {
        public override void Load(string[] paths, Action onLoaded) { onLoaded(); onLoaded(); }
        public override void Unload() { }
    }

    [Fact]
    public void FirstRequestDecidesTheLoaderAndAskingWithAnotherTypeFails()
    {
        // Both requests have the key "a", so the second adds nothing and the entry keeps
        // FakeLoader's string. Asking for int[] then throws instead of returning null.
        var set = Loaded(s => { s.Add<FakeLoader>(["a"]); s.Add<OtherLoader>(["a"]); });
        Assert.Equal("asset:a", set.Get<string>(["a"]));
        Assert.ThrowsAny<InvalidCastException>(() => set.Get<int[]>(["a"]));
    }

    [Fact]
    public void KeepCountCarriesTheMostRecentlyUsed()
    {
        var first = Loaded(s =>
        {
            s.SetKeepCount<FakeLoader>(2);
            s.Add<FakeLoader>(["A"]);
            s.Add<FakeLoader>(["B"]);
            s.Add<FakeLoader>(["C"]);
        });
        // The order of these reads sets the ranking: A is the oldest, so with room for two it is
        // the one dropped.
        first.Get<string>(["A"]);
        first.Get<string>(["B"]);
        first.Get<string>(["C"]);
        var second = Loaded(_ => { }, first);
        first.Unload();
        Assert.Equal(["A"], FakeLoader.Unloaded);
        Assert.Equal("asset:B", second.Get<string>(["B"]));
        Assert.Equal("asset:C", second.Get<string>(["C"]));
        // Still three loads in total, so B and C were handed over and not fetched again.
        Assert.Equal(3, FakeLoader.Loaded.Count);
    }

    [Fact]
    public void KeepCountZeroCarriesEverythingEverFetched()
    {
        var first = Loaded(s =>
        {
            // Zero means no limit rather than keep nothing. "unused" is never read with Get, which
            // is why it alone is released.
            s.SetKeepCount<FakeLoader>(0);
            foreach (var n in new[] { "A", "B", "C", "unused" }) s.Add<FakeLoader>([n]);
        });
        foreach (var n in new[] { "A", "B", "C" }) first.Get<string>([n]);
        // This set gives no keep count of its own, yet A to D all reach the third set, so the
        // setting travels with the handover.
        var second = Loaded(s => s.Add<FakeLoader>(["D"]), first);
        first.Unload();
        second.Get<string>(["D"]);
        var third = Loaded(_ => { }, second);
        second.Unload();
        Assert.Equal(["unused"], FakeLoader.Unloaded);
        foreach (var n in new[] { "A", "B", "C", "D" }) Assert.Equal("asset:" + n, third.Get<string>([n]));
    }

    [Fact]
    public void WithoutKeepCountOnlyRequestedAgainIsCarried()
    {
        var first = Loaded(s => { s.Add<FakeLoader>(["A"]); s.Add<FakeLoader>(["B"]); });
        first.Get<string>(["A"]);
        first.Get<string>(["B"]);
        // Reading an entry isn't enough without a keep count: A and B were both read, but only B
        // is requested again.
        var second = Loaded(s => s.Add<FakeLoader>(["B"]), first);
        first.Unload();
        Assert.Equal(["A"], FakeLoader.Unloaded);
        Assert.Equal(["A", "B"], FakeLoader.Loaded);
        Assert.Equal("asset:B", second.Get<string>(["B"]));
    }

    [Fact]
    public void KeepCountsArePerLoaderType()
    {
        var first = Loaded(s =>
        {
            s.SetKeepCount<FakeLoader>(1);
            s.Add<FakeLoader>(["A"]);
            s.Add<OtherLoader>(["N"]);
        });
        first.Get<string>(["A"]);
        first.Get<int[]>(["N"]);
        // N was read as well, but its loader type has no keep count, so only A passes to the
        // second set.
        var second = Loaded(_ => { }, first);
        Assert.Equal("asset:A", second.Get<string>(["A"]));
        Assert.Null(second.Get<int[]>(["N"]));
    }

    [Fact]
    public void CachingDisabledIgnoresKeepCounts()
    {
        // Only the first set has caching off; the second keeps the default of true and still
        // receives nothing.
        var first = Loaded(s => { s.SetKeepCount<FakeLoader>(0); s.Add<FakeLoader>(["A"]); }, cachingEnabled: false);
        first.Get<string>(["A"]);
        var second = Loaded(_ => { }, first);
        Assert.Null(second.Get<string>(["A"]));
    }

    [Fact]
    public void CarriedEntriesCountAsLoadedAtOnce()
    {
        // Stays on for the whole test, so A's loader never finishes and done can only become true
        // because a carried entry counts as loaded.
        FakeLoader.Defer = true;
        var first = new ResourceSet();
        first.Add<FakeLoader>(["A"]);
        first.Load(null);
        // Taken over before its load finished: the new set does not wait for it.
        var second = new ResourceSet();
        second.Add<FakeLoader>(["A"]);
        second.TakeOver(first, carryRetained: true);
        var done = false;
        second.Load(() => done = true);
        Assert.True(done);
        Assert.Single(FakeLoader.Loaded);
    }

    [Fact]
    public void UnloadReleasesEveryLoaderAndEmpties()
    {
        var set = Loaded(s => { s.Add<FakeLoader>(["A"]); s.Add<FakeLoader>(["B"]); });
        set.Unload();
        // Sorted before comparing, so the test does not depend on the order of release.
        Assert.Equal(["A", "B"], FakeLoader.Unloaded.Order());
        Assert.Equal(0, set.Count);
        Assert.Null(set.Get<string>(["A"]));
    }
}
