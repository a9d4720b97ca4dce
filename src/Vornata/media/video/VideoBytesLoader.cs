namespace Vornata.Player.Scene2DNodes;

/// <summary>Loads a video's bytes into memory, copied out of whatever buffer the provider lends.</summary>
public class VideoBytesLoader : AssetLoader<VideoSource>
{
    public override void Load(string[] paths, Action onLoaded) => LoadBytes(paths[0], onLoaded);

    protected void LoadBytes(string path, Action onLoaded) =>
        ResourceProvider.LoadData(path, (data, size, dispose) =>
        {
            try
            {
                if (data is not null) asset = new VideoSource { bytes = data.AsSpan(0, Math.Clamp(size, 0, data.Length)).ToArray() };
            }
            finally { dispose?.Invoke(); }
            onLoaded();
        });

    public override void Unload() { }
}
