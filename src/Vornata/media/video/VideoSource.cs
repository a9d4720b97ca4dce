namespace Vornata.Player.Scene2DNodes;

/// <summary>A loaded video: either a private copy of its bytes or a local file that holds it.</summary>
public sealed class VideoSource
{
    public byte[]? bytes;
    public string? filePath;

    public bool HasFilePath => !string.IsNullOrEmpty(filePath);
}
