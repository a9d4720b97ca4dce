namespace Vornata.Player;

/// <summary>The streaming variant: long music and ambience play from their local file instead of memory.</summary>
public sealed class AudioClipRequest : AudioClipLoader
{
    public override void Load(string[] paths, Action onLoaded) => Load(paths, onLoaded, streaming: true);
}
