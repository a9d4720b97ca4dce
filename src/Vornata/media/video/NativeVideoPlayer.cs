using System.Security.Cryptography;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Plays one video through the back-end its playback chose. It keeps the caller's play request
/// until the first picture is ready, tells the caller when that picture is there, and applies its own
/// volume times the master volume that the sound module sets for every live player.
/// </summary>
public sealed partial class NativeVideoPlayer
{
    private readonly VideoPlayback playback;

    private IImplementation? implementation;
    private Actor? updaterObject;
    private bool playing;
    private bool loadFinished = true;
    private Action? onLoaded;
    private float volume = 1f;

    /// <summary>The frame texture of the open video, taken at its first ready frame; kept after release.</summary>
    public Texture? texture { get; private set; }

    public int Width => texture?.Width ?? 0;
    public int Height => texture?.Height ?? 0;

    /// <param name="playback">The back-end choice and master volume of the stage this player plays on.</param>
    public NativeVideoPlayer(VideoPlayback playback) => this.playback = playback;

    public VideoPlayback Playback => playback;

    /// <summary>Per-player volume factor, applied at once to an open video.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            ApplyVolume();
        }
    }

    public bool IsOpen() => implementation is not null;

    /// <summary>Opens a video held in memory; a back-end that cannot take bytes gets a temporary file.</summary>
    public bool Load(byte[]? bytes, bool loop, Action? onLoaded)
    {
        Release();
        if (bytes is null || !playback.StaticInit())
        {
            onLoaded?.Invoke();
            return false;
        }
        implementation = playback.CreateImplementation();
        if (implementation.LoadData(bytes, loop))
        {
            OpenSteps(onLoaded);
            return true;
        }
        Log.Info("NativeVideoPlayer: LoadData is not implemented by " + implementation.GetType().FullName + ", using fallback");
        string path;
        try
        {
            path = WriteTemporaryVideo(bytes);
        }
        catch (Exception ex)
        {
            Log.Error("NativeVideoPlayer: unable to write the temporary video: " + ex.Message);
            // The refusing back-end stays until the next release.
            loadFinished = true;
            onLoaded?.Invoke();
            return false;
        }
        Load(path, loop, onLoaded);
        return IsOpen();
    }

    /// <summary>Opens a local file, or an "http://" or "https://" address (prefixes compared case-sensitively).</summary>
    public bool Load(string? path, bool loop, Action? onLoaded)
    {
        Release();
        if (string.IsNullOrEmpty(path) || !playback.StaticInit()) return false;
        if (IsUrl(path))
        {
            implementation = playback.CreateImplementationForPath();
            if (!implementation.LoadUrl(path, loop))
            {
                Log.Info("NativeVideoPlayer: LoadUrl is not implemented by " + implementation.GetType().FullName + ", using fallback");
                implementation = null;
                onLoaded?.Invoke();
                return false;
            }
        }
        else
        {
            if (!File.Exists(path))
            {
                onLoaded?.Invoke();
                return false;
            }
            implementation = playback.CreateImplementationForPath();
            if (!implementation.LoadLocal(path, loop))
            {
                implementation = null;
                onLoaded?.Invoke();
                return false;
            }
        }
        OpenSteps(onLoaded);
        return true;
    }

    private void OpenSteps(Action? callback)
    {
        ApplyVolume();
        loadFinished = false;
        playback.Opened(this);
        onLoaded = callback;
        updaterObject = new Actor("VideoPlayer");
        updaterObject.AddBehavior(new Updater { player = this });
    }

    public void Play()
    {
        if (playing || implementation is null) return;
        playing = true;
        if (loadFinished) implementation.Play();
    }

    public void Pause()
    {
        if (!playing || implementation is null) return;
        playing = false;
        if (loadFinished) implementation.Pause();
    }

    /// <summary>Per-frame step; only the updater calls it.</summary>
    public void Update()
    {
        if (implementation is null) return;
        implementation.Update();
        if (loadFinished || !implementation.IsReady()) return;
        texture = implementation.GetTexture();
        if (texture is not null)
        {
            loadFinished = true;
            if (playing) implementation.Play();
        }
        FireLoaded();
    }

    /// <summary>Closes the open video; a first-frame callback still pending is fired.</summary>
    public void Release()
    {
        if (implementation is null) return;
        playback.Closed(this);
        if (playing) implementation.Stop();
        implementation.Release();
        implementation = null;
        playing = false;
        loadFinished = true;
        if (updaterObject is not null)
        {
            if (!updaterObject.IsDestroyed)
            {
                updaterObject.SetActive(false);
                updaterObject.Destroy();
            }
            updaterObject = null;
        }
        FireLoaded();
    }

    private void FireLoaded()
    {
        var callback = onLoaded;
        if (callback is null) return;
        onLoaded = null;
        callback();
    }

    internal void ApplyVolume() => implementation?.SetVolume(volume * playback.MasterVolume);

    /// <summary>The MD5 digest as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The temporary cache file for these bytes, written unless an equal one is already there.</summary>
    public static string WriteTemporaryVideo(byte[] bytes)
    {
        var digest = Md5Hex(bytes);
        var path = TemporaryVideoPath(digest);
        WriteUnlessSame(path, bytes, digest);
        return path;
    }

    internal static string TemporaryVideoPath(string name) =>
        Path.Combine(RuntimeContext.Current.Folders.EnsureCachePath(), name + ".mp4");

    /// <summary>Writes through a temporary file and a rename, so no half-written video is ever opened.</summary>
    internal static void WriteUnlessSame(string path, byte[] bytes, string digest)
    {
        if (File.Exists(path))
        {
            byte[]? existing = null;
            try { existing = File.ReadAllBytes(path); }
            catch (IOException) { }
            if (existing is not null && Md5Hex(existing) == digest) return;
        }
        Vornata.Runtime.Storage.AtomicFile.WriteAllBytes(path, bytes);
    }

    private static bool IsUrl(string path) =>
        path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal);

    /// <summary>Calls <see cref="NativeVideoPlayer.Update"/> of its player every frame.</summary>
    public sealed class Updater : Behavior
    {
        public NativeVideoPlayer? player;

        protected override void OnFrame() => player?.Update();
    }
}
