using System.Text.Json;
using Vornata.Api;

namespace Vornata.GameServer;

/// <summary>
/// What the server keeps for play: the products sold for in-game currency, the bonus rules, the minigame, and
/// per device its saves, nicknames, owned products and granted chapter bonuses. Read and changed under
/// <see cref="GameWorld.Gate"/>. With a state file, every change is written to it and it is read back at start.
/// </summary>
public sealed partial class ServerState
{
    /// <summary>The products sold for in-game currency; their owned counts are kept per device.</summary>
    public List<LocalProduct> LocalProducts { get; set; } = new();

    /// <summary>Granted for the first end of a chapter that <see cref="ChapterBonuses"/> does not name.</summary>
    public ChapterBonusAmount ChapterBonus { get; set; } = new();

    /// <summary>Bonus by server episode id and chapter number.</summary>
    public Dictionary<(int Episode, int Chapter), ChapterBonusAmount> ChapterBonuses { get; } = new();

    /// <summary>Tickets a due refill tops the balance up to.</summary>
    public int RefillTickets { get; set; } = 3;

    public int RefillSeconds { get; set; } = 4 * 3600;

    public int VideoBonusSeconds { get; set; } = 3600;

    /// <summary>Time after a play before the minigame can be played again; 0 lets it be played at once.</summary>
    public int MinigameCooldownSeconds { get; set; }

    /// <summary>Outcomes of the next plays; when empty, a play draws from <see cref="Random"/>.</summary>
    public Queue<AdRewardStatus> MinigameRounds { get; } = new();

    /// <summary>The one generator of every drawn outcome; seed it for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    public Func<long> Clock { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Chapter reports (011003) in arrival order.</summary>
    public List<Dictionary<string, string>> ChapterReports { get; } = new();

    /// <summary>Play state by device uuid.</summary>
    public Dictionary<string, PlayerState> Players { get; } = new(StringComparer.Ordinal);

    /// <summary>The state file; none keeps everything in memory.</summary>
    public string? FilePath { get; private set; }

    internal int Now => (int)Clock();

    internal PlayerState PlayerOf(GameWorld world, GameWorld.Device device)
    {
        foreach (var (uuid, known) in world.Devices)
        {
            if (!ReferenceEquals(known, device)) continue;
            if (!Players.TryGetValue(uuid, out var player)) Players[uuid] = player = new PlayerState();
            return player;
        }
        throw new InvalidOperationException("The device is not registered.");
    }

    private sealed class StoredDevice
    {
        public string Uuid { get; set; } = "";
        public string Guid { get; set; } = "";
        public UserStatus Status { get; set; } = new();
        public PlayerState Play { get; set; } = new();
    }

    // Written by generated code: the reflection serializer's first use would hold up the server's start by tens of
    // milliseconds, and the player waits for it.
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(List<StoredDevice>))]
    private sealed partial class StateFile : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>Keeps the state in <paramref name="path"/>: reads the devices stored there, if any, into the world.</summary>
    public void UseFile(GameWorld world, string path)
    {
        lock (world.Gate)
        {
            FilePath = path;
            if (!File.Exists(path)) return;
            List<StoredDevice>? devices;
            try
            {
                devices = JsonSerializer.Deserialize(File.ReadAllText(path), StateFile.Default.ListStoredDevice);
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException("The state file " + path + " is not valid: " + ex.Message, ex);
            }
            foreach (var stored in devices ?? [])
            {
                if (stored.Uuid.Length == 0) continue;
                world.Devices[stored.Uuid] = new GameWorld.Device { Guid = stored.Guid, Status = stored.Status };
                Players[stored.Uuid] = stored.Play;
            }
        }
    }

    /// <summary>Writes every device to the state file, when there is one; call under the world's lock.</summary>
    public void Save(GameWorld world)
    {
        if (FilePath is null) return;
        var devices = world.Devices.Select(d => new StoredDevice
        {
            Uuid = d.Key,
            Guid = d.Value.Guid,
            Status = d.Value.Status,
            Play = Players.TryGetValue(d.Key, out var play) ? play : new PlayerState(),
        }).ToList();
        // Written beside and moved over, so a crash never leaves half a file.
        var temporary = FilePath + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(devices, StateFile.Default.ListStoredDevice));
        File.Move(temporary, FilePath, overwrite: true);
    }
}

/// <summary>What the server keeps for one device besides its status.</summary>
public sealed class PlayerState
{
    /// <summary>One record per story, server episode, save slot and language.</summary>
    public List<SaveRecord> Saves { get; set; } = new();

    /// <summary>Nickname by story id.</summary>
    public Dictionary<int, string?> Nicknames { get; set; } = new();

    /// <summary>Owned count by product id.</summary>
    public Dictionary<int, int> Owned { get; set; } = new();

    /// <summary>Chapters whose end bonus was granted, as "story/episode/chapter".</summary>
    public HashSet<string> EndedChapters { get; set; } = new(StringComparer.Ordinal);

    public int MinigameAvailableAt { get; set; }

    /// <summary>Extra points a rewarded video after the last play would give; 0 when there is none to claim.</summary>
    public int PendingAdBonus { get; set; }
}

/// <summary>A request the server understands but refuses (not enough currency, unknown story); answered with status 2.</summary>
public sealed class RefusedException(string message) : Exception(message);
