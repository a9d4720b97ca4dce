using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Texture loads whose PNG and JPEG decoding runs on the thread pool. The main thread only uploads, at the
/// start of a frame, as many finished images as fit the frame's budget (at least one), and reports each
/// load exactly once, in the order the loads were asked for.
/// </summary>
internal sealed class TextureUploadQueue
{
    private static readonly ConditionalWeakTable<RuntimeContext, TextureUploadQueue> s_queues = new();

    /// <summary>Main-thread time a frame may spend on uploads once the first of the frame is done.</summary>
    public static double FrameBudgetMs { get => s_frameBudgetMs.Value; set => s_frameBudgetMs.Value = value; }

    private static readonly ContextSlot<double> s_frameBudgetMs = new(static () => 4);

    /// <summary>
    /// Pixel bytes a frame may upload once its first band is done. The driver may copy the pixels only when
    /// the frame is presented, so the clock alone would let one frame take a whole picture.
    /// </summary>
    public static int FrameBudgetBytes { get => s_frameBudgetBytes.Value; set => s_frameBudgetBytes.Value = value; }

    private static readonly ContextSlot<int> s_frameBudgetBytes = new(static () => 2 << 20);

    private readonly Queue<Pending> _pending = new();

    // Half the cores at most, so the decoders never crowd out the thread that draws.
    private static readonly TaskScheduler s_decoders =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    private static Task<Read> Start(Func<Read> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_decoders);

    /// <summary>The bytes, and for PNG and JPEG the image decoded from them (null when they do not decode).</summary>
    private readonly record struct Read(byte[]? Bytes, bool Platform, TextureData? Image);

    private sealed class Pending(string? name, Task<Read> reading, Action<Texture?> onLoaded)
    {
        public readonly string? Name = name;
        public readonly Task<Read> Reading = reading;
        public readonly Action<Texture?> OnLoaded = onLoaded;
        // A platform image goes up a few rows at a time, possibly over several frames.
        public Texture? Texture;
        public int RowsDone;
    }

    /// <summary>Rows of a picture uploaded between two looks at the clock.</summary>
    private const int RowsPerStep = 64;

    private TextureUploadQueue(RuntimeContext ctx) => ctx.Loop.AddPreFramePoller(Poll);

    public static TextureUploadQueue For(RuntimeContext ctx) => s_queues.GetValue(ctx, static c => new TextureUploadQueue(c));

    /// <summary>Takes the bytes over (they must stay unchanged) and starts decoding what the pool can decode.</summary>
    public void Add(string? name, byte[]? bytes, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, IsPlatform(bytes) ? Start(() => DecodeRead(bytes)) : Task.FromResult(new Read(bytes, false, null)), onLoaded));

    /// <summary>Reads the file on the pool as well; a file that cannot be read gives no texture, as a failed read does.</summary>
    public void AddFile(string? name, string path, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, Start(() =>
        {
            byte[]? bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception) { bytes = null; }
            return IsPlatform(bytes) ? DecodeRead(bytes) : new Read(bytes, false, null);
        }), onLoaded));

    private static bool IsPlatform(byte[]? bytes) => bytes is { Length: >= 16 } && (TextureLoader.IsPng(bytes) || TextureLoader.IsJpeg(bytes));

    private static Read DecodeRead(byte[]? bytes) => new(bytes, true, TextureLoader.DecodePlatformImage(bytes));

    private static bool OverBudget(long started, int steps, long bytes) =>
        steps > 0 && (bytes >= FrameBudgetBytes || Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs);

    private void Poll()
    {
        var started = Stopwatch.GetTimestamp();
        var steps = 0;
        long bytes = 0;
        while (_pending.TryPeek(out var head))
        {
            // Later loads wait for earlier ones, so callbacks keep the order of the requests.
            if (!head.Reading.IsCompleted || OverBudget(started, steps, bytes)) return;
            Texture? texture;
            try
            {
                var read = head.Reading.Result;
                if (!read.Platform) texture = TextureLoader.Decode(read.Bytes);
                else
                {
                    texture = head.Texture ??= TextureLoader.CreateForRows(read.Bytes, read.Image);
                    var height = read.Image?.Height ?? 0;
                    while (texture is not null && head.RowsDone < height)
                    {
                        if (OverBudget(started, steps, bytes)) return;
                        var count = Math.Min(RowsPerStep, height - head.RowsDone);
                        texture.UploadRows(read.Image!.Data, head.RowsDone, count);
                        head.RowsDone += count;
                        bytes += (long)count * texture.Width * 4;
                        steps++;
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Decoding texture '" + head.Name + "' failed");
                head.Texture?.Destroy();
                texture = null;
            }
            steps++;
            _pending.Dequeue();
            TextureLoader.Report(head.Name, texture, head.OnLoaded);
        }
    }
}
