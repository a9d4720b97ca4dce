using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// Holds one cache-file read. Reads of at most 4 MiB borrow one array of the run, so the
/// data may be longer than <see cref="size"/> and is valid only until <see cref="Dispose"/>.
/// </summary>
public sealed class SharedReadBuffer : IDisposable
{
    internal const int SharedLimit = 4 * 1024 * 1024;
    private const int Step = 1024 * 1024;

    private sealed class Shared
    {
        public byte[]? array;
        public bool taken;
    }

    private static readonly ContextSlot<Shared> s_shared = new(static () => new Shared());

    private readonly Shared? shared;
    private bool holdsShared;

    public byte[]? data;
    public int size;

    public SharedReadBuffer(int requiredSize)
    {
        if (requiredSize < 0) return;
        size = requiredSize;
        var run = s_shared.Value;
        if (requiredSize > SharedLimit || run.taken)
        {
            data = new byte[requiredSize];
            return;
        }
        shared = run;
        run.taken = true;
        holdsShared = true;
        if (run.array is null || run.array.Length <= requiredSize)
            run.array = new byte[requiredSize <= Step ? Step : (int)(((long)requiredSize + Step - 1) / Step * Step)];
        data = run.array;
    }

    /// <summary>True while this buffer lends the shared array.</summary>
    public bool HoldsShared => holdsShared;

    public void Dispose()
    {
        if (!holdsShared) return;
        holdsShared = false;
        shared!.taken = false;
        data = null;
    }
}
