using System.Buffers.Binary;
using System.Text;

namespace Vornata.Player;

/// <summary>
/// Byte reader over the uncompressed body. Running past the end raises <see cref="EndOfStreamException"/>;
/// lengths are checked against the bytes that remain before anything is allocated.
/// </summary>
internal sealed class SerializerReader : IDisposable
{
    private readonly byte[] _buffer;
    private int _position;
    private readonly int _end;

    public SerializerReader(byte[] buffer, int offset, int length)
    {
        _buffer = buffer;
        _position = offset;
        _end = offset + length;
    }

    public int Remaining => _end - _position;

    public byte ReadByte()
    {
        if (_position >= _end) throw EndOfData();
        return _buffer[_position++];
    }

    public int ReadInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(_position));
        _position += 4;
        return v;
    }

    public ushort ReadUInt16()
    {
        Need(2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_position));
        _position += 2;
        return v;
    }

    public float ReadSingle()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(_position));
        _position += 4;
        return v;
    }

    /// <summary>Length-prefixed UTF-8; bytes that are not valid UTF-8 become U+FFFD.</summary>
    public string ReadString()
    {
        var length = ReadLength();
        if (length == 0) return string.Empty;
        var s = Encoding.UTF8.GetString(_buffer, _position, length);
        _position += length;
        return s;
    }

    /// <summary>Seven bits a byte, lowest group first; the length must fit in the bytes that remain.</summary>
    public int ReadLength()
    {
        uint value = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException("corrupt data: string length too long");
            var b = ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (value > (uint)Remaining) throw EndOfData();
        return (int)value;
    }

    /// <summary>Fails before allocating when a stored count cannot fit in what remains.</summary>
    public void EnsureCount(long count, int minBytesEach)
    {
        if (count > 0 && count * minBytesEach > Remaining) throw EndOfData();
    }

    private void Need(int n)
    {
        if (_end - _position < n) throw EndOfData();
    }

    private static EndOfStreamException EndOfData() => new("Unable to read beyond the end of the data.");

    public void Dispose()
    {
    }
}
