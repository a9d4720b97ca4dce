namespace Vornata.Player;

/// <summary>
/// The slot of the back-end over the maker's Java decoder and its blit plugin, which exist only on
/// Android with OpenGL ES. This desktop build draws with desktop OpenGL and has no Java VM, so the
/// availability check answers false and the choice moves on.
/// </summary>
public sealed class AndroidNativeVideoPlayer : UnavailableVideoPlayer
{
    public static bool IsAvailable() => false;
}
