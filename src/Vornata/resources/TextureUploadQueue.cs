using System.Buffers;
using System.Diagnostics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Texture loads whose PNG and JPEG decoding runs on the thread pool. The main thread only uploads, at the
/// start of a frame, as many finished images as fit the frame's budget (at least one), and reports each
/// load exactly once, in the order the loads were asked for.
/// </summary>
public sealed class TextureUploadQueue
{
    /// <summary>Main-thread time a frame may spend on uploads once the first of the frame is done.</summary>
    public double FrameBudgetMs { get; set; } = 4;

    /// <summary>
    /// Pixel bytes a frame may upload once its first band is done. The driver may copy the pixels only when
    /// the frame is presented, so the clock alone would let one frame take a whole picture.
    /// </summary>
    public int FrameBudgetBytes { get; set; } = 2 << 20;

    /// <summary>
    /// True while a loading screen covers the stage. No frame the reader watches can then be held up by a
    /// picture, so each goes up whole, storage and rows in one frame, within <see cref="CoveredFrameBudgetMs"/>.
    /// </summary>
    public bool StageCovered { get; set; }

    /// <summary>Main-thread time a frame may spend on uploads while the stage is covered: well inside a 60 Hz frame.</summary>
    public double CoveredFrameBudgetMs { get; set; } = 12;

    private readonly Queue<Pending> _pending = new();

    // A quarter of the cores, three at most: the thread that draws and the GL driver's own threads keep the rest.
    private static readonly TaskScheduler s_decoders =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount / 4, 1, 3)).ConcurrentScheduler;

    private static Task<Read> Start(Func<Read> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_decoders);

    /// <summary>
    /// The bytes of anything but PNG and JPEG, which the main thread decodes; for PNG and JPEG the image decoded
    /// on the pool (null when they do not decode or decode to a stand-in).
    /// </summary>
    private readonly record struct Read(byte[]? Bytes, bool Platform, RgbaPixels? Image);

    private sealed class Pending(string? name, Task<Read> reading, Action<Texture?> onLoaded)
    {
        public readonly string? Name = name;
        public readonly Task<Read> Reading = reading;
        public readonly Action<Texture?> OnLoaded = onLoaded;
        // A platform image goes up a few rows at a time, possibly over several frames.
        public Texture? Texture;
        public int RowsDone;
        // Pages for the texture's storage, made ready on the pool while earlier pictures go up.
        public TextureStorageReserve? Reserve;
        public bool Reserved;
    }

    /// <summary>Rows of a picture uploaded between two looks at the clock.</summary>
    private const int RowsPerStep = 64;

    /// <summary>A queue whose uploads run at the start of each of the loop's frames.</summary>
    public TextureUploadQueue(FrameLoop loop) => loop.AddPreFramePoller(Poll);

    /// <summary>Takes the bytes over (they must stay unchanged) and starts decoding what the pool can decode.</summary>
    internal void Add(string? name, byte[]? bytes, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, IsPlatform(bytes) ? Start(() => DecodeRead(bytes)) : Task.FromResult(new Read(bytes, false, null)), onLoaded));

    /// <summary>Reads the file on the pool as well; a file that cannot be read gives no texture, as a failed read does.</summary>
    internal void AddFile(string? name, string path, Action<Texture?> onLoaded) =>
        _pending.Enqueue(new Pending(name, Start(() => ReadFile(path)), onLoaded));

    // A full-HD file is megabytes: it is read into a pooled array rather than a new one for each load.
    private static Read ReadFile(string path)
    {
        byte[]? rented = null;
        try
        {
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            if (length > Array.MaxLength) return new Read(null, false, null);
            rented = ArrayPool<byte>.Shared.Rent((int)length);
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(file, rented.AsSpan(read, (int)length - read), read);
                if (n <= 0) break;
                read += n;
            }
            // The PNG and JPEG decoders take an array longer than the file, with zeros past its end so that the
            // tail of an earlier file cannot pass for the rest of a cut one; the others get one of its exact size.
            rented.AsSpan(read).Clear();
            return read >= 16 && IsPlatform(rented) ? DecodeRead(rented) : new Read(rented[..read], false, null);
        }
        catch (Exception) { return new Read(null, false, null); }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool IsPlatform(byte[]? bytes) => bytes is { Length: >= 16 } && (TextureLoader.IsPng(bytes) || TextureLoader.IsJpeg(bytes));

    private static Read DecodeRead(byte[]? bytes)
    {
        var image = TextureLoader.DecodePlatformPixels(bytes);
        if (TextureLoader.IsPlaceholder(bytes, image))
        {
            image?.Dispose();
            image = null;
        }
        return new Read(null, true, image);
    }

    private void Reserve()
    {
        var ahead = 0;
        foreach (var p in _pending)
        {
            if (ahead++ == ReserveAhead) break;
            ReserveFor(p);
        }
    }

    /// <summary>Starts getting the pages of a decoded picture's storage ready; true when it just did.</summary>
    private bool ReserveFor(Pending p)
    {
        if (p.Reserved || !p.Reading.IsCompletedSuccessfully) return false;
        p.Reserved = true;
        if (p.Reading.Result.Image is { } image && IsLarge(image)) p.Reserve = TextureStorageReserve.For(image.Width, image.Height);
        return p.Reserve is not null;
    }

    // A storage of a frame's bytes or more costs the frame noticeably (a software driver clears it); smaller ones
    // are made, filled and reported alongside others. Behind a loading screen none is large: the storage's page
    // faults then cost less than the frames a reserve and a frame of its own would take.
    private bool IsLarge(RgbaPixels image) => (long)image.Width * image.Height * 4 >= FrameBudgetBytes && !StageCovered;

    /// <summary>Decoded and waiting for the main thread: loads whose reading has finished.</summary>
    internal int DecodedCount => _pending.Count(p => p.Reading.IsCompleted);

    private bool OverBudget(long started, int steps, long bytes) =>
        steps > 0 && (StageCovered
            ? Stopwatch.GetElapsedTime(started).TotalMilliseconds >= CoveredFrameBudgetMs
            : bytes >= FrameBudgetBytes || Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs);

    /// <summary>Main-thread milliseconds the last frame's uploads and reports took.</summary>
    public double LastPollMs { get; private set; }

    private void Poll()
    {
        var started = Stopwatch.GetTimestamp();
        try { Upload(started); }
        finally { LastPollMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds; }
    }

    /// <summary>Decoded pictures this far ahead of the one going up get their storage's pages ready.</summary>
    private const int ReserveAhead = 2;

    private void Upload(long started)
    {
        Reserve();
        var steps = 0;
        long bytes = 0;
        while (_pending.TryPeek(out var head))
        {
            // Later loads wait for earlier ones, so callbacks keep the order of the requests.
            if (!head.Reading.IsCompleted || OverBudget(started, steps, bytes)) return;
            if (head.Texture is null && (ReserveFor(head) || head.Reserve is { Ready.IsCompleted: false })) return;
            Texture? texture;
            try
            {
                var read = head.Reading.Result;
                if (!read.Platform) texture = TextureLoader.Decode(read.Bytes);
                else
                {
                    if (head.Texture is null && read.Image is { } image)
                    {
                        // A large storage is made in a frame of its own, its rows from the next.
                        var large = IsLarge(image);
                        if (large && steps > 0) return;
                        if ((texture = head.Texture = TextureLoader.CreateForRows(image)) is not null)
                        {
                            texture.AllocateRows(head.Reserve);
                            if (large) return;
                            steps++;
                        }
                    }
                    texture = head.Texture;
                    var height = read.Image?.Height ?? 0;
                    while (texture is not null && head.RowsDone < height)
                    {
                        if (OverBudget(started, steps, bytes)) return;
                        var count = Math.Min(RowsPerStep, height - head.RowsDone);
                        texture.UploadRows(read.Image!.Pixels, head.RowsDone, count);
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
            head.Reserve?.Release();
            steps++;
            _pending.Dequeue();
            if (head.Reading.IsCompletedSuccessfully) head.Reading.Result.Image?.Dispose();
            TextureLoader.Report(head.Name, texture, head.OnLoaded);
        }
    }
}
