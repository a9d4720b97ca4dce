using Vornata.Runtime.Core;
using Vornata.Runtime.Storage;

namespace Vornata.Player;

/// <summary>Serves resources from a folder tree; names are matched exactly as the file system does.</summary>
public class DirectoryResourceSource : ResourceProvider
{
    private readonly string rootPath;

    public DirectoryResourceSource(string? path)
    {
        rootPath = path ?? RuntimeContext.Current.Folders.DataPath;
    }

    public string RootPath => rootPath;

    /// <summary>Answers true also when there is no file; the path is then null.</summary>
    protected override bool TryGetFilePathImplementation(string name, out string? filePath)
    {
        filePath = null;
        try
        {
            // A name may never reach outside the root: rooted names and ".." are refused.
            if (name.Length == 0 || SafePath.CombineRelative(rootPath, name, "resource name") is not { } joined) return true;
            if (File.Exists(joined)) filePath = joined;
        }
        catch (Exception)
        {
            filePath = null;
        }
        return true;
    }

    // A subclass may serve its files some other way.
    internal override bool TryGetPlainFile(string name, out string? filePath)
    {
        filePath = null;
        return GetType() == typeof(DirectoryResourceSource) && TryGetFilePathImplementation(name, out filePath);
    }

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        byte[]? data = null;
        if (TryGetFilePathImplementation(name, out var filePath) && filePath is not null)
        {
            try { data = File.ReadAllBytes(filePath); }
            catch (Exception) { data = null; }
        }
        onData(data);
    }

    /// <summary>Lists every file below the folder; a folder that does not exist raises its error to the caller.</summary>
    protected override bool ListImplementation(string? subPath, Action<string[]?> onList)
    {
        var folder = string.IsNullOrEmpty(subPath) ? rootPath : SafePath.CombineRelative(rootPath, subPath, "resource folder");
        if (folder is null)
        {
            onList(null);
            return false;
        }
        var names = new List<string>();
        ProcessDirectory(folder, folder.Length, names);
        onList(names.ToArray());
        return true;
    }

    private static void ProcessDirectory(string folder, int cut, List<string> names)
    {
        foreach (var file in Directory.GetFiles(folder)) names.Add(file[cut..]);
        foreach (var sub in Directory.GetDirectories(folder)) ProcessDirectory(sub, cut, names);
    }
}
