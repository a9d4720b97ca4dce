using Vornata.Api;
namespace Vornata.Player;

/// <summary>The user's status as the screens use it; made anew from every reply.</summary>
public sealed class PlayerStatus
{
    public string? userId;
    /// <summary>Title of the user's language; none when the language list does not know it.</summary>
    public string? language;
    public int points;
    public int tickets;
    public int rubies;
    public int freeTicketTime;
    public int videoBonusTime;
}

/// <summary>What the server grants or offers at login (and, in part, at the end of a chapter).</summary>
public sealed class BonusInfo
{
    public int tickets;
    public int rubies;
    public int adBonusPoints;
    public int minigameBadge;
    public string? minigameName;
    public bool isAvailable;
    public int availableAt;
}

/// <summary>Numeric settings from the server constants, with defaults for absent or unreadable values.</summary>
public sealed class GameConstants
{
    public float appOpenTimeout = 1.0f;
    public int maxNameSize = 10;
    public int downloadLimit;
    public int requiredFreeBuffer = 1;
    public int requiredFreeSpace = 1;
}

/// <summary>One downloadable file of the story package.</summary>
public sealed class ResourceListEntry
{
    /// <summary>Asset path in the package.</summary>
    public string? name;
    public string? hash;
    public string? url;
    public string? key;
    /// <summary>Size in kilobytes.</summary>
    public int size;

    // The key is a credential of the storage.
    public override string ToString() => $"{name} ({hash}, {size} kB)";
}

/// <summary>Receives the end time of a maintenance and its two links.</summary>
public delegate void MaintenanceHandler(int till, string? fb, string? vk);
