using MessagePack;

namespace Vornata.Api.Formatters;

/// <summary>
/// A record written as an array, each member at its fixed position. Reading skips surplus elements and gives
/// members past the end their zero value.
/// </summary>
public abstract class ArrayRecordFormatter<T> : RecordFormatter<T>
    where T : class
{
    protected ArrayRecordFormatter(Func<T> create, params RecordMember<T>[] members)
        : base(create, members)
    {
        for (int i = 0; i < members.Length; i++)
        {
            if (members[i].Key is not null)
                throw new ArgumentException($"Member {i} of the array record {typeof(T).Name} has a key.", nameof(members));
        }
    }

    private protected override void WriteRecord(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(members.Length);
        for (int i = 0; i < members.Length; i++)
            members[i].Write(ref writer, value, options);
    }

    private protected override T ReadRecord(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        int count = reader.ReadArrayHeader();
        var record = create();
        int known = Math.Min(count, members.Length);
        for (int i = 0; i < known; i++)
            ReadMember(ref reader, record, i, options);
        for (int i = known; i < count; i++)
            reader.Skip();
        ClearUnseen(record, (1 << known) - 1);
        return record;
    }
}
