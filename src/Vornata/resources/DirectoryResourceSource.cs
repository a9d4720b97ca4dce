using Vornata.Runtime.Core;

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
            if (!ResourceNames.IsContained(name)) return true;
            var joined = Path.Combine(rootPath, name);
            if (!IsBelowRoot(joined)) return true;
            if (File.Exists(joined)) filePath = joined;
        }
        catch (Exception)
        {
            filePath = null;
        }
        return true;
    }

    private bool IsBelowRoot(string joined)
    {
        var root = Path.GetFullPath(rootPath);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        return Path.GetFullPath(joined).StartsWith(root, StringComparison.Ordinal);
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
        if (!string.IsNullOrEmpty(subPath) && !ResourceNames.IsContained(subPath))
        {
            Log.Error("Refused to list outside the resource folder: " + subPath);
            onList(null);
            return false;
        }
        var folder = string.IsNullOrEmpty(subPath) ? rootPath : Path.Combine(rootPath, subPath);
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
