using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;

namespace Vornata.Player;

public sealed partial class Audio
{
    /// <summary>
    /// A looping channel: switches clips with a cross-fade, fades in and out, continues a clip asked
    /// for again by the same name, and stops at a change of state unless the new state asks for it.
    /// The fades are per-frame steps of the module on the frame time, so they run while the story is held.
    /// </summary>
    internal sealed class FadingAudioChannel
    {
        /// <summary>Shorter fades (and NaN) switch at once.</summary>
        private const float MinFadeTime = 0.05f;

        private readonly Behavior _parent;
        private readonly SoundSource? _source;
        // Kept after the routine ends; only Play, Stop and Start drop it.
        private StepHandle? _fadeRoutine;
        private bool _isPlaying;
        private bool _stopPending;
        private bool _isFadingOut;
        private float _level;

        public FadingAudioChannel(Behavior parent, SoundSource? source)
        {
            _parent = parent;
            _source = source;
            _level = 1f;
            if (source is not null) source.Loop = true;
        }

        internal float Level => _level;
        internal bool IsPlaying => _isPlaying;
        internal bool StopPending => _stopPending;
        internal bool IsFadeRunning => _fadeRoutine is { IsRunning: true };

        private static bool IsNoFade(float fadeTime) => !(fadeTime >= MinFadeTime);

        private static float FrameTime => RuntimeContext.Current.Time.DeltaTime;

        /// <summary>The source's clip name; none without a source or a clip.</summary>
        public string? GetClipName() => _source?.Clip?.Name;

        public void Play(SoundClip? clip, float fadeTime)
        {
            _stopPending = false;
            _isFadingOut = false;
            CancelRoutine();
            if (clip is null)
            {
                Stop(fadeTime * 0.5f);
                return;
            }
            var source = _source;
            if (source is null) return;

            if (string.Equals(source.Clip?.Name, clip.Name, StringComparison.Ordinal))
            {
                if (!ReferenceEquals(source.Clip, clip))
                {
                    // The same resource loaded again: carry on from the same sample in the new object.
                    var position = source.SamplePosition;
                    source.Stop();
                    _isPlaying = false;
                    source.Clip = clip;
                    source.SamplePosition = position;
                }
                if (!_isPlaying)
                {
                    source.Play();
                    _isPlaying = true;
                }
                if (_level >= 1f) return;
                if (IsNoFade(fadeTime))
                {
                    SetLevel(1f);
                    return;
                }
                _fadeRoutine = _parent.StartStep(FadeInCoroutine(fadeTime));
                return;
            }

            if (IsNoFade(fadeTime))
            {
                source.Stop();
                source.Clip = clip;
                source.Play();
                SetLevel(1f);
                _isPlaying = true;
                return;
            }
            if (_isPlaying)
            {
                _fadeRoutine = _parent.StartStep(FadeCoroutine(clip, fadeTime));
                return;
            }
            source.Clip = clip;
            SetLevel(0f);
            source.Play();
            _isPlaying = true;
            _fadeRoutine = _parent.StartStep(FadeInCoroutine(fadeTime * 0.5f));
        }

        public void Stop(float fadeTime)
        {
            _stopPending = false;
            _isFadingOut = false;
            CancelRoutine();
            if (IsNoFade(fadeTime))
            {
                StopAndRemoveClip();
                return;
            }
            _isFadingOut = true;
            _fadeRoutine = _parent.StartStep(FadeOutCoroutine(fadeTime));
        }

        /// <summary>At time 0 of a new timeline: a loop that plays steadily stops at the next update unless asked for again.</summary>
        public void Start()
        {
            if (_fadeRoutine is not null)
            {
                // A Stop's fade-out goes on to its end.
                if (_isFadingOut) return;
                // A fade-in or cross-fade: the clip plays on into the new state at the level reached;
                // the state after that treats the channel as playing.
                CancelRoutine();
                return;
            }
            if (_isPlaying) _stopPending = true;
        }

        /// <summary>Carries out a pending stop; the clip and level stay, so the same name restarts at that level.</summary>
        public void Update(float dt)
        {
            if (!_stopPending) return;
            _source?.Stop();
            _isPlaying = false;
            _stopPending = false;
        }

        private void CancelRoutine()
        {
            if (_fadeRoutine is null) return;
            _parent.StopStep(_fadeRoutine);
            _fadeRoutine = null;
        }

        private void SetLevel(float level)
        {
            _level = level;
            ApplyVolume();
        }

        // Cubed, so the fade sounds even to the ear; the source clamps what overshoots 0 to 1.
        private void ApplyVolume()
        {
            if (_source is not null) _source.Volume = _level * _level * _level;
        }

        private void StopAndRemoveClip()
        {
            if (_source is not null)
            {
                _source.Stop();
                _source.Clip = null;
            }
            _isPlaying = false;
        }

        private IEnumerator<StepWait?> FadeInCoroutine(float fadeTime)
        {
            while (_level < 1f)
            {
                _level += FrameTime / fadeTime;
                ApplyVolume();
                yield return null;
            }
            SetLevel(1f);
        }

        private IEnumerator<StepWait?> FadeOutCoroutine(float fadeTime)
        {
            while (_level > 0f)
            {
                _level -= FrameTime / fadeTime;
                ApplyVolume();
                yield return null;
            }
            SetLevel(0f);
            StopAndRemoveClip();
        }

        /// <summary>Out with the old clip over half the time, in with the new one over the other half.</summary>
        private IEnumerator<StepWait?> FadeCoroutine(SoundClip clip, float fadeTime)
        {
            // Run inline rather than as separate steps, so cancelling this one cancels whichever phase runs.
            var fadeOut = FadeOutCoroutine(fadeTime * 0.5f);
            while (fadeOut.MoveNext()) yield return fadeOut.Current;
            if (_source is not null)
            {
                _source.Clip = clip;
                _source.Play();
            }
            SetLevel(0f);
            _isPlaying = true;
            var fadeIn = FadeInCoroutine(fadeTime * 0.5f);
            while (fadeIn.MoveNext()) yield return fadeIn.Current;
        }
    }
}
