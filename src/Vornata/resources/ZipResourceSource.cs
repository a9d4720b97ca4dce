using System.IO.Compression;
using System.Text;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>Serves resources from one ZIP archive; names match the archive's entry names without regard to case.</summary>
public sealed class ZipResourceSource : ResourceProvider
{
    private readonly ZipArchive? archive;
    private Dictionary<string, ZipArchiveEntry>? entries;
    // Insertion order of the index, which listing keeps.
    private List<string>? keys;

    public ZipResourceSource(Stream data)
    {
        try
        {
            archive = new ZipArchive(data, ZipArchiveMode.Read, leaveOpen: true, Encoding.UTF8);
        }
        catch (Exception ex)
        {
            Log.Error("Unable to read zip, error: " + ex.Message);
        }
        BuildIndex();
    }

    public ZipResourceSource(string path)
    {
        try
        {
            archive = ZipFile.Open(path, ZipArchiveMode.Read, Encoding.UTF8);
        }
        catch (Exception ex)
        {
            Log.Error("Unable to read zip file " + path + " error: " + ex.Message);
        }
        BuildIndex();
    }

    public bool IsOpen => archive is not null;

    private void BuildIndex()
    {
        if (archive is null) return;
        entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        keys = new List<string>();
        foreach (var entry in archive.Entries)
        {
            if (IsFolder(entry)) continue;
            var key = entry.FullName.ToLowerInvariant();
            if (entries.TryAdd(key, entry)) keys.Add(key);
        }
    }

    private static bool IsFolder(ZipArchiveEntry entry) =>
        entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        if (string.IsNullOrEmpty(name) || entries is null || !ResourceNames.IsContained(name)
            || !entries.TryGetValue(name.ToLowerInvariant(), out var entry))
        {
            onData(null);
            return;
        }
        var data = new byte[unchecked((int)(uint)entry.Length)];
        using (var target = new MemoryStream(data, writable: true))
        using (var source = entry.Open())
            source.CopyTo(target);
        onData(data);
    }

    protected override bool ListImplementation(string? subPath, Action<string[]?> onList)
    {
        // Without an index there is nothing to list; say so instead of pretending an empty archive.
        if (keys is null)
        {
            onList(null);
            return false;
        }
        if (string.IsNullOrEmpty(subPath))
        {
            onList(keys.ToArray());
            return true;
        }
        var prefix = subPath.ToLowerInvariant();
        var names = new List<string>();
        foreach (var key in keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) names.Add(key[prefix.Length..]);
        onList(names.ToArray());
        return true;
    }
}
