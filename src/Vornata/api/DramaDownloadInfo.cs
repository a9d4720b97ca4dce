namespace Vornata.Api;

/// <summary>Where and how one version of a story's manifest is downloaded.</summary>
public class DramaDownloadInfo
{
    public int drama_id { get; set; }
    public string? url { get; set; }
    /// <summary>Hash text of the manifest file; also names it as a resource.</summary>
    public string? hash { get; set; }
    /// <summary>Key for the stored file's encryption.</summary>
    public string? key { get; set; }
    public string? version { get; set; }
    public int serial { get; set; }
}
