using Vornata.Player.Commands.Audio;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The story player's sound: ambient sound and music loop and change with fades, effects and voices
/// play as one-shots. Audio commands become events on the state's timeline; the master volume of the
/// user settings goes to the mixer and to the video players.
/// </summary>
public sealed partial class Audio : Behavior, IModule, ISettingsListener, IResetListener
{
    // Set up with the scene before the behaviour is added: the channels take the sources when it is created.
    // The sources are expected to play through _mixer.
    public required SoundSource? _ambientAudioSource;
    public required SoundSource? _bgmAudioSource;
    public required SoundSource? _sfxAudioSource;
    public required SoundSource? _voiceAudioSource;
    public required SoundMixer? _mixer;
    /// <summary>The mixer's exposed parameter, in decibels, that carries the master volume.</summary>
    public required string? _mixerMaster;

    private FadingAudioChannel _bgmChannel = null!;
    private FadingAudioChannel _ambientChannel = null!;
    private OneShotAudioChannel _sfxChannel = null!;
    private OneShotAudioChannel _voiceChannel = null!;
    // Compared by identity: the same record may be passed again by a jump back or a looping span.
    private readonly HashSet<Command> _onceCommands = new(ReferenceEqualityComparer.Instance);

    internal FadingAudioChannel AmbientChannel => _ambientChannel;
    internal FadingAudioChannel BgmChannel => _bgmChannel;

    protected override void OnCreated()
    {
        _ambientChannel = new FadingAudioChannel(this, _ambientAudioSource);
        _bgmChannel = new FadingAudioChannel(this, _bgmAudioSource);
        _sfxChannel = new OneShotAudioChannel(_sfxAudioSource);
        _voiceChannel = new OneShotAudioChannel(_voiceAudioSource);
    }

    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: 0);

    protected override void OnDisabled() => Engine.UnregisterModule(this);

    public void SetActive(bool active) => Actor.SetActive(active);

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        _onceCommands.Clear();
        foreach (var command in commands)
        {
            if (command is not PlayCommand play || string.IsNullOrEmpty(play.name)) continue;
            // Loops stream from their file; short sounds are held whole. The stop commands carry a name too and get it loaded.
            if (play is PlayBGM or PlayAmbient) collector.Add<AudioClipRequest>(play.name, null);
            else collector.Add<AudioClipLoader>(play.name, null);
        }
        // The loops playing now stay in the new set, so the new state can continue them.
        AddLoop(collector, _ambientChannel.GetClipName());
        AddLoop(collector, _bgmChannel.GetClipName());
    }

    private static void AddLoop(IResourceCollector collector, string? name)
    {
        if (!string.IsNullOrEmpty(name)) collector.Add<AudioClipRequest>(name, null);
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        Action<float>? action = command switch
        {
            PlayAmbient c => _ => PlayAudioLoop(source, c.name, _ambientChannel, c.fadeTime),
            StopAmbient c => _ => _ambientChannel.Stop(c.fadeTime),
            PlayBGM c => _ => PlayAudioLoop(source, c.name, _bgmChannel, c.fadeTime),
            StopBGM c => _ => _bgmChannel.Stop(c.fadeTime),
            PlaySFX c => t => Once(c, () => PlayAudio(source, c.name, _sfxChannel, t)),
            StopAllSFX c => _ => Once(c, () => _sfxAudioSource?.Stop()),
            PlayVoice c => t => Once(c, () => PlayAudio(source, c.name, _voiceChannel, t)),
            StopAllVoices c => _ => Once(c, () => _voiceAudioSource?.Stop()),
            _ => null,
        };
        if (action is null) return false;
        timeline.AddEvent(command.id, command.startTime, action);
        return true;
    }

    // The clip is looked up when the event runs, so it is whatever the state's set holds then.
    private static SoundClip? GetClip(IResourceSource source, string? name) =>
        string.IsNullOrEmpty(name) ? null : source.Get<SoundClip>(name, null);

    private static void PlayAudioLoop(IResourceSource source, string? name, FadingAudioChannel audioSource, float fadeTime) =>
        audioSource.Play(GetClip(source, name), fadeTime);

    /// <summary>A one-shot always starts at its beginning; one the timeline passed by its whole length stays silent.</summary>
    private static void PlayAudio(IResourceSource source, string? name, OneShotAudioChannel controller, float timeSinceEvent)
    {
        var clip = GetClip(source, name);
        if (clip is not null && timeSinceEvent < clip.LengthSeconds) controller.Play(clip);
    }

    private void Once(Command cmd, Action after)
    {
        if (_onceCommands.Add(cmd)) after();
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
        _ambientChannel.Start();
        _bgmChannel.Start();
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
        _ambientChannel.Update(dt);
        _bgmChannel.Update(dt);
    }

    public void ApplySettings(UserSettingsBase settings)
    {
        // The smallest positive float, not 0, so silence is a finite (very low) level.
        var level = Math.Clamp(settings.masterVolume, float.Epsilon, 1f);
        if (_mixer is not null && _mixerMaster is not null) _mixer.SetParameter(_mixerMaster, 20f * MathF.Log10(level));
        NativeVideoPlayer.SetVolume(settings.masterVolume);
    }

    public void OnReset()
    {
        _onceCommands.Clear();
        _ambientChannel.Stop(0f);
        _bgmChannel.Stop(0f);
        _sfxChannel.Stop();
        _voiceChannel.Stop();
    }
}
