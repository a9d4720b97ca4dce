using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.Video;

namespace Vornata.Tests.VideoPlayback;

/// <summary>A back-end that records every call and becomes ready when the test says so.</summary>
internal sealed class FakeVideoBackEnd : NativeVideoPlayer.IImplementation
{
    public readonly List<string> Calls = new();
    public bool AcceptLocal = true, AcceptUrl = true, AcceptData = true;
    public bool Ready;
    public Texture? Texture;
    public float LastVolume = float.NaN;
    public string? OpenedPath;

    private static readonly ContextSlot<List<FakeVideoBackEnd>> s_made = new(static () => new());

    /// <summary>Every back-end the factory made in this run, newest last.</summary>
    public static List<FakeVideoBackEnd> Made => s_made.Value;

    public static Func<NativeVideoPlayer.IImplementation> Factory(Action<FakeVideoBackEnd>? setUp = null) => () =>
    {
        var b = new FakeVideoBackEnd();
        setUp?.Invoke(b);
        Made.Add(b);
        return b;
    };

    public void BecomeReady(int width, int height)
    {
        Texture = Texture.Create(TextureFormat.RGBA32, width, height);
        Ready = true;
    }

    public int Count(string call) => Calls.Count(c => c == call);

    public Texture? GetTexture() => Texture;
    public bool LoadLocal(string path, bool loop) { Calls.Add("LoadLocal"); OpenedPath = path; return AcceptLocal; }
    public bool LoadUrl(string url, bool loop) { Calls.Add("LoadUrl"); OpenedPath = url; return AcceptUrl; }
    public bool LoadData(byte[] bytes, bool loop) { Calls.Add("LoadData"); return AcceptData; }
    public bool IsReady() => Ready;
    public void SetVolume(float volume) { Calls.Add("SetVolume"); LastVolume = volume; }
    public void Play() => Calls.Add("Play");
    public void Pause() => Calls.Add("Pause");
    public void Stop() => Calls.Add("Stop");
    public void Update() { }
    public void Release() => Calls.Add("Release");
}

/// <summary>A fresh headless runtime with its own folders and a clean video facade.</summary>
internal sealed class VideoHost : IDisposable
{
    public RuntimeContext Context { get; }
    public MemoryLogSink Log { get; } = new();
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vornata-video-" + Guid.NewGuid().ToString("N"));
    /// <summary>The back-end choice and master volume of the players a test opens.</summary>
    public Player.VideoPlayback Playback { get; } = new();

    public VideoHost()
    {
        Context = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, DataRoot = Root, LogLevel = LogLevel.Debug });
        Context.Logger.AddSink(Log);
    }

    public void Frames(int n = 1) => Context.RunFrames(n, 1f / 60f);

    /// <summary>A runtime video player on "clip.mp4" through the test's decoders, past its first picture.</summary>
    public VideoTexturePlayer OpenPlayer(VideoDecoders decoders, bool loop)
    {
        var p = new Actor("VideoPlayer").AddBehavior(new VideoTexturePlayer { Decoders = decoders });
        p.Source = "clip.mp4";
        p.Loop = loop;
        p.Open();
        FramesUntil(() => p.IsReady);
        return p;
    }

    /// <summary>The number the test decoders paint into every byte of a picture: that of the picture shown.</summary>
    public static int Shown(VideoTexturePlayer p) => (int)MathF.Round(p.Texture!.ReadPixel(0, 0).R * 255);

    /// <summary>Runs frames until the condition holds; the decoding threads are given a little real time with each frame.</summary>
    public void FramesUntil(Func<bool> condition, int timeoutMs = 10000) =>
        FrameStepper.RunUntil(() =>
        {
            Frames();
            Thread.Sleep(2);
        }, condition, "the video", timeoutMs / 1000.0);

    /// <summary>
    /// Runs frames of no time until the condition holds: the sound, mixed by frame time, stands while the
    /// decoding threads catch up, however late the machine lets them run.
    /// </summary>
    public void StillFramesUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        Context.RunFrames(1, 0f);
        FrameStepper.RunUntil(() =>
        {
            Thread.Sleep(2);
            Context.RunFrames(1, 0f);
        }, condition, "the pictures due", timeoutMs / 1000.0);
    }

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A test that needs ffmpeg and ffprobe; skipped where they are not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!FfmpegPipeDecoder.IsInstalled) Skip = "ffmpeg and ffprobe are not installed";
    }
}
