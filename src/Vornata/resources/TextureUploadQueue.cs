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
    public static double FrameBudgetMs { get; set; } = 4;

    private readonly Queue<Pending> _pending = new();

    /// <summary>The bytes, and for PNG and JPEG the image decoded from them (null when they do not decode).</summary>
    private readonly record struct Read(byte[]? Bytes, bool Platform, TextureData? Image);

    private sealed class Pending(string? name, Task<Read> reading, Action<Texture?> onLoaded)
    {
        public readonly string? Name = name;
        public readonly Task<Read> Reading = reading;
        public readonly Action<Texture?> OnLoaded = onLoaded;
    }

    private TextureUploadQueue(RuntimeContext ctx) => ctx.Loop.AddPreFramePoller(Poll);

    public static TextureUploadQueue For(RuntimeContext ctx) => s_queues.GetValue(ctx, static c => new TextureUploadQueue(c));

    public int Count => _pending.Count;

    /// <summary>Takes the bytes over (they must stay unchanged) and starts decoding what the pool can decode.</summary>
    public void Add(string? name, byte[]? bytes, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, IsPlatform(bytes) ? Task.Run(() => DecodeRead(bytes)) : Task.FromResult(new Read(bytes, false, null)), onLoaded));

    /// <summary>Reads the file on the pool as well; a file that cannot be read gives no texture, as a failed read does.</summary>
    public void AddFile(string? name, string path, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, Task.Run(() =>
        {
            byte[]? bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception) { bytes = null; }
            return IsPlatform(bytes) ? DecodeRead(bytes) : new Read(bytes, false, null);
        }), onLoaded));

    private static bool IsPlatform(byte[]? bytes) => bytes is { Length: >= 16 } && (TextureLoader.IsPng(bytes) || TextureLoader.IsJpeg(bytes));

    private static Read DecodeRead(byte[]? bytes) => new(bytes, true, TextureLoader.DecodePlatformImage(bytes));

    private void Poll()
    {
        var started = Stopwatch.GetTimestamp();
        var uploaded = 0;
        while (_pending.TryPeek(out var head))
        {
            // Later loads wait for earlier ones, so callbacks keep the order of the requests.
            if (!head.Reading.IsCompleted) return;
            if (uploaded > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs) return;
            _pending.Dequeue();
            uploaded++;
            Texture? texture;
            try
            {
                var read = head.Reading.Result;
                texture = read.Platform ? TextureLoader.UploadPlatformImage(read.Bytes, read.Image) : TextureLoader.Decode(read.Bytes);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Decoding texture '" + head.Name + "' failed");
                texture = null;
            }
            TextureLoader.Report(head.Name, texture, head.OnLoaded);
        }
    }
}
