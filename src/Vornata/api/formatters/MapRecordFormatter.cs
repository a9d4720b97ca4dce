using MessagePack;

namespace Vornata.Api.Formatters;

/// <summary>
/// A record written as a map of string keys in a fixed order. Every key is always written; reading accepts
/// the keys in any order, skips keys it does not know and gives absent members their zero value.
/// </summary>
public abstract class MapRecordFormatter<T> : RecordFormatter<T>
    where T : class
{
    private readonly byte[][] keyUtf8;
    private readonly byte[][] encodedKeys;

    protected MapRecordFormatter(Func<T> create, params RecordMember<T>[] members)
        : base(create, members)
    {
        keyUtf8 = new byte[members.Length][];
        encodedKeys = new byte[members.Length][];
        for (int i = 0; i < members.Length; i++)
        {
            string key = members[i].Key
                ?? throw new ArgumentException($"Member {i} of the map record {typeof(T).Name} has no key.", nameof(members));
            keyUtf8[i] = System.Text.Encoding.UTF8.GetBytes(key);
            encodedKeys[i] = EncodeKey(key);
        }
    }

    // Formatters are built lazily in the middle of an encode, so the key must not go through the
    // package's serializer entry point, whose per-thread scratch buffer the outer encode is using.
    private static byte[] EncodeKey(string key)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.Write(key);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private protected override void WriteRecord(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(members.Length);
        for (int i = 0; i < members.Length; i++)
        {
            writer.WriteRaw(encodedKeys[i]);
            members[i].Write(ref writer, value, options);
        }
    }

    private protected override T ReadRecord(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        int count = reader.ReadMapHeader();
        var record = create();
        int seen = 0;
        int expected = 0;
        for (int entry = 0; entry < count; entry++)
        {
            int index = ReadKeyIndex(ref reader, expected);
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            ReadMember(ref reader, record, index, options);
            seen |= 1 << index;
            expected = index + 1;
        }
        ClearUnseen(record, seen);
        return record;
    }

    // Keys are compared byte for byte; a nil key matches nothing and its value is skipped.
    private int ReadKeyIndex(ref MessagePackReader reader, int expected)
    {
        if (reader.TryReadStringSpan(out ReadOnlySpan<byte> key))
            return FindKey(key, expected);
        var sequence = reader.ReadStringSequence();
        return sequence is null ? -1 : FindKey(System.Buffers.BuffersExtensions.ToArray(sequence.Value), expected);
    }

    private int FindKey(ReadOnlySpan<byte> key, int expected)
    {
        // Servers mostly send the keys in table order, so the slot after the last match is tried first.
        if (expected < keyUtf8.Length && key.SequenceEqual(keyUtf8[expected]))
            return expected;
        for (int i = 0; i < keyUtf8.Length; i++)
        {
            if (key.SequenceEqual(keyUtf8[i]))
                return i;
        }
        return -1;
    }
}
