namespace Vornata.Api;

/// <summary>The server's copy of one saved progress.</summary>
public class SaveRecord
{
    public int drama_id { get; set; }
    public int episode_id { get; set; }
    /// <summary>Position of the episode in the story, from 1.</summary>
    public int story_id { get; set; }
    public int language_id { get; set; }
    /// <summary>Position of the chapter in its episode, from 1.</summary>
    public int chapter_id { get; set; }
    /// <summary>Save sequence number.</summary>
    public int command_id { get; set; }
    public int save_slot { get; set; }
    public int point { get; set; }
    public string? last_played_at { get; set; }
    public int serial { get; set; }
    public string? version { get; set; }
    /// <summary>The saved progress as JSON text (or its legacy form).</summary>
    public string? data { get; set; }
}
