using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// The back-end over the maker's Java decoder and its blit plugin, which exist only on Android with
/// OpenGL ES. This desktop build draws with desktop OpenGL and has no Java VM, so the availability
/// check answers false and the choice moves on; the loads refuse for the same reason.
/// </summary>
public sealed class AndroidNativeVideoPlayer : NativeVideoPlayer.IImplementation
{
    public const string javaClassName = "com.corvane.nativevideoplayer.NativeVideoPlayer";
    public const string pluginName = "nativevideoplayerblit";

    private static bool availabilityChecked;
    private static bool available;

    private Texture? texture;

    public static bool IsAvailable()
    {
        if (availabilityChecked) return available;
        availabilityChecked = true;
        // Neither an OpenGL ES device nor the Java class can be present here.
        available = false;
        return available;
    }

    public Texture? GetTexture() => texture;
    public bool LoadLocal(string path, bool loop) => false;
    public bool LoadUrl(string url, bool loop) => false;
    public bool LoadData(byte[] bytes, bool loop) => false;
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
