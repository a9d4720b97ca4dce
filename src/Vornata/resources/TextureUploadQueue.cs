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

    private sealed class Pending(string? name, byte[]? bytes, Task<TextureData?>? decoding, Action<Texture?> onLoaded)
    {
        public readonly string? Name = name;
        public readonly byte[]? Bytes = bytes;
        public readonly Task<TextureData?>? Decoding = decoding;
        public readonly Action<Texture?> OnLoaded = onLoaded;
    }

    private TextureUploadQueue(RuntimeContext ctx) => ctx.Loop.AddPreFramePoller(Poll);

    public static TextureUploadQueue For(RuntimeContext ctx) => s_queues.GetValue(ctx, static c => new TextureUploadQueue(c));

    public int Count => _pending.Count;

    /// <summary>Takes the bytes over (they must stay unchanged) and starts decoding what the pool can decode.</summary>
    public void Add(string? name, byte[]? bytes, Action<Texture?> onLoaded)
    {
        Task<TextureData?>? decoding = null;
        if (bytes is { Length: >= 16 } && (TextureLoader.IsPng(bytes) || TextureLoader.IsJpeg(bytes)))
            decoding = Task.Run(() => TextureLoader.DecodePlatformImage(bytes));
        _pending.Enqueue(new Pending(name, bytes, decoding, onLoaded));
    }

    private void Poll()
    {
        var started = Stopwatch.GetTimestamp();
        var uploaded = 0;
        while (_pending.TryPeek(out var head))
        {
            // Later loads wait for earlier ones, so callbacks keep the order of the requests.
            if (head.Decoding is { IsCompleted: false }) return;
            if (uploaded > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs) return;
            _pending.Dequeue();
            uploaded++;
            Texture? texture;
            try
            {
                texture = head.Decoding is null
                    ? TextureLoader.Decode(head.Bytes)
                    : TextureLoader.UploadPlatformImage(head.Bytes, head.Decoding.Result);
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
