namespace Vornata.Player;

/// <summary>What a module's resource collection receives.</summary>
public interface IResourceCollector
{
    void Add<TLoader>(string[]? paths) where TLoader : AssetLoaderBase, new();
    void Add<TLoader>(string name, string[]? paths) where TLoader : AssetLoaderBase, new();

    /// <summary>As above, with the loader made by <paramref name="make"/>: a loader that works with its node type's state.</summary>
    void Add<TLoader>(string name, string[]? paths, Func<TLoader> make) where TLoader : AssetLoaderBase;

    /// <summary>How many of the most recently used entries of this loader type are carried into the next set.</summary>
    void SetKeepCount<TLoader>(int count) where TLoader : AssetLoaderBase;
}

/// <summary>What a module's apply and start receive: the loaded assets.</summary>
public interface IResourceSource
{
    TAsset? Get<TAsset>(string[]? paths);
    TAsset? Get<TAsset>(string name, string[]? paths);
}
