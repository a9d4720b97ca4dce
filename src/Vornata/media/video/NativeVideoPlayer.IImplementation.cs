using Vornata.Runtime.Render;

namespace Vornata.Player;

public sealed partial class NativeVideoPlayer
{
    /// <summary>A platform back-end: one object per open video, used on the main thread only.</summary>
    public interface IImplementation
    {
        /// <summary>The texture that shows the current frame, or null.</summary>
        Texture? GetTexture();
        bool LoadLocal(string path, bool loop);
        bool LoadUrl(string url, bool loop);
        bool LoadData(byte[] bytes, bool loop);
        /// <summary>The video is prepared and <see cref="GetTexture"/> can be asked.</summary>
        bool IsReady();
        void SetVolume(float volume);
        void Play();
        void Pause();
        void Stop();
        void Update();
        /// <summary>Frees everything; the object is not used afterwards.</summary>
        void Release();
    }
}
