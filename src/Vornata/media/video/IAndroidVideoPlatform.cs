using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// What the Android video back-end reaches on the device: the graphics API in use, the Java VM with the
/// maker's decoder class, the blit plugin and the engine's render-thread events. A device build puts
/// its own in <see cref="AndroidNativeVideoPlayer.Platform"/>; without one the back-end is unavailable.
/// </summary>
public interface IAndroidVideoPlatform
{
    /// <summary>The graphics API is OpenGL ES 2 or OpenGL ES 3.</summary>
    bool UsesOpenGLES { get; }

    /// <summary>Looks a Java class up by its dotted name; throws when the class is missing.</summary>
    IAndroidJavaClass FindClass(string name);

    /// <summary>A Java byte[] copy of the bytes, as a local reference that disposing deletes.</summary>
    IDisposable NewByteArray(byte[] bytes);

    /// <summary>Binds the blit plugin's functions from the named native library; throws when it is missing.</summary>
    IVideoBlitPlugin BindPlugin(string library);

    /// <summary>Has the engine call <paramref name="callback"/> with <paramref name="eventId"/> on the render thread.</summary>
    void IssuePluginEvent(AndroidNativeVideoPlayer.RenderEvent callback, int eventId);

    /// <summary>Attaches the calling thread to the Java VM (a thread already attached stays so).</summary>
    void AttachCurrentThread();

    /// <summary>A texture object over an existing OpenGL ES texture: 8-bit RGBA, no mipmaps, linear colour space.</summary>
    Texture CreateExternalTexture(int width, int height, int textureName);
}

/// <summary>A Java class: its static methods and its constructor without arguments.</summary>
public interface IAndroidJavaClass
{
    T CallStatic<T>(string method, params object[] args);

    /// <summary>A new object of the class, or null when the VM gave none.</summary>
    IAndroidJavaObject? New();
}

/// <summary>A reference to a Java object; disposing it drops the reference.</summary>
public interface IAndroidJavaObject : IDisposable
{
    T Call<T>(string method, params object[] args);
    void Call(string method, params object[] args);
}

/// <summary>The native blit plugin: copies the decoder's texture into a plain 2D RGBA texture on the render thread.</summary>
public interface IVideoBlitPlugin
{
    IntPtr Create();
    /// <summary>Makes the destination texture and remembers the source; answers the destination's name (above 0 on success).</summary>
    int Initialize(IntPtr handle, int width, int height, int sourceTexture);
    void Update(IntPtr handle);
    void Destroy(IntPtr handle);
}
