using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>The slot of the iOS back-end: never available, so never chosen; every operation is empty.</summary>
public sealed class AppleNativeVideoPlayer : NativeVideoPlayer.IImplementation
{
    private readonly int handle = -1;
    private Texture? texture;

    public static bool IsAvailable() => false;

    public Texture? GetTexture() => texture;
    public bool LoadLocal(string path, bool loop) => handle >= 0;
    public bool LoadUrl(string url, bool loop) => handle >= 0;
    public bool LoadData(byte[] bytes, bool loop) => handle >= 0;
    public bool IsReady() => texture is not null;
    public void SetVolume(float volume) { }
    public void Play() { }
    public void Pause() { }
    public void Stop() { }
    public void Update() { }

    public void Release()
    {
        texture?.Destroy();
        texture = null;
    }
}
