using MessagePack;

namespace Vornata.Api.Formatters;

/// <summary>
/// Shared ground of the map and array record formatters: the member table, the helpers that build it, and
/// the nil and depth handling around each record.
/// </summary>
public abstract class RecordFormatter<T> : MessagePack.Formatters.IMessagePackFormatter<T?>
    where T : class
{
    private protected readonly Func<T> create;
    private protected readonly RecordMember<T>[] members;

    private protected RecordFormatter(Func<T> create, RecordMember<T>[] members)
    {
        // A one-byte header holds at most 15 members, and the seen-mask needs one bit each.
        if (members.Length > 15)
            throw new ArgumentException($"{typeof(T).Name} has {members.Length} members; at most 15 fit.", nameof(members));
        this.create = create;
        this.members = members;
    }

    protected static RecordMember<T> Int(string key, Func<T, int> get, Action<T, int> set) => new IntMember<T>(key, get, set);
    protected static RecordMember<T> Int(Func<T, int> get, Action<T, int> set) => new IntMember<T>(null, get, set);
    protected static RecordMember<T> Bool(string key, Func<T, bool> get, Action<T, bool> set) => new BoolMember<T>(key, get, set);
    protected static RecordMember<T> Bool(Func<T, bool> get, Action<T, bool> set) => new BoolMember<T>(null, get, set);
    protected static RecordMember<T> Str(string key, Func<T, string?> get, Action<T, string?> set) => new StringMember<T>(key, get, set);
    protected static RecordMember<T> Str(Func<T, string?> get, Action<T, string?> set) => new StringMember<T>(null, get, set);

    /// <summary>The constructor's API code under "id"; decoding keeps the constructor's value.</summary>
    protected static RecordMember<T> FixedId(Func<T, string?> get) => new FixedIdMember<T>("id", get);

    protected static RecordMember<T> Of<TValue>(string key, Func<T, TValue?> get, Action<T, TValue?> set) =>
        new NestedMember<T, TValue>(key, get, set);

    protected static RecordMember<T> Of<TValue>(Func<T, TValue?> get, Action<T, TValue?> set) =>
        new NestedMember<T, TValue>(null, get, set);

    public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        WriteRecord(ref writer, value, options);
    }

    public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        options.Security.DepthStep(ref reader);
        try
        {
            return ReadRecord(ref reader, options);
        }
        finally
        {
            reader.Depth--;
        }
    }

    /// <summary>Writes the header and members of a record that is not nil.</summary>
    private protected abstract void WriteRecord(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options);

    /// <summary>Reads the header and members of a record that is not nil; the depth is already stepped.</summary>
    private protected abstract T ReadRecord(ref MessagePackReader reader, MessagePackSerializerOptions options);

    private protected void ReadMember(ref MessagePackReader reader, T record, int index, MessagePackSerializerOptions options)
    {
        try
        {
            members[index].Read(ref reader, record, options);
        }
        catch (Exception ex)
        {
            throw RecordReadException.At(members[index].Key ?? $"[{index}]", ex);
        }
    }

    private protected void ClearUnseen(T record, int seen)
    {
        for (int i = 0; i < members.Length; i++)
        {
            if ((seen & (1 << i)) == 0)
                members[i].Clear(record);
        }
    }
}
