namespace Vornata.Api;

/// <summary>The server's record of one story.</summary>
public class DramaInfo
{
    public int drama_id { get; set; }
    public string? version { get; set; }
    public int serial { get; set; }
    public string? title { get; set; }
    public string? package_name { get; set; }
    public string? comment { get; set; }
    public string? desc { get; set; }
    public int drama_type_id { get; set; }
    public DramaSex sex { get; set; }
    /// <summary>The story's episodes in story order.</summary>
    public List<EpisodeInfo>? episode_list { get; set; }
    /// <summary>Download records of the story's manifest; the login uses the first.</summary>
    public List<DramaDownloadInfo>? manifest_list { get; set; }
}
