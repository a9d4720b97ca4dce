using System.Collections.Concurrent;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Runtime.Video;

/// <summary>
/// Plays a video file or address into a texture, and its sound track straight into the mixer. A
/// background thread decodes a few pictures ahead and another the sound; the per-frame callback
/// uploads the picture due on the main thread. With sound, the sound heard is the clock: a picture
/// shows once the sound has reached its time, so the two never drift apart, and a looping video's
/// pictures wait for, or catch up with, the sound's pass. Without sound (or after it ended) the
/// frame time is the clock. Frames are only available as <see cref="Texture"/>.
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

    /// <summary>What opens <see cref="Source"/>; read when decoding starts.</summary>
    public VideoDecoders Decoders { get; init; } = VideoDecoders.Platform;

    /// <summary>Local path or "http://" / "https://" address, read by <see cref="Open"/>.</summary>
    public string? Source { get; set; }
    public bool Loop { get; set; }
    public bool IsReady { get; private set; }
    public bool IsPlaying { get; private set; }
    public Texture? Texture { get; private set; }
    public int Width => Texture?.Width ?? 0;
    public int Height => Texture?.Height ?? 0;

    /// <summary>Seconds played: of the sound within its pass while it plays, else of the frame clock since the start.</summary>
    public double Time => clock;

    /// <summary>The sound of the open video in the mixer; null before an open, and ended at once for a video without sound.</summary>
    public PcmStream? Sound => worker?.Sound;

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
        StartWorker();
    }

    public void Play()
    {
        if (stopped && Source is not null)
        {
            // Decoding ended with the stop; it starts again from the first picture.
            stopped = false;
            shown = -1;
            StartWorker();
        }
        IsPlaying = true;
        // At once, not at the next frame: the mixer may run before it.
        if (worker is not null) worker.Sound.Paused = false;
    }

    public void Pause()
    {
        IsPlaying = false;
        if (worker is not null) worker.Sound.Paused = true;
    }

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
        StartWorker();
    }

    /// <summary>Track 0 is the sound track that plays; it goes straight to the output at this volume.</summary>
    public void SetTrackVolume(int track, float volume)
    {
        trackVolumes[track] = volume;
        if (track == 0 && worker is not null) worker.Sound.Volume = volume;
    }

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
            if (!MakeTexture(w.Width, w.Height, first.Pixels)) { w.Give(first); return; }
            w.Give(first);
            shown = 0;
            IsReady = true;
            return;
        }
        if (shown < 0)
        {
            // Rewound: the first picture shows at once.
            if (!w.TryTake(out var again)) return;
            Upload(again.Pixels);
            w.Give(again);
            shown = 0;
            return;
        }
        if (!IsPlaying) return;
        var rate = w.FrameRate > 0 ? w.FrameRate : DefaultFrameRate;
        // With sound: the pass it plays and the picture of its time in that pass; pictures of a pass the
        // sound has left are late, those of a pass it has not reached wait. Without: the picture of the run.
        var bySound = !w.Sound.Finished;
        var soundPass = 0;
        long due;
        if (bySound)
        {
            var (pass, frames) = w.Sound.Position;
            soundPass = pass;
            clock = Math.Max(0, frames - AudioSystem.Current.LatencyFrames) / (double)AudioSystem.OutputRate;
        }
        else clock += RuntimeContext.Current.Time.DeltaTime;
        due = (long)(clock * rate + 1e-6);
        bool IsDue(in Picture p) => bySound ? p.Pass < soundPass || (p.Pass == soundPass && p.Index <= due) : p.Sequence <= due;
        Picture? latest = null;
        // Behind: skip pictures without uploading them.
        while (w.TryPeek(out var next) && IsDue(next) && w.TryTake(out next))
        {
            if (latest is { } skipped) w.Give(skipped);
            latest = next;
            shown++;
        }
        if (latest is not { } picture) return;
        Upload(picture.Pixels);
        w.Give(picture);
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

    private void StartWorker()
    {
        worker = new Worker(Source!, Loop, Decoders, AudioSystem.Current);
        worker.Sound.Volume = GetTrackVolume(0);
        worker.Sound.Paused = !IsPlaying;
    }

    private void StopWorker()
    {
        worker?.Stop();
        worker = null;
    }

    /// <summary>A decoded picture: its pass through a looping video, its place in that pass and in the whole run.</summary>
    private readonly record struct Picture(byte[] Pixels, int Pass, long Index, long Sequence);

    /// <summary>Owns the decoders, the picture buffers and the sound stream of one run from the start of the video.</summary>
    private sealed class Worker
    {
        private const int SoundChunkFrames = 1024;
        /// <summary>A minute of a looping video's sound is kept for its later passes (about 23 MB).</summary>
        private const long MaxKeptSoundFrames = 60L * AudioSystem.OutputRate;
        private readonly string url;
        private readonly bool loop;
        private readonly VideoDecoders decoders;
        private readonly CancellationTokenSource cancel = new();
        private readonly ConcurrentQueue<byte[]> free = new();
        private readonly ConcurrentQueue<Picture> filled = new();
        private readonly SemaphoreSlim freeCount = new(0);
        private readonly Thread thread;
        private Thread? soundThread;
        private readonly object decoderLock = new();
        private IVideoFrameDecoder? decoder;
        private readonly List<IVideoSoundDecoder> soundDecoders = new();
        private volatile string? error;
        private bool loopStarted;

        public Worker(string url, bool loop, VideoDecoders decoders, AudioSystem audio)
        {
            this.url = url;
            this.loop = loop;
            this.decoders = decoders;
            Sound = new PcmStream();
            Sound.Attach(audio);
            thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
            thread.Start();
        }

        public int Width { get; private set; }
        public int Height { get; private set; }
        public double FrameRate { get; private set; }
        public string? Error => error;
        public PcmStream Sound { get; }

        public bool TryPeek(out Picture picture) => filled.TryPeek(out picture);

        public bool TryTake(out Picture picture) => filled.TryDequeue(out picture);

        public void Give(Picture picture) => Give(picture.Pixels);

        private void Give(byte[] frame)
        {
            free.Enqueue(frame);
            freeCount.Release();
        }

        public void Stop()
        {
            cancel.Cancel();
            Sound.Dispose();
            lock (decoderLock)
            {
                decoder?.Dispose();
                foreach (var d in soundDecoders) d.Dispose();
            }
            if (!thread.Join(TimeSpan.FromSeconds(3))) Log.Warning($"Video decoding of '{url}' did not stop in time");
            if (soundThread is not null && !soundThread.Join(TimeSpan.FromSeconds(3))) Log.Warning($"Sound decoding of '{url}' did not stop in time");
        }

        private void Run()
        {
            try
            {
                if (!OpenDecoder())
                {
                    Sound.End();
                    return;
                }
                StartSound(decoder!.HasSound);
                var size = Width * Height * 4;
                for (var i = 0; i < PoolSize; i++) Give(new byte[size]);
                var picturesThisRun = 0;
                var pass = 0;
                long sequence = 0;
                while (!cancel.IsCancellationRequested)
                {
                    freeCount.Wait(cancel.Token);
                    if (!free.TryDequeue(out var buffer)) continue;
                    if (decoder!.ReadFrame(buffer))
                    {
                        filled.Enqueue(new Picture(buffer, pass, picturesThisRun, sequence++));
                        picturesThisRun++;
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
                    pass++;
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

        private void StartSound(bool hasSound)
        {
            if (!hasSound)
            {
                Sound.End();
                return;
            }
            soundThread = new Thread(RunSound) { IsBackground = true, Name = "video sound decode" };
            soundThread.Start();
        }

        /// <summary>
        /// Decodes the sound track into the stream. A looping video's sound is kept as it is decoded and
        /// every later pass plays from memory, without a new decoder and its start-up gap at the seam;
        /// a sound too long to keep is decoded again each pass, the next decoder opened a pass ahead.
        /// </summary>
        private void RunSound()
        {
            var chunk = new float[SoundChunkFrames * AudioSystem.OutputChannels];
            try
            {
                var current = OpenSoundDecoder();
                if (current is null) return;
                var kept = loop ? new List<float[]>() : null;
                long keptFrames = 0;
                IVideoSoundDecoder? next = null;
                while (current is not null)
                {
                    long framesThisPass = 0;
                    int n;
                    while ((n = current.Read(chunk)) > 0)
                    {
                        var samples = chunk.AsSpan(0, n * AudioSystem.OutputChannels);
                        if (!Sound.Write(samples, cancel.Token)) return;
                        framesThisPass += n;
                        if (kept is null) continue;
                        keptFrames += n;
                        if (keptFrames <= MaxKeptSoundFrames) kept.Add(samples.ToArray());
                        else
                        {
                            kept = null;
                            next = OpenSoundDecoder();
                        }
                    }
                    CloseSoundDecoder(current);
                    // A pass that brought nothing would only spin.
                    if (!loop || framesThisPass == 0 || cancel.IsCancellationRequested) return;
                    if (kept is not null)
                    {
                        while (true)
                        {
                            Sound.BeginPass();
                            foreach (var block in kept)
                                if (!Sound.Write(block, cancel.Token)) return;
                        }
                    }
                    Sound.BeginPass();
                    current = next ?? OpenSoundDecoder();
                    next = current is null ? null : OpenSoundDecoder();
                }
            }
            catch (Exception ex)
            {
                Log.Warning($"The sound of '{url}' stopped: {ex.Message}");
            }
            finally
            {
                Sound.End();
                lock (decoderLock)
                {
                    foreach (var d in soundDecoders) d.Dispose();
                    soundDecoders.Clear();
                }
            }
        }

        private IVideoSoundDecoder? OpenSoundDecoder()
        {
            IVideoSoundDecoder opened;
            try { opened = decoders.OpenSound(url); }
            catch (Exception ex)
            {
                Log.Warning($"The sound of '{url}' cannot be played: {ex.Message}");
                return null;
            }
            lock (decoderLock)
            {
                if (cancel.IsCancellationRequested)
                {
                    opened.Dispose();
                    return null;
                }
                soundDecoders.Add(opened);
            }
            return opened;
        }

        private void CloseSoundDecoder(IVideoSoundDecoder decoder)
        {
            lock (decoderLock) soundDecoders.Remove(decoder);
            decoder.Dispose();
        }

        private bool OpenDecoder()
        {
            IVideoFrameDecoder opened;
            try { opened = decoders.Open(url); }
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
