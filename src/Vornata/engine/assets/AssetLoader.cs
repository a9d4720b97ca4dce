namespace Vornata.Player;

/// <summary>Base of every resource loader; the resource set creates loaders from their type.</summary>
public abstract class AssetLoaderBase
{
    /// <summary>Starts loading; calls <paramref name="onLoaded"/> exactly once, after the asset is set (or left none).</summary>
    public abstract void Load(string[] paths, Action onLoaded);

    /// <summary>Frees the asset and whatever else the loader holds open.</summary>
    public abstract void Unload();

    public abstract Type GetAssetType();
}

/// <summary>A loader producing assets of type <typeparamref name="T"/>.</summary>
public abstract class AssetLoader<T> : AssetLoaderBase
{
    public T? asset;

    public override Type GetAssetType() => typeof(T);
}
