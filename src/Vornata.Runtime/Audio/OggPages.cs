using System.Buffers.Binary;

namespace Vornata.Runtime.Audio;

/// <summary>
/// Finds how much of an Ogg stream is whole: the run of pages from the start that are complete and pass
/// their checksum. The Vorbis library resynchronises on damaged pages in ways that can loop, so it only
/// ever sees that run.
/// </summary>
internal static class OggPages
{
    private const int HeaderSize = 27;
    private static readonly uint[] Table = BuildTable();

    /// <summary>Length in bytes of the whole pages at the start of the stream; 0 when the first page is not.</summary>
    public static long WholeLength(Stream stream)
    {
        stream.Position = 0;
        var header = new byte[HeaderSize + 255];
        var body = new byte[255 * 255];
        long end = 0;
        while (true)
        {
            var head = header.AsSpan(0, HeaderSize);
            if (!ChunkIo.ReadExactly(stream, head) || !head[..4].SequenceEqual("OggS"u8) || head[4] != 0) return end;
            var segments = header.AsSpan(HeaderSize, head[26]);
            if (!ChunkIo.ReadExactly(stream, segments)) return end;
            var size = 0;
            foreach (var s in segments) size += s;
            if (!ChunkIo.ReadExactly(stream, body.AsSpan(0, size))) return end;

            var stored = BinaryPrimitives.ReadUInt32LittleEndian(head[22..]);
            head[22..26].Clear();
            var crc = Update(0, header.AsSpan(0, HeaderSize + segments.Length));
            if (Update(crc, body.AsSpan(0, size)) != stored) return end;
            end += HeaderSize + segments.Length + size;
        }
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = crc << 8 ^ Table[(crc >> 24 ^ b) & 0xFF];
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? r << 1 ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}

/// <summary>A read-only view of the first bytes of a seekable stream.</summary>
internal sealed class StreamPrefix(Stream inner, long length) : Stream
{
    private long _position;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, length);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var n = (int)Math.Min(count, length - _position);
        if (n <= 0) return 0;
        inner.Position = _position;
        n = inner.Read(buffer, offset, n);
        _position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => length + offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
