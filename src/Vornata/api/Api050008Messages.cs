namespace Vornata.Api;

/// <summary>The chapter-position call on its own, answered with the saved records.</summary>
public static class Api050008Messages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.AppVersion, ApiHeaderNames.OsType, ApiHeaderNames.VersionCheck, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];

    [WireMap]
    public class Request
    {
        [WireKey("id")] public string id { get; } = "050008";
        [WireKey("drama_id")] public string? drama_id { get; set; }
        [WireKey("episode_id")] public string? episode_id { get; set; }
        [WireKey("chapter_id")] public string? chapter_id { get; set; }
        [WireKey("save_slot")] public string? save_slot { get; set; }
    }

    [WireArray]
    public class Envelope
    {
        [WireIndex(0)] public Request? request050008 { get; set; } = new();
        [WireIndex(1)] public RequestCommon? common { get; set; } = new();
        [WireIndex(2)] public LoadProgressMessages.Request050005? request050005 { get; set; } = new();
        [WireIndex(3)] public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

        public void SetDramaId(int dramaId)
        {
            string text = DecimalText.Of(dramaId);
            (request050008 ??= new()).drama_id = text;
            (request050005 ??= new()).drama_id = text;
            (request050014 ??= new()).drama_id = text;
        }

        public void SetEpisodeId(int episodeId) => (request050008 ??= new()).episode_id = DecimalText.Of(episodeId);
        public void SetChapterId(int chapter) => (request050008 ??= new()).chapter_id = DecimalText.Of(chapter);
        public void SetSaveSlot(int saveSlot) => (request050008 ??= new()).save_slot = DecimalText.Of(saveSlot);
    }

    [WireMap]
    public class Response
    {
        [WireKey("050001")] public UserStatus? status { get; set; }
        [WireKey("050005")] public List<SaveRecord>? saves { get; set; }
    }
}
