namespace Vornata.Player;

/// <summary>
/// Holds one cache-file read. Reads of at most 4 MiB borrow one process-wide array, so the
/// data may be longer than <see cref="size"/> and is valid only until <see cref="Dispose"/>.
/// </summary>
public sealed class SharedReadBuffer : IDisposable
{
    internal const int SharedLimit = 4 * 1024 * 1024;
    private const int Step = 1024 * 1024;

    private static byte[]? s_shared;
    private static bool s_sharedTaken;

    private bool holdsShared;

    public byte[]? data;
    public int size;

    public SharedReadBuffer(int requiredSize)
    {
        if (requiredSize < 0) return;
        size = requiredSize;
        if (requiredSize > SharedLimit || s_sharedTaken)
        {
            data = new byte[requiredSize];
            return;
        }
        s_sharedTaken = true;
        holdsShared = true;
        if (s_shared is null || s_shared.Length <= requiredSize)
            s_shared = new byte[requiredSize <= Step ? Step : (int)(((long)requiredSize + Step - 1) / Step * Step)];
        data = s_shared;
    }

    /// <summary>True while this buffer lends the shared array.</summary>
    public bool HoldsShared => holdsShared;

    public void Dispose()
    {
        if (!holdsShared) return;
        holdsShared = false;
        s_sharedTaken = false;
        data = null;
    }

    /// <summary>Forgets the shared array and its lender; tests start from a clean slate.</summary>
    internal static void Reset()
    {
        s_shared = null;
        s_sharedTaken = false;
    }
}
