using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Vornata.Player;

/// <summary>
/// The system's own object format: a 14-byte header (signature, version, compression, body length,
/// body CRC-32) and a body holding the type table, the string pool and the root value.
/// </summary>
public static class BinarySerializer
{
    private static readonly byte[] Signature = "TBSD"u8.ToArray();
    private const byte Version = 2;
    private const int HeaderLength = 14;
    private const int InflateChunk = 65535;
    // Stored bodies shrink by a few times; a body claiming more than this per compressed byte is a bomb.
    private const long MaxInflateRatio = 256;
    private const int InflateSlack = 4096;
    internal const int MaxRecordTypes = 127;

    /// <summary>The stored object, or null when it needs more than 127 record types or cannot be compressed.</summary>
    public static byte[]? Serialize<T>(T value, SerializeOptions? options = null)
    {
        options ??= new SerializeOptions();
        // A large zlib body is deflated piece by piece on the pool while the rest is still being written.
        var pieces = options.compression == SerializerCompression.Zlib ? new ZlibPieces() : null;
        var writer = pieces is null ? new ObjectWriter(options) : new ObjectWriter(options, pieces.Progress, ZlibPiece);
        writer.PopulateStringPool(value);
        if (writer.TypeCount > MaxRecordTypes) return null;
        writer.WriteBody(value);

        var body = writer.Body;
        var checksum = Crc32.HashToUInt32(body);
        byte[]? result;
        switch (options.compression)
        {
            case SerializerCompression.None:
                result = new byte[HeaderLength + body.Count];
                body.AsSpan().CopyTo(result.AsSpan(HeaderLength));
                break;
            case SerializerCompression.Deflate:
                result = Deflate(body);
                break;
            case SerializerCompression.Zlib:
                result = pieces!.Finish(body);
                break;
            default:
                return null;
        }
        if (result is null) return null;
        writer.ReturnBuffers();

        Signature.CopyTo(result, 0);
        result[4] = Version;
        result[5] = (byte)options.compression;
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(6), body.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(10), checksum);
        return result;
    }

    // The compressors write behind room left for the header, which the caller fills in.
    private static byte[] Deflate(ReadOnlySpan<byte> body)
    {
        using var output = new MemoryStream(body.Length / 2 + 64);
        output.Position = HeaderLength;
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    private static byte[] ZlibWhole(ReadOnlySpan<byte> body)
    {
        using var output = new MemoryStream(body.Length / 2 + 64);
        output.Position = HeaderLength;
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(body);
        return output.ToArray();
    }

    // Bodies longer than one piece (whole chapters, big saves) are deflated in independent pieces and joined
    // into one zlib stream: every piece but the last ends on a sync flush, so the joined blocks read as one stream.
    private const int ZlibPiece = 16 * 1024;
    private const int ZlibTailPiece = 4 * 1024;

    /// <summary>
    /// The zlib body of one write: every finished 16 KiB piece goes to the pool as soon as it is written,
    /// so deflating keeps pace with writing; the writing thread deflates the tail, and every piece the pool has
    /// not begun yet, so a busy pool cannot hold the write up.
    /// </summary>
    private sealed class ZlibPieces
    {
        private readonly List<Lazy<Piece>> _started = new();
        private int _handedOut;

        private readonly record struct Piece(byte[] Data, int Count, uint Adler, int Length);

        /// <summary>Starts the pieces the written length has finished; returns the length that finishes the next one.</summary>
        public int Progress(byte[] buffer, int length)
        {
            while (_handedOut + ZlibPiece <= length) Start(buffer, ZlibPiece);
            return _handedOut + ZlibPiece;
        }

        private void Start(byte[] buffer, int length)
        {
            var start = _handedOut;
            // Whoever asks first deflates the piece; the other gets it, or the failure, from the lazy value.
            var piece = new Lazy<Piece>(() => DeflatePiece(buffer, start, length, last: false), LazyThreadSafetyMode.ExecutionAndPublication);
            _started.Add(piece);
            ThreadPool.UnsafeQueueUserWorkItem(static p =>
            {
                try { _ = p.Value; }
                catch (Exception) { } // the writing thread meets it again and gives up on compression
            }, piece, preferLocal: false);
            _handedOut += length;
        }

        /// <summary>The compressed body behind room for the header, or null when the compressor failed.</summary>
        public byte[]? Finish(ArraySegment<byte> body)
        {
            try
            {
                if (_started.Count == 0 && body.Count <= ZlibPiece) return ZlibWhole(body);
                // The last writes may have passed a piece's end without the writer noticing. The tail keeps at
                // least one byte: a deflater given nothing writes no final block, and the stream needs one.
                Progress(body.Array!, body.Count - 1);
                // What is left is cut finer, so the writing thread does not wait long for one last piece.
                while (body.Count - _handedOut > ZlibTailPiece) Start(body.Array!, ZlibTailPiece);
                var tail = DeflatePiece(body.Array!, body.Offset + _handedOut, body.Count - _handedOut, last: true);
                var total = HeaderLength + 2 + tail.Count + 4;
                uint adler = 1;
                foreach (var lazy in _started)
                {
                    var piece = lazy.Value;
                    total += piece.Count;
                    adler = CombineAdler32(adler, piece.Adler, piece.Length);
                }
                adler = CombineAdler32(adler, tail.Adler, tail.Length);

                var result = new byte[total];
                // The header ZLibStream writes at the optimal level: deflate, 32 KiB window, default compression.
                result[HeaderLength] = 0x78;
                result[HeaderLength + 1] = 0x9C;
                var at = HeaderLength + 2;
                foreach (var lazy in _started) at += Append(result, at, lazy.Value);
                at += Append(result, at, tail);
                BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at), adler);
                return result;
            }
            catch (Exception)
            {
                return null;
            }
        }

        private static int Append(byte[] result, int at, Piece piece)
        {
            piece.Data.AsSpan(0, piece.Count).CopyTo(result.AsSpan(at));
            return piece.Count;
        }

        private static Piece DeflatePiece(byte[] buffer, int start, int length, bool last)
        {
            var output = new MemoryStream(length / 2 + 64);
            var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true);
            deflate.Write(buffer, start, length);
            deflate.Flush();
            var flushed = (int)output.Length;
            deflate.Dispose();
            return new Piece(output.GetBuffer(), last ? (int)output.Length : flushed, Adler32(buffer.AsSpan(start, length)), length);
        }
    }

    private const uint AdlerMod = 65521;

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        // 5552 bytes is the longest run whose sums cannot overflow 32 bits before the modulo.
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            var run = Math.Min(data.Length, 5552);
            foreach (var x in data[..run])
            {
                a += x;
                b += a;
            }
            a %= AdlerMod;
            b %= AdlerMod;
            data = data[run..];
        }
        return b << 16 | a;
    }

    /// <summary>The Adler-32 of two runs joined, from the checksum of each and the length of the second.</summary>
    internal static uint CombineAdler32(uint first, uint second, int secondLength)
    {
        var rem = (uint)(secondLength % AdlerMod);
        var a = (first & 0xFFFF) + (second & 0xFFFF) + AdlerMod - 1;
        var b = (uint)((ulong)rem * (first & 0xFFFF) % AdlerMod) + (first >> 16) + (second >> 16) + AdlerMod - rem;
        a %= AdlerMod;
        b %= AdlerMod;
        return b << 16 | a;
    }

    /// <summary>The root of the expected type, or null. Truncated or corrupt bodies raise an error.</summary>
    public static T? Deserialize<T>(byte[]? bytes, DeserializeOptions? options = null)
    {
        if (bytes is null) return default;
        using var stream = CreateReadStream(bytes, options);
        if (stream is null) return default;

        var reader = new ObjectReader(stream, options);
        reader.ReadTypeTable();
        if (reader.TypeCount > MaxRecordTypes)
        {
            LogError(options, $"unimplemented extended types {reader.TypeCount} > 127\n");
            return default;
        }
        reader.ReadStringPool();
        var root = reader.ReadObject(ValueShape.Of(typeof(T)));
        if (root is null) return default;
        if (root is T typed) return typed;
        if (ValueShape.Of(typeof(T)).TryFit(root, out var fitted) && fitted is T widened) return widened;
        LogError(options, "Invalid cast: " + root.GetType().Name + " to " + typeof(T).Name);
        return default;
    }

    /// <summary>
    /// The root as a plain tree: records are string-keyed maps with "$type", lists are lists of values,
    /// maps are maps from value to value. No limit on the number of record types.
    /// </summary>
    public static object? Deserialize(byte[]? bytes, DeserializeOptions? options = null)
    {
        if (bytes is null) return null;
        using var stream = CreateReadStream(bytes, options);
        if (stream is null) return null;
        var reader = new ObjectReader(stream, options);
        reader.ReadTypeTable();
        reader.ReadStringPool();
        return reader.ReadUntyped();
    }

    /// <summary>Checks the header and gives a reader at the first byte of the uncompressed body, or null after a message.</summary>
    internal static SerializerReader? CreateReadStream(byte[] bytes, DeserializeOptions? options)
    {
        if (bytes.Length < Signature.Length + 4 || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            LogError(options, "unsupported format");
            return null;
        }
        var version = bytes[4];
        if (version == 0 || version > Version)
        {
            LogError(options, $"unsupported version {version}");
            return null;
        }
        if (version == 1) return new SerializerReader(bytes, 5, bytes.Length - 5);

        // The checksum is not compared: files on the device carry their own checksum.
        var header = new SerializerReader(bytes, 5, bytes.Length - 5);
        var compression = header.ReadByte();
        var declared = header.ReadInt32();
        header.ReadInt32();

        switch (compression)
        {
            case (byte)SerializerCompression.None:
                return new SerializerReader(bytes, HeaderLength, bytes.Length - HeaderLength);
            case (byte)SerializerCompression.Zlib:
            case (byte)SerializerCompression.Deflate:
                // The declared body length bounds the inflated body, so a small file cannot unpack into gigabytes.
                var packed = bytes.Length - HeaderLength;
                if (declared < 0 || declared > packed * MaxInflateRatio + InflateSlack)
                {
                    LogError(options, "unable to decompress data");
                    return null;
                }
                try
                {
                    using var input = new MemoryStream(bytes, HeaderLength, packed, writable: false);
                    using Stream inflater = compression == (byte)SerializerCompression.Zlib
                        ? new ZLibStream(input, CompressionMode.Decompress)
                        : new DeflateStream(input, CompressionMode.Decompress);
                    var (body, length) = BoundedRead.ReadAtMost(inflater, declared, (int)Math.Min(declared, packed * 16L + InflateChunk));
                    return new SerializerReader(body, 0, length);
                }
                catch (Exception)
                {
                    LogError(options, "unable to decompress data");
                    return null;
                }
            default:
                LogError(options, $"unsupported compression {compression}");
                return null;
        }
    }

    /// <summary>Passes a read message to the caller's callback, if any.</summary>
    public static void LogError(DeserializeOptions? options, string message) => options?.onError?.Invoke(message);
}
