using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>Where the platform services keep their files: the runtime's persistent data folder.</summary>
internal static class ServiceFolders
{
    public static string? DataFolder => RuntimeContext.CurrentOrNull?.Folders.DataPath;

    public static string? DataFile(string name)
    {
        var folder = DataFolder;
        return folder is null ? null : Path.Combine(folder, name);
    }
}
