using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>Where the platform services keep their files: the runtime's persistent data folder.</summary>
internal static class ServiceFolders
{
    public static string? DataFolder => RuntimeContext.CurrentOrNull?.Options.DataRoot;

    public static string? DataFile(string name)
    {
        var folder = DataFolder;
        return folder is null ? null : Path.Combine(folder, name);
    }
}
