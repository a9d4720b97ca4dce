using Vornata.Runtime.Core;
using Vornata.Runtime.Storage;

namespace Vornata.Player;

/// <summary>
/// Serves the resources of one story package from its cache folder, or downloads them from the
/// resource storage and caches them on first use. Names match without regard to case or slash.
/// </summary>
public sealed partial class PackageResourceProvider : ResourceProvider
{
    /// <summary>Retries given to every resource download, so a resource is tried at most five times.</summary>
    public const int downloadRetries = 4;

    /// <summary>Limit handed to the request runner.</summary>
    public const int maxConcurrentRequests = 4;

    private readonly bool loadFromWeb;
    private readonly string? localCachePath;
    private readonly string? localCacheRoot;
    private readonly Dictionary<string, ResourceInfo> entries = new(StringComparer.Ordinal);
    // Keys in the order they were first added; listing keeps it.
    private readonly List<string> keys = new();

    private readonly PackageRequests requests;

    /// <param name="requests">The run's shared request runner; without it the provider downloads through a runner of its own.</param>
    public PackageResourceProvider(IEnumerable<ResourceInfo> info, bool loadFromWeb, string? localCachePath, string? localCacheRoot,
        PackageRequests? requests = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        this.requests = requests ?? new PackageRequests();
        this.loadFromWeb = loadFromWeb;
        this.localCachePath = localCachePath;
        this.localCacheRoot = localCacheRoot;
        if (!string.IsNullOrEmpty(localCachePath))
        {
            try { Directory.CreateDirectory(localCachePath); }
            catch (Exception) { this.localCachePath = null; }
        }
        foreach (var record in info)
        {
            if (record is null) continue;
            var key = NormalizePath(record.name) ?? string.Empty;
            if (!entries.ContainsKey(key)) keys.Add(key);
            entries[key] = record;
            // A hash is a file name only when it is one: anything else from the server stays out of the cache.
            if (this.localCachePath is not null && !ResourceNames.IsContentHash(record.hash))
                Log.Error($"Resource '{record.name}' has no valid content hash and will not be cached");
        }
    }

    public bool LoadFromWeb => loadFromWeb;
    public string? LocalCachePath => localCachePath;
    public string? LocalCacheRoot => localCacheRoot;

    /// <summary>Free-space query for the cache folder's volume; tests replace it.</summary>
    internal Func<string, int> FreeSpaceQuery { get; set; } = DiskSpace.AvailableMegabytes;

    /// <summary>
    /// Cache folder of a story package: the package's name inside the "data" folder of the persistent
    /// data folder. Null, with an error logged, for a name that is not one safe folder name.
    /// </summary>
    public static string? PackageCachePath(string? packageName) =>
        SafePath.Combine(Path.Combine(RuntimeContext.Current.Folders.DataPath, "data"), packageName, "story package name");

    public static string? NormalizePath(string? name) => name?.Replace('\\', '/').ToLowerInvariant();

    /// <summary>The hash, followed by ".mp4" for videos; null when the hash cannot name a file.</summary>
    public static string? CacheFileName(ResourceInfo info)
    {
        if (!ResourceNames.IsContentHash(info.hash)) return null;
        return string.Equals(Path.GetExtension(info.name), ".mp4", StringComparison.Ordinal) ? info.hash + ".mp4" : info.hash;
    }

    public string? CacheFilePath(ResourceInfo info)
    {
        if (localCachePath is null) return null;
        var fileName = CacheFileName(info);
        return fileName is null ? null : SafePath.Combine(localCachePath, fileName, "cache file name");
    }

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
        LoadDataImplementation(name, loadFromWeb, (data, _, _) => onData(data));

    protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData) =>
        LoadDataImplementation(name, loadFromWeb, onData);

    /// <summary>
    /// Serves the cached copy (in a lent buffer, valid only during the callback) or, when
    /// <paramref name="allowDownload"/> is set, downloads, caches and hands over the bytes.
    /// </summary>
    public void LoadDataImplementation(string name, bool allowDownload, Action<byte[]?, int, Action?> onData)
    {
        if (!entries.TryGetValue(NormalizePath(name) ?? string.Empty, out var record))
        {
            onData(null, 0, null);
            return;
        }
        var localPath = CacheFilePath(record);
        if (localPath is not null)
        {
            var buffer = ReadCacheFile(localPath);
            if (buffer is not null)
            {
                try { onData(buffer.data, buffer.size, buffer.Dispose); }
                finally { buffer.Dispose(); }
                return;
            }
        }
        if (!allowDownload)
        {
            onData(null, 0, null);
            return;
        }
        Download(record.url, downloadRetries, record.encryptionKey, DownloadLimits(record.size), bytes =>
        {
            if (bytes is not null && localPath is not null) WriteCacheFile(localPath, bytes);
            onData(bytes, bytes?.Length ?? 0, null);
        });
    }

    /// <summary>The cached copy, when there is one; a resource still to be downloaded goes through the provider.</summary>
    internal override bool TryGetPlainFile(string name, out string? filePath)
    {
        filePath = null;
        if (!entries.TryGetValue(NormalizePath(name) ?? string.Empty, out var record)) return true;
        var localPath = CacheFilePath(record);
        if (localPath is null || !File.Exists(localPath)) return false;
        filePath = localPath;
        return true;
    }

    /// <summary>Reads a whole cache file into a read buffer; null when it is missing or unreadable.</summary>
    public static SharedReadBuffer? ReadCacheFile(string path)
    {
        if (!File.Exists(path)) return null;
        SharedReadBuffer? buffer = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > int.MaxValue) return null;
            var length = (int)stream.Length;
            buffer = new SharedReadBuffer(length);
            var read = 0;
            while (read < length)
            {
                var n = stream.Read(buffer.data!, read, length - read);
                if (n <= 0) break;
                read += n;
            }
            // A file that shrank while being read yields only what was read, never stale bytes.
            buffer.size = read;
            return buffer;
        }
        catch (Exception)
        {
            buffer?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Writes through a ".tmp" file renamed over the old one, so the entry always holds either the
    /// old file or the whole new one.
    /// </summary>
    public static void WriteCacheFile(string path, byte[]? bytes)
    {
        if (bytes is null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next load downloads again.
            Log.Warning("Unable to write the cache file " + Path.GetFileName(path) + ": " + ex.Message);
        }
    }

    protected override bool ListImplementation(string? subPath, Action<string[]?> onList)
    {
        if (string.IsNullOrEmpty(subPath))
        {
            onList(keys.ToArray());
            return true;
        }
        var prefix = NormalizePath(subPath)!;
        var names = new List<string>();
        foreach (var key in keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) names.Add(key[prefix.Length..]);
        onList(names.ToArray());
        return true;
    }

    /// <summary>Answers true in every case: the cached file, the plain URL of an unkeyed resource, or null.</summary>
    protected override bool TryGetFilePathImplementation(string name, out string? filePath)
    {
        filePath = null;
        if (!entries.TryGetValue(NormalizePath(name) ?? string.Empty, out var record)) return true;
        var localPath = CacheFilePath(record);
        if (localPath is not null && File.Exists(localPath)) filePath = localPath;
        else if (loadFromWeb && string.IsNullOrEmpty(record.encryptionKey)) filePath = record.url;
        return true;
    }
}
