namespace Vornata.Api;

/// <summary>The chapter-position call on its own, answered with the saved records.</summary>
public static class Api050008Messages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.AppVersion, ApiHeaderNames.OsType, ApiHeaderNames.VersionCheck, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];

    public class Request
    {
        public string id { get; } = "050008";
        public string? drama_id { get; set; }
        public string? episode_id { get; set; }
        public string? chapter_id { get; set; }
        public string? save_slot { get; set; }
    }

    public class Envelope
    {
        public Request? request050008 { get; set; } = new();
        public RequestCommon? common { get; set; } = new();
        public LoadProgressMessages.Request050005? request050005 { get; set; } = new();
        public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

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

    public class Response
    {
        public UserStatus? status { get; set; }
        public List<SaveRecord>? saves { get; set; }
    }
}
