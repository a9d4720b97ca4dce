namespace Vornata.Api;

/// <summary>Restart of a chapter; position 2 is the load group's 050005 record (story only).</summary>
[WireArray]
public class Api050009Request
{
    [WireIndex(0)] public Api050009Params? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();
    [WireIndex(2)] public LoadProgressMessages.Request050005? request050005 { get; set; } = new();
    [WireIndex(3)] public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050005 ??= new()).drama_id = text;
        (request050014 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId) => (@params ??= new()).episode_id = DecimalText.Of(episodeId);
    public void SetChapterId(int chapter) => (@params ??= new()).chapter_id = DecimalText.Of(chapter);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}
