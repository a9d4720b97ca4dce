using Vornata.Runtime.Audio;

namespace Vornata.Player;

public sealed partial class Audio
{
    /// <summary>Fires clips as overlapping one-shots on one source and stops them all at once.</summary>
    internal sealed class OneShotAudioChannel(SoundSource? source)
    {
        private readonly SoundSource? _source = source;

        /// <summary>Plays the clip from its beginning over whatever the source plays; the source's own clip stays.</summary>
        public void Play(SoundClip clip) => _source?.PlayOnce(clip);

        public void Stop() => _source?.Stop();
    }
}
