using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The resources of one prepared command list: modules request them while collecting, the set loads
/// them, and modules get the assets back while the state is built and played. A set can take over
/// the entries of its predecessor, so a resource used in consecutive states is loaded once.
/// </summary>
public sealed class ResourceSet : IResourceCollector, IResourceSource
{
    /// <summary>Allows keep counts in this set; without them nothing is carried into the next set but what it asks for again.</summary>
    public bool CachingEnabled { get; init; } = true;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private Dictionary<Type, TypeCache>? typeCaches;
    private bool loading;

    public sealed class Entry
    {
        public string[] paths = [];
        /// <summary>Its loader was asked to load.</summary>
        public bool requested;
        /// <summary>Carried into the next set.</summary>
        public bool retained;
        public AssetLoaderBase loader = null!;
    }

    public sealed class TypeCache
    {
        public int keepCount;
        /// <summary>Entry keys, most recently used first.</summary>
        public readonly List<string> recentKeys = new();

        internal void Touch(string key, ResourceSet set)
        {
            var at = recentKeys.IndexOf(key);
            if (at < 0)
            {
                if (!set.entries.TryGetValue(key, out var entry) || entry.loader is null) return;
                entry.retained = true;
                recentKeys.Insert(0, key);
            }
            else if (at > 0)
            {
                recentKeys.RemoveAt(at);
                recentKeys.Insert(0, key);
            }
            if (keepCount < 1 || keepCount >= recentKeys.Count) return;
            for (var i = keepCount; i < recentKeys.Count; i++)
                if (set.entries.TryGetValue(recentKeys[i], out var old)) old.retained = false;
            recentKeys.RemoveRange(keepCount, recentKeys.Count - keepCount);
        }
    }

    internal bool IsLoading => loading;
    internal int Count => entries.Count;
    internal IReadOnlyDictionary<string, Entry> Entries => entries;

    public static string? MakeKey(string[]? paths) => paths is null ? null : string.Join("@", paths);

    public static string[] PrependName(string name, string[]? paths)
    {
        if (paths is null || paths.Length == 0) return [name];
        var result = new string[paths.Length + 1];
        result[0] = name;
        paths.CopyTo(result, 1);
        return result;
    }

    public void Add<TLoader>(string[]? paths) where TLoader : AssetLoaderBase, new() => Add(paths, static () => new TLoader());

    public void Add<TLoader>(string name, string[]? paths, Func<TLoader> make) where TLoader : AssetLoaderBase =>
        Add(PrependName(name, paths), make);

    private void Add(string[]? paths, Func<AssetLoaderBase> make)
    {
        if (loading) return;
        var key = MakeKey(paths);
        if (string.IsNullOrEmpty(key)) return;
        // The first request for a key decides its loader type.
        if (entries.ContainsKey(key)) return;
        entries[key] = new Entry { paths = paths!, loader = make() };
    }

    public void Add<TLoader>(string name, string[]? paths) where TLoader : AssetLoaderBase, new() =>
        Add<TLoader>(PrependName(name, paths));

    public void SetKeepCount<TLoader>(int count) where TLoader : AssetLoaderBase
    {
        if (!CachingEnabled) return;
        typeCaches ??= new Dictionary<Type, TypeCache>();
        if (typeCaches.TryGetValue(typeof(TLoader), out var cache)) cache.keepCount = count;
        else typeCaches[typeof(TLoader)] = new TypeCache { keepCount = count };
    }

    /// <summary>The loaded asset, or none. Asking with another type than the loader's asset type fails.</summary>
    public TAsset? Get<TAsset>(string[]? paths)
    {
        var key = MakeKey(paths);
        if (string.IsNullOrEmpty(key) || loading) return default;
        if (!entries.TryGetValue(key, out var entry)) return default;
        if (typeCaches is not null && typeCaches.TryGetValue(entry.loader.GetType(), out var cache)) cache.Touch(key, this);
        return ((AssetLoader<TAsset>)entry.loader).asset;
    }

    public TAsset? Get<TAsset>(string name, string[]? paths) => Get<TAsset>(PrependName(name, paths));

    /// <summary>Loads every entry not loaded before; <paramref name="onComplete"/> runs when the last reports.</summary>
    public void Load(Action? onComplete)
    {
        var n = entries.Count;
        if (n == 0)
        {
            onComplete?.Invoke();
            return;
        }
        loading = true;
        // Work in flight for the frame loop, so the frames that take the loads up do not wait out the frame rate.
        var loop = RuntimeContext.CurrentOrNull?.Loop;
        Func<bool> inFlight = () => loading;
        loop?.AddInFlightCheck(inFlight);
        foreach (var entry in entries.Values.ToArray())
        {
            var reported = false;
            void Done()
            {
                // A loader that reports twice must not complete the set early.
                if (reported) return;
                reported = true;
                if (--n > 0) return;
                loading = false;
                loop?.RemoveInFlightCheck(inFlight);
                onComplete?.Invoke();
            }
            if (entry.requested)
            {
                Done();
                continue;
            }
            // Marked first: a loader may report before Load returns, and a set built in that callback may take the entry over.
            entry.requested = true;
            entry.loader.Load(entry.paths, Done);
        }
    }

    public void Unload()
    {
        foreach (var entry in entries.Values)
        {
            try { entry.loader.Unload(); }
            catch (Exception ex) { Log.Exception(ex, "Unloading a resource failed"); }
        }
        entries.Clear();
        typeCaches = null;
    }

    /// <summary>
    /// Called on a new set after collection and before loading: takes the retained entries (when
    /// <paramref name="carryRetained"/>) and every entry requested again from <paramref name="previous"/>,
    /// which keeps only what nobody needs any more.
    /// </summary>
    public void TakeOver(ResourceSet? previous, bool carryRetained)
    {
        if (previous is null) return;
        if (carryRetained && previous.typeCaches is not null)
        {
            foreach (var (key, entry) in previous.entries.ToArray())
            {
                if (!entry.retained) continue;
                entries[key] = entry;
                previous.entries.Remove(key);
            }
            typeCaches = previous.typeCaches;
            previous.typeCaches = null;
        }
        foreach (var key in entries.Keys.ToArray())
            if (previous.entries.Remove(key, out var old)) entries[key] = old;
    }
}
