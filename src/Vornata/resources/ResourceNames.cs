namespace Vornata.Player;

/// <summary>Checks on names that come from story data or the server before they touch the file system.</summary>
internal static class ResourceNames
{
    /// <summary>
    /// True when a relative resource name stays below the folder it is resolved in:
    /// not rooted, no drive or UNC prefix, and no ".." segment with either slash.
    /// </summary>
    public static bool IsContained(string name)
    {
        if (name.Length == 0) return true;
        if (name[0] == '/' || name[0] == '\\' || Path.IsPathRooted(name)) return false;
        foreach (var segment in name.Split('/', '\\'))
            if (segment == "..") return false;
        return true;
    }

    /// <summary>True for a text that can be used as one file or folder name of its own.</summary>
    public static bool IsSafePathComponent(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        foreach (var c in name)
        {
            if (c < 0x20 || c == '/' || c == '\\' || c == '\0') return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>True for exactly 32 hexadecimal digits, the only content hash that may name a cache file.</summary>
    public static bool IsContentHash(string? hash)
    {
        if (hash is null || hash.Length != 32) return false;
        foreach (var c in hash)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
