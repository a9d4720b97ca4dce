namespace Vornata.Api;

/// <summary>End of a chapter: the chapter, the progress save and the common part.</summary>
[WireArray]
public class Api050017Request
{
    [WireIndex(0)] public Api050017Params? @params { get; set; } = new();
    [WireIndex(1)] public SaveProgressMessages.Request050004? request050004 { get; set; } = new();
    [WireIndex(2)] public RequestCommon? common { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050004 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId)
    {
        string text = DecimalText.Of(episodeId);
        (@params ??= new()).episode_id = text;
        (request050004 ??= new()).episode_id = text;
    }

    public void SetChapterId(int chapter)
    {
        string text = DecimalText.Of(chapter);
        (@params ??= new()).chapter_id = text;
        var progress = request050004 ??= new();
        progress.chapter_id = text;
        progress.point = DecimalText.Of(chapter - 1);
    }

    public void SetStoryId(int episodePosition) => (request050004 ??= new()).story_id = DecimalText.Of(episodePosition);
    public void SetCommandId(int sequence) => (request050004 ??= new()).command_id = DecimalText.Of(sequence);
    public void SetSaveSlot(int saveSlot) => (request050004 ??= new()).save_slot = DecimalText.Of(saveSlot);
    public void SetData(string? data) => (request050004 ??= new()).data = data;
}
