namespace Vornata.Api;

/// <summary>Jump to a chapter; position 2 is the end-chapter group's 050005 record (story and episode).</summary>
[WireArray]
public class Api050019Request
{
    [WireIndex(0)] public Api050019Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
    [WireIndex(2)] public Api050005Params? request050005 { get; set; } = new();
    [WireIndex(3)] public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050005 ??= new()).drama_id = text;
        (request050014 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId)
    {
        string text = DecimalText.Of(episodeId);
        (@params ??= new()).episode_id = text;
        (request050005 ??= new()).episode_id = text;
    }

    public void SetChapterId(int chapter) => (@params ??= new()).chapter_id = DecimalText.Of(chapter);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}
