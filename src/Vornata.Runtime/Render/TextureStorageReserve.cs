using System.Runtime.InteropServices;

namespace Vornata.Runtime.Render;

/// <summary>
/// A software GL driver keeps texture storage in the process's heap, and the first touch of fresh heap pages
/// (page faults, the kernel zeroing them) costs milliseconds on the thread that makes a full-HD texture.
/// A reserve is a block of the storage's size made on the main thread, touched on the pool, and freed just
/// before the texture takes its storage, so the allocator hands the driver pages that are already in.
/// </summary>
public sealed unsafe class TextureStorageReserve
{
    private const int PageSize = 4096;
    private byte* _block;
    private readonly nuint _length;

    private TextureStorageReserve(nuint length)
    {
        _length = length;
        _block = (byte*)NativeMemory.Alloc(length);
        var block = (nint)_block;
        Ready = Task.Run(() => Touch(block, length));
    }

    /// <summary>Done once every page of the block is in.</summary>
    public Task Ready { get; }

    /// <summary>
    /// A reserve for a <paramref name="width"/> x <paramref name="height"/> RGBA32 texture, or null where it
    /// would not help (no GL, a driver with its own memory, an allocator that cannot be told to keep pages).
    /// Main thread only: the block must come from the heap the driver allocates from.
    /// </summary>
    public static TextureStorageReserve? For(int width, int height)
    {
        if (width <= 0 || height <= 0 || !Worthwhile) return null;
        // The driver pads rows and columns to its 64-pixel tiles; the slack covers its own header and alignment.
        var length = (nuint)((long)Align(width) * Align(height) * 4 + 64 * 1024);
        return new TextureStorageReserve(length);
    }

    /// <summary>Frees the block so the next large allocation on this thread's heap reuses its pages.</summary>
    public void Release()
    {
        if (_block is null) return;
        // A reserve still being touched is given up rather than waited for: the main thread never blocks on it.
        if (!Ready.IsCompleted) { Ready.ContinueWith(_ => FreeNow(), TaskScheduler.Default); return; }
        FreeNow();
    }

    private void FreeNow()
    {
        var block = _block;
        _block = null;
        if (block is not null) NativeMemory.Free(block);
    }

    private static void Touch(nint block, nuint length)
    {
        var p = (byte*)block;
        for (nuint i = 0; i < length; i += PageSize) p[i] = 0;
    }

    private static int Align(int n) => (n + 63) & ~63;

    private static bool? s_worthwhile;

    private static bool Worthwhile => s_worthwhile ??= Decide();

    private static bool Decide()
    {
        if (!Gl.Loaded || !OperatingSystem.IsLinux()) return false;
        var renderer = Gl.GetString(Gl.RENDERER);
        if (!renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && !renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase))
            return false;
        try
        {
            // Blocks of a few megabytes stay in the heap instead of being mapped and unmapped one by one, and
            // freed storage (a reserve, or a chapter state's textures) stays in for the next pictures instead of going
            // back to the system one page at a time.
            return mallopt(M_MMAP_THRESHOLD, 64 << 20) == 1 && mallopt(M_TRIM_THRESHOLD, 64 << 20) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
