using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// The back-end over the maker's Java decoder, which renders each frame into an OpenGL ES texture of
/// its own, and the blit plugin, which copies that texture on the render thread into a plain 2D texture
/// the video quad samples. The main thread drives the Java player; the render thread reaches a player
/// only through the registry of render-event ids. Without a <see cref="Device.Platform"/> (this desktop) it is
/// never available.
/// </summary>
public sealed class AndroidNativeVideoPlayer : NativeVideoPlayer.IImplementation
{
    public const string javaClassName = "com.corvane.nativevideoplayer.NativeVideoPlayer";
    public const string pluginName = "nativevideoplayerblit";

    /// <summary>Called by the engine on the render thread with the event id it was issued with.</summary>
    public delegate void RenderEvent(int eventId);

    /// <summary>
    /// What the video playback knows of the device, and its registry of render-event ids. A player keeps its
    /// device, and its render events reach the registry through it, since the render thread has no run context.
    /// </summary>
    public sealed class Device
    {
        private bool availabilityChecked;
        private bool available;
        internal IVideoBlitPlugin? plugin;
        internal IAndroidVideoPlatform? platform;

        /// <summary>The device's side; null where there is none.</summary>
        public IAndroidVideoPlatform? Platform { get => platform; set => platform = value; }

        /// <summary>Checked once: OpenGL ES 2 or 3 and the Java class answering "isAvailable".</summary>
        public bool IsAvailable()
        {
            if (availabilityChecked) return available;
            availabilityChecked = true;
            if (platform is null || !platform.UsesOpenGLES) return false;
            try { available = platform.FindClass(javaClassName).CallStatic<bool>("isAvailable"); }
            catch (Exception) { available = false; }
            return available;
        }
        public readonly Dictionary<int, AndroidNativeVideoPlayer> players = new();
        public int nextId;

        public void Register(AndroidNativeVideoPlayer player)
        {
            lock (players)
            {
                player.id = nextId++;
                players[player.id] = player;
            }
        }

        public void Unregister(AndroidNativeVideoPlayer player)
        {
            lock (players) players.Remove(player.id);
        }

        public AndroidNativeVideoPlayer? Find(int eventId)
        {
            lock (players) return players.GetValueOrDefault(eventId);
        }

        public int Count
        {
            get { lock (players) return players.Count; }
        }

        // The render thread from here on.
        public void OnRenderCreate(int eventId) => Find(eventId)?.CreateBlit();

        public void OnRenderUpdate(int eventId) => Find(eventId)?.Blit();

        public void OnRenderRelease(int eventId) => Find(eventId)?.ReleaseBlit();
    }

    private readonly Device run;

    private int id = -1;
    private Texture? texture;
    private bool ready = true;
    private IAndroidJavaObject? javaPlayer;
    private IAndroidJavaObject? releasingJavaPlayer;
    private IntPtr blitHandle;
    private int blitTextureId = -1;
    private int videoWidth = -1;
    private int videoHeight = -1;
    // Kept here so that they stay alive while the render thread may call them.
    private RenderEvent? createCallback;
    private RenderEvent? updateCallback;
    private RenderEvent? releaseCallback;

    public AndroidNativeVideoPlayer(Device device) => run = device;

    /// <summary>The render-event id while registered, −1 otherwise.</summary>
    internal int Id => id;

    public Texture? GetTexture() => texture;

    public bool LoadLocal(string path, bool loop) => Load(java => java.Call<bool>("videoWithPath", path, loop));

    public bool LoadUrl(string url, bool loop) => false;

    public bool LoadData(byte[] bytes, bool loop) => Load(java =>
    {
        using var array = run.platform!.NewByteArray(bytes);
        return java.Call<bool>("videoWithData", array, loop);
    });

    public bool IsReady() => texture is not null;

    /// <summary>The Java decoder has no volume control.</summary>
    public void SetVolume(float volume) { }

    public void Play() => javaPlayer?.Call("playVideo");

    public void Pause() => javaPlayer?.Call("pauseVideo");

    public void Stop() => javaPlayer?.Call("stopVideo");

    private bool Load(Func<IAndroidJavaObject, bool> open)
    {
        if (!run.IsAvailable()) return false;
        IAndroidJavaObject? java;
        try
        {
            java = run.platform!.FindClass(javaClassName).New();
            if (java is null)
            {
                Log.Error("Unable to create android video class");
                return false;
            }
        }
        catch (Exception ex)
        {
            Log.Error("Unable to create android video: " + ex.Message);
            return false;
        }
        bool accepted;
        try { accepted = open(java); }
        catch (Exception ex)
        {
            java.Dispose();
            Log.Error("unable to load android video " + ex.Message);
            return false;
        }
        if (!accepted)
        {
            java.Dispose();
            return false;
        }
        javaPlayer = java;
        updateCallback = run.OnRenderUpdate;
        run.Register(this);
        ready = false;
        return true;
    }

    /// <summary>Main thread, each frame: waits for the Java player, learns the size, has the blit made, then blits every frame.</summary>
    public void Update()
    {
        var java = javaPlayer;
        if (java is null) return;
        var platform = run.platform!;
        if (!ready)
        {
            try { ready = java.Call<bool>("isReady"); }
            catch (Exception) { }
            if (!ready) return;
        }
        if (videoHeight < 1)
        {
            try
            {
                videoWidth = java.Call<int>("getVideoWidth");
                if (videoWidth < 0) return;
                videoHeight = java.Call<int>("getVideoHeight");
                if (videoHeight < 0) return;
                if (blitHandle == IntPtr.Zero && videoWidth >= 1 && videoHeight >= 1)
                {
                    createCallback = run.OnRenderCreate;
                    platform.IssuePluginEvent(createCallback, id);
                    Log.Info("Called to create Blit");
                    return;
                }
            }
            catch (Exception ex)
            {
                Log.Error("NativeVideoPlayer.Update " + ex.Message);
                return;
            }
        }
        // Written by the render thread; it only has to become positive here at some frame.
        var name = Volatile.Read(ref blitTextureId);
        if (texture is null && name > 0) texture = platform.CreateExternalTexture(videoWidth, videoHeight, name);
        platform.IssuePluginEvent(updateCallback!, id);
    }

    public void Release()
    {
        var platform = run.platform;
        var releaseIssued = false;
        if (javaPlayer is { } java)
        {
            releasingJavaPlayer = java;
            try { java.Call("releaseVideo"); }
            catch (Exception ex) { Log.Error("unable to release android video " + ex.Message); }
            javaPlayer = null;
            if (blitHandle != IntPtr.Zero && platform is not null)
            {
                releaseCallback = run.OnRenderRelease;
                platform.IssuePluginEvent(releaseCallback, id);
                releaseIssued = true;
            }
        }
        if (texture is not null)
        {
            texture.Destroy();
            texture = null;
        }
        if (releaseIssued) return;
        Unregister();
        // No render-thread release will come for it, so the reference is dropped here.
        Interlocked.Exchange(ref releasingJavaPlayer, null)?.Dispose();
    }

    // The render thread from here on.
    private void CreateBlit()
    {
        if (blitHandle != IntPtr.Zero) return;
        var java = javaPlayer;
        if (java is null) return;
        var platform = run.platform!;
        platform.AttachCurrentThread();
        int source;
        try { source = java.Call<int>("createGLESTexture"); }
        catch (Exception) { source = 0; }
        var blit = Plugin(platform);
        var handle = blit.Create();
        blitHandle = handle;
        Volatile.Write(ref blitTextureId, blit.Initialize(handle, videoWidth, videoHeight, source));
    }

    private void Blit()
    {
        var handle = blitHandle;
        var java = javaPlayer;
        if (handle == IntPtr.Zero || java is null) return;
        var platform = run.platform!;
        platform.AttachCurrentThread();
        bool fresh;
        try { fresh = java.Call<bool>("updateGLES"); }
        catch (Exception) { return; }
        if (fresh) Plugin(platform).Update(handle);
    }

    private void ReleaseBlit()
    {
        Unregister();
        var java = Interlocked.Exchange(ref releasingJavaPlayer, null);
        if (java is null) return;
        var platform = run.platform!;
        if (blitHandle != IntPtr.Zero)
        {
            Plugin(platform).Destroy(blitHandle);
            blitHandle = IntPtr.Zero;
        }
        platform.AttachCurrentThread();
        try { java.Call("releaseSurface"); }
        catch (Exception) { }
        try { java.Dispose(); }
        catch (Exception) { }
    }

    /// <summary>Bound at first use, on the render thread.</summary>
    private IVideoBlitPlugin Plugin(IAndroidVideoPlatform platform) =>
        LazyInitializer.EnsureInitialized(ref run.plugin, () => platform.BindPlugin(pluginName));

    private void Unregister()
    {
        if (id < 0) return;
        run.Unregister(this);
        id = -1;
    }
}
