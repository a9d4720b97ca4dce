namespace Vornata.Api;

/// <summary>One episode of a story as the server lists it.</summary>
public class EpisodeInfo
{
    /// <summary>Server id of the episode, sent as "episode_id" in progress calls.</summary>
    public int episode_id { get; set; }
    public string? key { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    public int story_id { get; set; }
    public int episode_type { get; set; }
    public int chapter_num { get; set; }
    public int drama_id { get; set; }
}
