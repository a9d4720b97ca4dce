namespace Vornata.Api;

/// <summary>Saving progress: position, nickname and volume settings in three sub-calls.</summary>
public static class SaveProgressMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.IgnoreError, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];

    // The three sub-requests of this group read their "id" back, unlike most requests.
    [WireMap]
    public class Request050004
    {
        [WireKey("id")] public string? id { get; set; } = "050004";
        [WireKey("drama_id")] public string? drama_id { get; set; }
        [WireKey("episode_id")] public string? episode_id { get; set; }
        /// <summary>Position of the episode in the story, from 1.</summary>
        [WireKey("story_id")] public string? story_id { get; set; }
        /// <summary>Position of the chapter in its episode, from 1.</summary>
        [WireKey("chapter_id")] public string? chapter_id { get; set; }
        /// <summary>Save sequence number.</summary>
        [WireKey("command_id")] public string? command_id { get; set; }
        /// <summary>Always the chapter position minus 1.</summary>
        [WireKey("point")] public string? point { get; set; }
        [WireKey("save_slot")] public string? save_slot { get; set; }
        /// <summary>The saved progress as JSON text.</summary>
        [WireKey("data")] public string? data { get; set; }
    }

    [WireMap]
    public class Request050015
    {
        [WireKey("id")] public string? id { get; set; } = "050015";
        [WireKey("drama_id")] public string? drama_id { get; set; }
        [WireKey("nickname")] public string? nickname { get; set; }
    }

    [WireMap]
    public class Request011006
    {
        [WireKey("id")] public string? id { get; set; } = "011006";
        [WireKey("drama_id")] public string? drama_id { get; set; }
        [WireKey("episode_id")] public string? episode_id { get; set; }
        [WireKey("chapter_id")] public string? chapter_id { get; set; }
        [WireKey("systemvol")] public string? systemvol { get; set; }
        [WireKey("appvol")] public string? appvol { get; set; }
    }

    [WireArray]
    public class Envelope
    {
        [WireIndex(0)] public Request050004? request050004 { get; set; } = new();
        [WireIndex(1)] public Request050015? request050015 { get; set; } = new();
        [WireIndex(2)] public Request011006? request011006 { get; set; } = new();

        public void SetDramaId(int dramaId)
        {
            string text = DecimalText.Of(dramaId);
            (request050004 ??= new()).drama_id = text;
            (request050015 ??= new()).drama_id = text;
            (request011006 ??= new()).drama_id = text;
        }

        public void SetEpisodeId(int episodeId)
        {
            string text = DecimalText.Of(episodeId);
            (request050004 ??= new()).episode_id = text;
            (request011006 ??= new()).episode_id = text;
        }

        public void SetChapterId(int chapter)
        {
            string text = DecimalText.Of(chapter);
            var progress = request050004 ??= new();
            progress.chapter_id = text;
            progress.point = DecimalText.Of(chapter - 1);
            (request011006 ??= new()).chapter_id = text;
        }

        public void SetStoryId(int episodePosition) => (request050004 ??= new()).story_id = DecimalText.Of(episodePosition);
        public void SetCommandId(int sequence) => (request050004 ??= new()).command_id = DecimalText.Of(sequence);
        public void SetSaveSlot(int saveSlot) => (request050004 ??= new()).save_slot = DecimalText.Of(saveSlot);
        public void SetData(string? data) => (request050004 ??= new()).data = data;
        public void SetNickname(string? nickname) => (request050015 ??= new()).nickname = nickname;
        public void SetSystemVolume(float volume) => (request011006 ??= new()).systemvol = DecimalText.Of(volume);
        public void SetAppVolume(float volume) => (request011006 ??= new()).appvol = DecimalText.Of(volume);
    }

    /// <summary>The save reply carries nothing the client reads.</summary>
    [WireMap]
    public class Response
    {
    }
}
