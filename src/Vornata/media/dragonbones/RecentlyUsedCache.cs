namespace Vornata.Player.Scene2DNodes;

/// <summary>Values by key, most recently used first, trimmed to a limit.</summary>
public sealed class RecentlyUsedCache<T> where T : class
{
    private readonly List<(string Key, T Value)> list = new();

    public RecentlyUsedCache(int limit) { this.limit = limit; }

    public readonly int limit;

    public static RecentlyUsedCache<T> Create(int limit) => new(limit);

    public int Count => list.Count;
    public IEnumerable<string> Keys => list.Select(p => p.Key);

    public T? Get(string? key)
    {
        if (key is null) return null;
        var at = list.FindIndex(p => p.Key == key);
        if (at < 0) return null;
        var pair = list[at];
        list.RemoveAt(at);
        list.Insert(0, pair);
        return pair.Value;
    }

    public void Add(string? key, T value)
    {
        if (key is null) return;
        list.RemoveAll(p => p.Key == key);
        list.Insert(0, (key, value));
        if (limit >= 1 && list.Count > limit) list.RemoveRange(limit, list.Count - limit);
    }

    public void Clear() => list.Clear();
}
