using System.Collections.Concurrent;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Runtime.Video;

/// <summary>
/// Plays a video file or address into a texture. A background thread decodes a few pictures ahead;
/// the per-frame callback uploads the one due on the main thread. Frames are only available as
/// <see cref="Texture"/>. The pipe decodes pictures only, so the per-track volumes are kept for
/// whatever sound output comes later and change nothing yet.
/// </summary>
public sealed class VideoTexturePlayer : Behavior
{
    private const int PoolSize = 3;
    private const double DefaultFrameRate = 25;

    private readonly Dictionary<int, float> trackVolumes = new();
    private Worker? worker;
    private double clock;
    private long shown = -1;
    private bool errorRaised;
    private bool stopped;

    /// <summary>Local path or "http://" / "https://" address, read by <see cref="Open"/>.</summary>
    public string? Source { get; set; }
    public bool Loop { get; set; }
    public bool IsReady { get; private set; }
    public bool IsPlaying { get; private set; }
    public Texture? Texture { get; private set; }
    public int Width => Texture?.Width ?? 0;
    public int Height => Texture?.Height ?? 0;

    /// <summary>Seconds of the picture shown, counted from the start.</summary>
    public double Time => clock;

    /// <summary>The message of the failure raised, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised once, on the main thread, when the video cannot be opened or holds no picture.</summary>
    public event Action<VideoTexturePlayer, string>? Failed;

    /// <summary>Opens <see cref="Source"/> in the background; <see cref="IsReady"/> turns true with the first picture in the texture.</summary>
    public void Open()
    {
        StopWorker();
        stopped = false;
        IsReady = false;
        errorRaised = false;
        Error = null;
        clock = 0;
        shown = -1;
        if (string.IsNullOrEmpty(Source))
        {
            RaiseError("no video address set");
            return;
        }
        worker = new Worker(Source, Loop);
    }

    public void Play()
    {
        if (stopped && Source is not null)
        {
            // Decoding ended with the stop; it starts again from the first picture.
            stopped = false;
            shown = -1;
            worker = new Worker(Source, Loop);
        }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops decoding and rewinds; the texture keeps the last picture until a later play brings the first one back.</summary>
    public void Stop()
    {
        IsPlaying = false;
        clock = 0;
        if (worker is null) return;
        StopWorker();
        stopped = true;
    }

    /// <summary>Restarts decoding from the first picture, which is shown as soon as it is decoded.</summary>
    public void Rewind()
    {
        clock = 0;
        if ((worker is null && !stopped) || Source is null) return;
        StopWorker();
        stopped = false;
        shown = -1;
        worker = new Worker(Source, Loop);
    }

    public void SetTrackVolume(int track, float volume) => trackVolumes[track] = volume;

    public float GetTrackVolume(int track) => trackVolumes.GetValueOrDefault(track, 1f);

    protected internal override void OnFrame()
    {
        var w = worker;
        if (w is null) return;
        if (w.Error is { } error)
        {
            RaiseError(error);
            return;
        }
        if (!IsReady)
        {
            if (!w.TryTake(out var first)) return;
            if (!MakeTexture(w.Width, w.Height, first)) { w.Give(first); return; }
            w.Give(first);
            shown = 0;
            IsReady = true;
            return;
        }
        if (shown < 0)
        {
            // Rewound: the first picture shows at once.
            if (!w.TryTake(out var again)) return;
            Upload(again);
            w.Give(again);
            shown = 0;
            return;
        }
        if (!IsPlaying) return;
        clock += RuntimeContext.Current.Time.DeltaTime;
        var due = (long)(clock * (w.FrameRate > 0 ? w.FrameRate : DefaultFrameRate));
        byte[]? latest = null;
        // Behind: skip pictures without uploading them.
        while (shown < due && w.TryTake(out var next))
        {
            if (latest is not null) w.Give(latest);
            latest = next;
            shown++;
        }
        if (latest is null) return;
        Upload(latest);
        w.Give(latest);
    }

    protected internal override void OnDestroyed()
    {
        StopWorker();
        Texture?.Destroy();
        Texture = null;
    }

    private bool MakeTexture(int width, int height, byte[] pixels)
    {
        if (Texture is { } old && (old.IsDestroyed || old.Width != width || old.Height != height))
        {
            old.Destroy();
            Texture = null;
        }
        try
        {
            Texture ??= Texture.Create(TextureFormat.RGBA32, width, height);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or NotSupportedException)
        {
            RaiseError(ex.Message);
            return false;
        }
        Texture.Name = Source ?? "";
        Texture.WrapMode = TextureWrapMode.Clamp;
        Upload(pixels);
        return true;
    }

    private void Upload(byte[] pixels)
    {
        if (Texture is { IsDestroyed: false } t) t.UploadRaw(pixels);
    }

    private void RaiseError(string message)
    {
        if (errorRaised) return;
        errorRaised = true;
        Error = message;
        Failed?.Invoke(this, message);
    }

    private void StopWorker()
    {
        worker?.Stop();
        worker = null;
    }

    /// <summary>Owns the decoder and the picture buffers of one run from the start of the video.</summary>
    private sealed class Worker
    {
        private readonly string url;
        private readonly bool loop;
        private readonly CancellationTokenSource cancel = new();
        private readonly ConcurrentQueue<byte[]> free = new();
        private readonly ConcurrentQueue<byte[]> filled = new();
        private readonly SemaphoreSlim freeCount = new(0);
        private readonly Thread thread;
        private readonly object decoderLock = new();
        private IVideoFrameDecoder? decoder;
        private volatile string? error;
        private bool loopStarted;

        public Worker(string url, bool loop)
        {
            this.url = url;
            this.loop = loop;
            thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
            thread.Start();
        }

        public int Width { get; private set; }
        public int Height { get; private set; }
        public double FrameRate { get; private set; }
        public string? Error => error;

        public bool TryTake(out byte[] frame) => filled.TryDequeue(out frame!);

        public void Give(byte[] frame)
        {
            free.Enqueue(frame);
            freeCount.Release();
        }

        public void Stop()
        {
            cancel.Cancel();
            lock (decoderLock) decoder?.Dispose();
            if (!thread.Join(TimeSpan.FromSeconds(3))) Log.Warning($"Video decoding of '{url}' did not stop in time");
        }

        private void Run()
        {
            try
            {
                if (!OpenDecoder()) return;
                var size = Width * Height * 4;
                for (var i = 0; i < PoolSize; i++) Give(new byte[size]);
                var picturesThisRun = 0;
                while (!cancel.IsCancellationRequested)
                {
                    freeCount.Wait(cancel.Token);
                    if (!free.TryDequeue(out var buffer)) continue;
                    if (decoder!.ReadFrame(buffer))
                    {
                        picturesThisRun++;
                        filled.Enqueue(buffer);
                        continue;
                    }
                    Give(buffer);
                    if (cancel.IsCancellationRequested) return;
                    if (picturesThisRun == 0 && !loopStarted)
                    {
                        error = "the video holds no picture";
                        return;
                    }
                    // A run that brought nothing would only spin.
                    if (!loop || picturesThisRun == 0) return;
                    picturesThisRun = 0;
                    loopStarted = true;
                    lock (decoderLock) decoder.Dispose();
                    if (!OpenDecoder()) return;
                }
            }
            catch (OperationCanceledException) { }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            finally
            {
                lock (decoderLock) decoder?.Dispose();
            }
        }

        private bool OpenDecoder()
        {
            IVideoFrameDecoder opened;
            try { opened = VideoDecoders.Open(url); }
            catch (Exception ex)
            {
                error = ex.Message;
                return false;
            }
            lock (decoderLock)
            {
                if (cancel.IsCancellationRequested)
                {
                    opened.Dispose();
                    return false;
                }
                if (Width > 0 && (opened.Width != Width || opened.Height != Height))
                {
                    opened.Dispose();
                    error = "the video changed size when it restarted";
                    return false;
                }
                decoder = opened;
            }
            Width = opened.Width;
            Height = opened.Height;
            FrameRate = opened.FrameRate;
            return true;
        }
    }
}
