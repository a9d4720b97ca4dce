using Vornata.Player;
using Vornata.Player.Commands;
using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using AudioModule = Vornata.Player.Audio;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.Sound;

/// <summary>
/// The story engine with the flow module and the sound module over four sources that play through
/// one mixer, mixed silently by frame time. Clips come from WAV files built in memory.
/// </summary>
internal sealed class AudioHost : IDisposable
{
    public const string MasterParameter = "MasterVolume";
    public const float Step = 0.1f;

    public RuntimeContext Context { get; }
    public ClipProvider Clips { get; } = new();
    public SoundMixer Mixer { get; } = new();
    public SoundSource Ambient { get; }
    public SoundSource Bgm { get; }
    public SoundSource Sfx { get; }
    public SoundSource Voice { get; }
    public AudioModule Module { get; }
    /// <summary>The video playback the module sets the master volume of.</summary>
    public Player.VideoPlayback VideoPlayback { get; } = new();

    /// <summary>Left channel of the last frame mixed.</summary>
    public float Output { get; private set; }

    public AudioHost()
    {
        Context = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });
        ResourceProvider.provider = Clips;
        new Actor("engine").AddBehavior(new EngineApi());
        new Actor("flow").AddBehavior(new General());
        Mixer.ExposeVolume(MasterParameter, Mixer.Master);
        var root = new Actor("audio");
        Ambient = AddSource(root, "ambient");
        Bgm = AddSource(root, "bgm");
        Sfx = AddSource(root, "sfx");
        Voice = AddSource(root, "voice");
        Module = root.AddBehavior(new AudioModule
        {
            _ambientAudioSource = Ambient,
            _bgmAudioSource = Bgm,
            _sfxAudioSource = Sfx,
            _voiceAudioSource = Voice,
            _mixer = Mixer,
            _mixerMaster = MasterParameter, _videoPlayback = VideoPlayback,
        });
        AudioSystem.Current.Tap = block => Output = block[^2];
    }

    private SoundSource AddSource(Actor root, string name)
    {
        var source = new Actor(name, root).AddBehavior<SoundSource>();
        source.Bus = Mixer.Master;
        return source;
    }

    public static Chapter.CommandState State(string id, params Command[] commands) => new() { id = id, commands = commands };

    /// <summary>A command no module takes: a label that keeps the timeline running up to its time.</summary>
    public static Command Until(float time) => new RemoveObject { id = "until-" + time, startTime = time };

    public static Jump JumpTo(string target, float time) => new() { nextID = target, startTime = time };

    /// <summary>Sets the chapter and loads its first state; its time-0 events have run on return.</summary>
    public void Play(params Chapter.CommandState[] states)
    {
        EngineApi.SetChapter(new Chapter { states = states }, null);
        EngineApi.Load(null, null);
    }

    public void Frames(int n, float dt = Step) => Context.RunFrames(n, dt);

    /// <summary>Runs frames until the condition holds; returns how many it took.</summary>
    public int FramesUntil(Func<bool> condition, int max = 300, Action? eachFrame = null) =>
        FrameStepper.RunUntil(() =>
        {
            Frames(1);
            eachFrame?.Invoke();
        }, condition, "the condition", maxFrames: max);

    public void Dispose()
    {
        Context.Dispose();
    }
}

/// <summary>Serves mono 16-bit WAV files of one constant level, so the mix shows how many sounds play and how loud.</summary>
internal sealed class ClipProvider : ResourceProvider
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public void Add(string name, float seconds, float level = 0.25f, int rate = 8000) => _files[name] = Wav(seconds, level, rate);

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData) => onData(_files.GetValueOrDefault(name));

    public static SoundClip Clip(string name, float seconds, float level = 0.25f, int rate = 8000) =>
        SoundClip.Create(name, Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    public static byte[] Wav(float seconds, float level, int rate)
    {
        var frames = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        var sample = (short)Math.Round(level * 32768);
        for (var i = 0; i < frames; i++) w.Write(sample);
        w.Flush();
        return stream.ToArray();
    }
}
