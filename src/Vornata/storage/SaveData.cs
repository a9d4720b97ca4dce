namespace Vornata.Player.Kestrin;

/// <summary>The reader's progress in one story; shared between the save manager and its callers.</summary>
public class SaveData
{
    public string? nickName;
    public string? episodeId;
    public string? chapterId;
    public string? commandId;
    public Dictionary<string, string>? variables;
    public Dictionary<string, string>? variablesInit;

    /// <summary>Same position and name, letter case aside; the variables are not compared.</summary>
    public bool Compare(SaveData? other) =>
        other is not null
        && string.Equals(commandId, other.commandId, StringComparison.OrdinalIgnoreCase)
        && string.Equals(chapterId, other.chapterId, StringComparison.OrdinalIgnoreCase)
        && string.Equals(episodeId, other.episodeId, StringComparison.OrdinalIgnoreCase)
        && string.Equals(nickName, other.nickName, StringComparison.OrdinalIgnoreCase);
}
