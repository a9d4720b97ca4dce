namespace Vornata.Api;

/// <summary>One episode of a story as the server lists it.</summary>
[WireMap]
public class EpisodeInfo
{
    /// <summary>Server id of the episode, sent as "episode_id" in progress calls.</summary>
    [WireKey("episode_id")] public int episode_id { get; set; }
    [WireKey("key")] public string? key { get; set; }
    [WireKey("title")] public string? title { get; set; }
    [WireKey("desc")] public string? desc { get; set; }
    [WireKey("story_id")] public int story_id { get; set; }
    [WireKey("episode_type")] public int episode_type { get; set; }
    [WireKey("chapter_num")] public int chapter_num { get; set; }
    [WireKey("drama_id")] public int drama_id { get; set; }
}
