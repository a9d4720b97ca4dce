using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// Decoding that runs on the thread pool, its results reported on the main thread at the start of a later frame:
/// each exactly once, in the order the work was added, whatever order the pool finishes it in.
/// </summary>
public sealed class PoolResultQueue
{
    /// <summary>
    /// The queue of the current provider's background decoding: chapter data and in-memory sounds decode through
    /// it. Without one they decode and report before the provider returns (headless runs and tests).
    /// </summary>
    internal static PoolResultQueue? Active => ResourceProvider.provider?.Decoding?.Results;

    private readonly Queue<(Task Work, Action Report)> _pending = new();

    /// <summary>A queue whose results are reported at the start of the loop's frames.</summary>
    public PoolResultQueue(FrameLoop loop)
    {
        loop.AddPreFramePoller(Poll);
        // The frames that take results up do not wait out the frame rate.
        loop.AddInFlightCheck(() => _pending.Count > 0);
    }

    /// <summary>Runs <paramref name="work"/> on the pool; a fault in it reports the default.</summary>
    internal void Add<T>(Func<T> work, Action<T?> onDone)
    {
        var task = Task.Run(work);
        _pending.Enqueue((task, () => onDone(task.IsCompletedSuccessfully ? task.Result : default)));
    }

    /// <summary>
    /// Where the current provider would only read a file for <paramref name="name"/>, reads and decodes it on the
    /// pool (a missing or unreadable file decodes as null) and answers true; otherwise false, and nothing is started.
    /// </summary>
    internal static bool TryReadOnPool<T>(string? name, Func<byte[]?, T?> decode, Action<T?> onDone)
    {
        if (ResourceProvider.provider is not { Decoding.Results: { } queue } provider || string.IsNullOrEmpty(name)
            || !provider.TryGetPlainFile(name, out var path))
            return false;
        queue.Add(() => decode(path is null ? null : ReadFile(path)), onDone);
        return true;
    }

    /// <summary>
    /// With the queue in use and bytes to decode: copies the provider's <paramref name="size"/> bytes (the array
    /// may be lent for the call only), releases them and decodes the copy on the pool, answering true.
    /// </summary>
    internal static bool TryDecodeOnPool<T>(byte[]? data, int size, Action? release, Func<byte[], T?> decode, Action<T?> onDone)
    {
        if (data is null || Active is not { } queue) return false;
        byte[] copy;
        try { copy = data.AsSpan(0, Math.Clamp(size, 0, data.Length)).ToArray(); }
        finally { release?.Invoke(); }
        queue.Add(() => decode(copy), onDone);
        return true;
    }

    private static byte[]? ReadFile(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    internal int Count => _pending.Count;

    private void Poll()
    {
        // Taken off first: a report that throws is not repeated, and the later ones come in the next frame.
        while (_pending.TryPeek(out var head) && head.Work.IsCompleted) _pending.Dequeue().Report();
    }
}
