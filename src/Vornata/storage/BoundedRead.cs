namespace Vornata.Player;

/// <summary>
/// Reads a decompressing stream whole without trusting a declared size: the buffer grows with the bytes
/// that actually arrive and the read fails once they pass the limit.
/// </summary>
internal static class BoundedRead
{
    private const int Chunk = 65535;

    /// <summary>The bytes of <paramref name="source"/> in the front of the returned buffer; more than <paramref name="limit"/> raise <see cref="InvalidDataException"/>.</summary>
    public static (byte[] Buffer, int Length) ReadAtMost(Stream source, int limit, int expected)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var buffer = new byte[Math.Clamp(expected, 0, limit)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                // One byte more than the limit tells a stream that ends there from one that goes on.
                if (length == limit)
                {
                    Span<byte> probe = stackalloc byte[1];
                    if (source.Read(probe) > 0) throw new InvalidDataException($"more than the {limit} bytes declared");
                    return (buffer, length);
                }
                Array.Resize(ref buffer, (int)Math.Min(limit, Math.Max(Chunk, buffer.Length * 2L)));
            }
            var n = source.Read(buffer, length, buffer.Length - length);
            if (n <= 0) return (buffer, length);
            length += n;
        }
    }
}
