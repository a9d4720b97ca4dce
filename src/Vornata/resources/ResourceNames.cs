using Vornata.Runtime.Storage;

namespace Vornata.Player;

/// <summary>Checks on names that come from story data or the server before they touch the file system.</summary>
internal static class ResourceNames
{
    /// <summary>True when a relative resource name stays below the folder it is resolved in; an empty name is the folder itself.</summary>
    public static bool IsContained(string name) => name.Length == 0 || SafePath.IsSafeRelativePath(name);

    /// <summary>True for exactly 32 hexadecimal digits, the only content hash that may name a cache file.</summary>
    public static bool IsContentHash(string? hash)
    {
        if (hash is null || hash.Length != 32) return false;
        foreach (var c in hash)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
