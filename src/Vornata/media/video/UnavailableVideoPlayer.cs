using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// A back-end slot whose platform is absent from this build: never available, so never chosen. Loads
/// refuse, there is never a texture, and every other operation does nothing.
/// </summary>
public abstract class UnavailableVideoPlayer : NativeVideoPlayer.IImplementation
{
    public Texture? GetTexture() => null;
    public bool LoadLocal(string path, bool loop) => false;
    public bool LoadUrl(string url, bool loop) => false;
    public bool LoadData(byte[] bytes, bool loop) => false;
    public bool IsReady() => false;
    public void SetVolume(float volume) { }
    public void Play() { }
    public void Pause() { }
    public void Stop() { }
    public void Update() { }
    public void Release() { }
}
