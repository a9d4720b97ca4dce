namespace Vornata.Player;

/// <summary>
/// Plays videos through the platform back-end. For now it only keeps the master volume that the
/// sound module hands on from the user settings; players opened later multiply their own volume by it.
/// </summary>
public sealed partial class NativeVideoPlayer
{
    private static float masterVolume = 1f;

    /// <summary>The factor every open player's volume is multiplied by.</summary>
    public static float MasterVolume => masterVolume;

    /// <summary>Sets the master volume as given (not clamped).</summary>
    public static void SetVolume(float volume) => masterVolume = volume;
}
