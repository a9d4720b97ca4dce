namespace Vornata.Player;

public sealed partial class PackageResourceProvider
{
    /// <summary>
    /// Makes sure every named resource is in the cache: checks the free space, then fetches what is
    /// missing one resource after the other. The first report comes before this returns.
    /// </summary>
    public void Download(IReadOnlyList<string>? names, DownloadProgressHandler onProgress, int preserveExtraSpaceMb)
    {
        var batch = new Batch(this, GetMissingResources(names), onProgress, preserveExtraSpaceMb);
        if (batch.IsOutOfSpace())
        {
            onProgress(0, batch.TotalSizeKb, true, true);
            return;
        }
        batch.ReuseMap = EnumerateRoot();
        batch.Run();
    }

    /// <summary>Listed resources whose cache file is missing, in the order named; repeats stay.</summary>
    public List<ResourceInfo> GetMissingResources(IReadOnlyList<string>? names)
    {
        var missing = new List<ResourceInfo>();
        if (names is null) return missing;
        foreach (var name in names)
        {
            if (!entries.TryGetValue(NormalizePath(name) ?? string.Empty, out var record)) continue;
            var path = CacheFilePath(record);
            if (path is null || !File.Exists(path)) missing.Add(record);
        }
        return missing;
    }

    public int GetDownloadSizeKb(IReadOnlyList<string>? names)
    {
        var total = 0;
        foreach (var record in GetMissingResources(names)) total += record.size;
        return total;
    }

    public int GetFreeSpaceMb() => localCachePath is null ? 0 : FreeSpaceQuery(localCachePath);

    /// <summary>Files under the cache root, by name without extension; the provider's own cache folder is left out.</summary>
    public Dictionary<string, string>? EnumerateRoot()
    {
        if (localCacheRoot is null || localCachePath is null) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        ProcessRootFolder(localCacheRoot, map);
        return map;
    }

    private void ProcessRootFolder(string folder, Dictionary<string, string> map)
    {
        if (folder.StartsWith(localCachePath!, StringComparison.Ordinal)) return;
        try
        {
            foreach (var file in Directory.GetFiles(folder)) map[Path.GetFileNameWithoutExtension(file)] = file;
            foreach (var sub in Directory.GetDirectories(folder)) ProcessRootFolder(sub, map);
        }
        catch (Exception)
        {
            // What was found so far is still usable.
        }
    }

    /// <summary>Deletes every file directly in the cache folder that no listed resource (nor <paramref name="keep"/>) names.</summary>
    public void CleanCache(HashSet<string>? keep = null)
    {
        if (ListCacheFiles() is null) return;
        keep ??= new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in entries.Values)
        {
            var fileName = CacheFileName(record);
            if (fileName is not null) keep.Add(fileName);
        }
        DeleteCacheFilesExcept(keep);
    }

    public string[]? ListCacheFiles()
    {
        if (localCachePath is null) return null;
        try { return Directory.GetFiles(localCachePath); }
        catch (Exception) { return null; }
    }

    public void DeleteCacheFilesExcept(HashSet<string> keep)
    {
        var files = ListCacheFiles();
        if (files is null) return;
        foreach (var file in files)
        {
            if (keep.Contains(Path.GetFileName(file))) continue;
            try { File.Delete(file); }
            catch (Exception) { /* the next file may still go */ }
        }
    }

    private sealed class Batch(PackageResourceProvider provider, List<ResourceInfo> downloadList,
        DownloadProgressHandler onProgress, int preserveExtraSpaceMb)
    {
        private int index;
        private int downloadedKb;

        public int TotalSizeKb { get; } = downloadList.Sum(d => d.size);
        public Dictionary<string, string>? ReuseMap { get; set; }

        /// <summary>A batch with nothing to store is never out of space, whatever the volume reports.</summary>
        public bool IsOutOfSpace()
        {
            if (TotalSizeKb <= 0) return false;
            var free = provider.GetFreeSpaceMb();
            if (free < 0) return false;
            var needed = Math.Max(0, preserveExtraSpaceMb) + (TotalSizeKb + 1023) / 1024;
            return needed >= free;
        }

        /// <summary>
        /// Reports and moves on until a download has to wait for the network. Steps that finish
        /// within the call (reused or already cached files) loop here instead of nesting.
        /// </summary>
        public void Run()
        {
            while (true)
            {
                var finished = index == downloadList.Count;
                onProgress(downloadedKb, TotalSizeKb, false, finished);
                if (finished) return;

                var d = downloadList[index];
                if (TryReuse(d))
                {
                    Advance(d);
                    continue;
                }

                var inCall = true;
                var completedInCall = false;
                provider.LoadDataImplementation(d.name, true, (data, _, _) =>
                {
                    if (data is null)
                    {
                        onProgress(downloadedKb, TotalSizeKb, IsOutOfSpace(), true);
                        return;
                    }
                    Advance(d);
                    if (inCall) completedInCall = true;
                    else Run();
                });
                inCall = false;
                if (!completedInCall) return;
            }
        }

        private void Advance(ResourceInfo d)
        {
            index++;
            downloadedKb += d.size;
        }

        private bool TryReuse(ResourceInfo d)
        {
            if (ReuseMap is null || !ResourceNames.IsContentHash(d.hash) || !ReuseMap.TryGetValue(d.hash, out var source))
                return false;
            var target = provider.CacheFilePath(d);
            if (target is null) return false;
            byte[] bytes;
            // An unreadable file is no reason to stop the batch: the resource is downloaded instead.
            try { bytes = File.ReadAllBytes(source); }
            catch (Exception) { return false; }
            if (!string.Equals(Md5Hex(bytes), d.hash, StringComparison.OrdinalIgnoreCase)) return false;
            WriteCacheFile(target, bytes);
            return true;
        }
    }
}
