namespace Vornata.Api;

/// <summary>The server's copy of one saved progress.</summary>
[WireMap]
public class SaveRecord
{
    [WireKey("drama_id")] public int drama_id { get; set; }
    [WireKey("episode_id")] public int episode_id { get; set; }
    /// <summary>Position of the episode in the story, from 1.</summary>
    [WireKey("story_id")] public int story_id { get; set; }
    [WireKey("language_id")] public int language_id { get; set; }
    /// <summary>Position of the chapter in its episode, from 1.</summary>
    [WireKey("chapter_id")] public int chapter_id { get; set; }
    /// <summary>Save sequence number.</summary>
    [WireKey("command_id")] public int command_id { get; set; }
    [WireKey("save_slot")] public int save_slot { get; set; }
    [WireKey("point")] public int point { get; set; }
    [WireKey("last_played_at")] public string? last_played_at { get; set; }
    [WireKey("serial")] public int serial { get; set; }
    [WireKey("version")] public string? version { get; set; }
    /// <summary>The saved progress as JSON text (or its legacy form).</summary>
    [WireKey("data")] public string? data { get; set; }
}
