using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The video playback of a stage: the back-end chosen once, what it was made from, the preference for the
/// engine's player, the master volume the sound module sets and the live players it applies to. The video
/// node type owns it; every player it opens is made with it.
/// </summary>
public sealed class VideoPlayback
{
    private bool initialised;
    private Func<NativeVideoPlayer.IImplementation>? factory;
    private bool available;
    private bool usingEngineFallback;
    private bool preferEnginePlayer;
    private readonly List<NativeVideoPlayer> livePlayers = new();

    /// <summary>The device side of the Android back-end.</summary>
    public AndroidNativeVideoPlayer.Device Android { get; } = new();

    /// <summary>The factor every open player's volume is multiplied by.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Sets the master volume as given (not clamped) and applies it to every live player.</summary>
    public void SetVolume(float volume)
    {
        MasterVolume = volume;
        foreach (var p in livePlayers.ToArray()) p.ApplyVolume();
    }

    public void SetPreferEnginePlayer(bool prefer) => preferEnginePlayer = prefer;

    /// <summary>Chooses the back-end on the first call; answers whether there is one.</summary>
    public bool StaticInit()
    {
        if (initialised) return available;
        initialised = true;
        if (AppleNativeVideoPlayer.IsAvailable())
            Choose(() => new AppleNativeVideoPlayer(), "Apple");
        else if (Android.IsAvailable())
            Choose(() => new AndroidNativeVideoPlayer(Android), "Android");
        else if (VlcVideoPlayer.IsAvailable())
            Choose(() => new VlcVideoPlayer(), "VLC");
        else if (EngineVideoPlayer.IsAvailable())
        {
            Choose(() => new EngineVideoPlayer(), "engine");
            usingEngineFallback = true;
        }
        available = factory is not null;
        return available;
    }

    private void Choose(Func<NativeVideoPlayer.IImplementation> make, string label)
    {
        factory = make;
        Log.Info($"NativeVideoPlayer: using {label} implementation");
    }

    /// <summary>A back-end of the choice made; call after <see cref="StaticInit"/> answered true.</summary>
    internal NativeVideoPlayer.IImplementation CreateImplementation() => factory!();

    public NativeVideoPlayer.IImplementation CreateImplementationForPath() =>
        (preferEnginePlayer || usingEngineFallback) && EngineVideoPlayer.IsAvailable() ? new EngineVideoPlayer() : factory!();

    /// <summary>Makes the choice as if these back-ends were the only ones (tests).</summary>
    internal void UseImplementation(Func<NativeVideoPlayer.IImplementation>? make, bool engineFallback = false)
    {
        initialised = true;
        factory = make;
        available = make is not null;
        usingEngineFallback = engineFallback;
    }

    internal int LivePlayerCount => livePlayers.Count;

    internal void Opened(NativeVideoPlayer player) => livePlayers.Add(player);

    internal void Closed(NativeVideoPlayer player) => livePlayers.Remove(player);
}
