namespace Vornata.Api;

/// <summary>Where and how one version of a story's manifest is downloaded.</summary>
[WireMap]
public class DramaDownloadInfo
{
    [WireKey("drama_id")] public int drama_id { get; set; }
    [WireKey("url")] public string? url { get; set; }
    /// <summary>Hash text of the manifest file; also names it as a resource.</summary>
    [WireKey("hash")] public string? hash { get; set; }
    /// <summary>Key for the stored file's encryption.</summary>
    [WireKey("key")] public string? key { get; set; }
    [WireKey("version")] public string? version { get; set; }
    [WireKey("serial")] public int serial { get; set; }
}
