using System.Security.Cryptography;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Plays one video through the back-end chosen once per run. It keeps the caller's play request
/// until the first picture is ready, tells the caller when that picture is there, and applies its own
/// volume times the master volume that the sound module sets for every live player.
/// </summary>
public sealed partial class NativeVideoPlayer
{
    /// <summary>The back-end choice of a run, what it was made from, the preference and the live players.</summary>
    private sealed class Run
    {
        public float masterVolume = 1f;
        public bool initialised;
        public Func<IImplementation>? factory;
        public bool available;
        public bool usingEngineFallback;
        public bool preferEnginePlayer;
        public List<NativeVideoPlayer>? livePlayers;
    }

    private static readonly ContextSlot<Run> s_run = new(static () => new Run());
    private static Run State => s_run.Value;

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

    /// <summary>The factor every open player's volume is multiplied by.</summary>
    public static float MasterVolume => State.masterVolume;

    /// <summary>Sets the master volume as given (not clamped) and applies it to every live player.</summary>
    public static void SetVolume(float volume)
    {
        State.masterVolume = volume;
        if (State.livePlayers is null) return;
        foreach (var p in State.livePlayers.ToArray()) p.ApplyVolume();
    }

    public static void SetPreferEnginePlayer(bool prefer) => State.preferEnginePlayer = prefer;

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

    /// <summary>Chooses the back-end on the first call; answers whether there is one.</summary>
    public static bool StaticInit()
    {
        if (State.initialised) return State.available;
        State.initialised = true;
        if (AppleNativeVideoPlayer.IsAvailable())
            Choose(() => new AppleNativeVideoPlayer(), "Apple");
        else if (AndroidNativeVideoPlayer.IsAvailable())
            Choose(() => new AndroidNativeVideoPlayer(), "Android");
        else if (VlcVideoPlayer.IsAvailable())
            Choose(() => new VlcVideoPlayer(), "VLC");
        else if (EngineVideoPlayer.IsAvailable())
        {
            Choose(() => new EngineVideoPlayer(), "engine");
            State.usingEngineFallback = true;
        }
        State.available = State.factory is not null;
        return State.available;
    }

    private static void Choose(Func<IImplementation> make, string label)
    {
        State.factory = make;
        Log.Info($"NativeVideoPlayer: using {label} implementation");
    }

    /// <summary>Opens a video held in memory; a back-end that cannot take bytes gets a temporary file.</summary>
    public bool Load(byte[]? bytes, bool loop, Action? onLoaded)
    {
        Release();
        if (bytes is null || !StaticInit())
        {
            onLoaded?.Invoke();
            return false;
        }
        implementation = State.factory!();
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
        if (string.IsNullOrEmpty(path) || !StaticInit()) return false;
        if (IsUrl(path))
        {
            implementation = CreateImplementationForPath();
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
            implementation = CreateImplementationForPath();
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

    public static IImplementation CreateImplementationForPath() =>
        (State.preferEnginePlayer || State.usingEngineFallback) && EngineVideoPlayer.IsAvailable() ? new EngineVideoPlayer() : State.factory!();

    private void OpenSteps(Action? callback)
    {
        ApplyVolume();
        loadFinished = false;
        (State.livePlayers ??= new List<NativeVideoPlayer>()).Add(this);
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
        State.livePlayers?.Remove(this);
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

    private void ApplyVolume() => implementation?.SetVolume(volume * State.masterVolume);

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

    /// <summary>Makes the choice as if these back-ends were the only ones (tests).</summary>
    internal static void UseImplementation(Func<IImplementation>? make, bool engineFallback = false)
    {
        State.initialised = true;
        State.factory = make;
        State.available = make is not null;
        State.usingEngineFallback = engineFallback;
    }

    internal static int LivePlayerCount => State.livePlayers?.Count ?? 0;

    /// <summary>Calls <see cref="NativeVideoPlayer.Update"/> of its player every frame.</summary>
    public sealed class Updater : Behavior
    {
        public NativeVideoPlayer? player;

        protected override void OnFrame() => player?.Update();
    }
}
