using System.Buffers.Binary;

namespace Vornata.Player;

/// <summary>A window over the boxes of an ISO base media file.</summary>
public sealed class BoxReader
{
    private readonly byte[] _bytes;

    public BoxReader(byte[] bytes) : this(bytes, 0, bytes.Length) { }

    private BoxReader(byte[] bytes, int start, int length)
    {
        _bytes = bytes;
        Start = start;
        Length = length;
    }

    public int Start { get; private set; }
    public int Length { get; private set; }
    internal byte[] Bytes => _bytes;

    /// <summary>A reader over the payload of the first box of that type in this window, or null.</summary>
    public BoxReader? Find(string type)
    {
        long end = (long)Start + Length;
        long offset = Start;
        while (offset < end - 8)
        {
            var size = BinaryPrimitives.ReadInt32BigEndian(_bytes.AsSpan((int)offset));
            if (size < 1 || size > end - offset) return null;
            if (Matches(_bytes, type, (int)offset + 4))
                return size < 8 ? null : new BoxReader(_bytes, (int)offset + 8, size - 8);
            offset += size;
        }
        return null;
    }

    public BoxReader? Skip(int count)
    {
        if (count >= Length) return null;
        Start += count;
        Length -= count;
        return this;
    }

    public static bool Matches(byte[] bytes, string text, int offset)
    {
        if (offset < 0 || offset + text.Length > bytes.Length) return false;
        for (var i = 0; i < text.Length; i++)
            if (bytes[offset + i] != text[i]) return false;
        return true;
    }
}
