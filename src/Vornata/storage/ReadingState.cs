using Data;
using Vornata.Player.Kestrin;

namespace Vornata.Player;

/// <summary>
/// Where the reader is and what they have chosen, in one object: whose state it is, the progress (episode,
/// chapter and command reached, the reader's name, the variables at the saved position and at the chapter's
/// start) and the live story variables the engine reads and changes. The composition makes one; the engine and
/// the save manager share it. It is copied whole, and saved and loaded whole in the save file's stored form, a
/// <see cref="LocalSaveData"/> holding a <see cref="SaveData"/>, so every file written before still loads.
/// </summary>
public sealed class ReadingState
{
    /// <summary>The name the player's name has among the story variables; it never goes into a save's variables.</summary>
    public const string PlayerVariable = "player";

    public ReadingState(string? userId = null, SaveData? progress = null)
    {
        UserId = userId;
        MoveTo(progress);
    }

    public string? UserId { get; set; }

    /// <summary>The position, name and variables as last saved; also what the server is sent.</summary>
    public SaveData? Progress { get; private set; }

    /// <summary>The story variables of the moment; a save stores a copy of them in <see cref="Progress"/>.</summary>
    public Dictionary<string, string> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>The command where reading goes on; absent at a chapter's start and while there is no progress.</summary>
    public string? CommandId => Progress?.commandId;

    /// <summary>
    /// The reader is now at <paramref name="progress"/>. Another progress brings its own variables (a restarted or
    /// moved chapter starts from the ones the server gave it); the current one, given again, keeps the live ones.
    /// </summary>
    public void MoveTo(SaveData? progress)
    {
        if (progress is not null && ReferenceEquals(progress, Progress)) return;
        Progress = progress;
        TakeSavedVariables();
    }

    /// <summary>The live variables become those of the saved position, as when a chapter is played from the save.</summary>
    public void TakeSavedVariables()
    {
        Variables.Clear();
        foreach (var (k, v) in Progress?.variables ?? []) Variables[k] = v;
    }

    /// <summary>A copy that shares nothing with this state: the copy's variables can change on their own.</summary>
    public ReadingState Copy()
    {
        var copy = new ReadingState(UserId, Copy(Progress));
        copy.Variables.Clear();
        foreach (var (k, v) in Variables) copy.Variables[k] = v;
        return copy;
    }

    public static SaveData? Copy(SaveData? progress) => progress is null ? null : new SaveData
    {
        nickName = progress.nickName,
        episodeId = progress.episodeId,
        chapterId = progress.chapterId,
        commandId = progress.commandId,
        variables = progress.variables is null ? null : new Dictionary<string, string>(progress.variables, StringComparer.Ordinal),
        variablesInit = progress.variablesInit is null ? null : new Dictionary<string, string>(progress.variablesInit, StringComparer.Ordinal),
    };

    /// <summary>
    /// Stores a copy of the live variables, without the player's name, as the progress's variables and encodes the
    /// state in its stored form; null when it cannot be encoded.
    /// </summary>
    public byte[]? Save()
    {
        if (Progress is { } data)
        {
            var variables = new Dictionary<string, string>(Variables, StringComparer.Ordinal);
            variables.Remove(PlayerVariable);
            data.variables = variables;
            data.variablesInit?.Remove(PlayerVariable);
        }
        return BinarySerializer.Serialize(new LocalSaveData { userId = UserId, data = Progress },
            new SerializeOptions { compression = SerializerCompression.Deflate });
    }

    /// <summary>
    /// This state becomes the one stored in <paramref name="bytes"/>, live variables included; raises, and stays
    /// as it was, when they hold none.
    /// </summary>
    public void Load(byte[] bytes)
    {
        var record = BinarySerializer.Deserialize<LocalSaveData>(bytes, new DeserializeOptions { typeResolver = _ => new LocalSaveData() })
            ?? throw new InvalidDataException("The save holds no record.");
        UserId = record.userId;
        MoveTo(record.data);
    }

    /// <summary>Nothing read, nothing chosen: no user, no progress, no variables.</summary>
    public void Clear()
    {
        UserId = null;
        MoveTo(null);
    }
}
