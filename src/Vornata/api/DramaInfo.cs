namespace Vornata.Api;

/// <summary>The server's record of one story.</summary>
[WireMap]
public class DramaInfo
{
    [WireKey("drama_id")] public int drama_id { get; set; }
    [WireKey("version")] public string? version { get; set; }
    [WireKey("serial")] public int serial { get; set; }
    [WireKey("title")] public string? title { get; set; }
    [WireKey("package_name")] public string? package_name { get; set; }
    [WireKey("comment")] public string? comment { get; set; }
    [WireKey("desc")] public string? desc { get; set; }
    [WireKey("drama_type_id")] public int drama_type_id { get; set; }
    [WireKey("sex")] public DramaSex sex { get; set; }
    /// <summary>The story's episodes in story order.</summary>
    [WireKey("episode_list")] public List<EpisodeInfo>? episode_list { get; set; }
    /// <summary>Download records of the story's manifest; the login uses the first.</summary>
    [WireKey("manifest_list")] public List<DramaDownloadInfo>? manifest_list { get; set; }
}
