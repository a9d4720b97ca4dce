namespace Vornata.Player;

/// <summary>One resource of a story package's list, as the server sends it.</summary>
public sealed class ResourceInfo
{
    /// <summary>Name in the package, as story data refers to it (a relative path).</summary>
    public string name = string.Empty;

    /// <summary>Lower-case hexadecimal MD5 of the content; also the cache file name.</summary>
    public string hash = string.Empty;

    public string url = string.Empty;

    /// <summary>Customer key of the storage's server-side encryption; empty when stored without one.</summary>
    public string encryptionKey = string.Empty;

    /// <summary>Size in kilobytes, for progress and free-space figures only.</summary>
    public int size;

    public ResourceInfo()
    {
    }

    public ResourceInfo(string name, string hash, string url, string encryptionKey, int size)
    {
        this.name = name;
        this.hash = hash;
        this.url = url;
        this.encryptionKey = encryptionKey;
        this.size = size;
    }

    // The key stays out of every text form of the record.
    public override string ToString() => $"{name} ({hash}, {size} kB)";
}
