using Vornata.Api;
namespace Vornata.Player;

/// <summary>A place in a story with its save data, as progress calls send it.</summary>
public sealed class ProgressPoint
{
    public int dramaId;
    public int episodeId;
    public int storyId;
    public int chapterId;
    public int commandId;
    public int saveSlot;
    public string? data;
}
