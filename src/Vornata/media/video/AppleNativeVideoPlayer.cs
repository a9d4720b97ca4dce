namespace Vornata.Player;

/// <summary>The slot of the iOS back-end, which this build does not have.</summary>
public sealed class AppleNativeVideoPlayer : UnavailableVideoPlayer
{
    public static bool IsAvailable() => false;
}
