namespace Vornata.Player.Scene2DNodes;

/// <summary>Names the provider's local file for a video where it has one; loads the bytes otherwise.</summary>
public class VideoFileLoader : VideoBytesLoader
{
    public override void Load(string[] paths, Action onLoaded)
    {
        if (ResourceProvider.TryGetFilePath(paths[0], out var filePath) && !string.IsNullOrEmpty(filePath))
        {
            asset = new VideoSource { filePath = filePath };
            onLoaded();
            return;
        }
        LoadBytes(paths[0], onLoaded);
    }
}
