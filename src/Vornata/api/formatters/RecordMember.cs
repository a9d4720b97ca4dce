using MessagePack;
using MessagePack.Formatters;

namespace Vornata.Api.Formatters;

/// <summary>
/// One member of a record: its wire key (none for array records) and how its value is written, read and
/// reset to its zero value.
/// </summary>
public abstract class RecordMember<T>
    where T : class
{
    private protected RecordMember(string? key) => Key = key;

    public string? Key { get; }

    internal abstract void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options);

    internal abstract void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options);

    /// <summary>Gives the member its zero value when the wire did not carry it.</summary>
    internal abstract void Clear(T record);
}

internal sealed class IntMember<T>(string? key, Func<T, int> get, Action<T, int> set) : RecordMember<T>(key)
    where T : class
{
    internal override void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options) =>
        writer.Write(get(record));

    internal override void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options) =>
        set(record, reader.ReadInt32());

    internal override void Clear(T record) => set(record, 0);
}

internal sealed class BoolMember<T>(string? key, Func<T, bool> get, Action<T, bool> set) : RecordMember<T>(key)
    where T : class
{
    internal override void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options) =>
        writer.Write(get(record));

    internal override void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options) =>
        set(record, reader.ReadBoolean());

    internal override void Clear(T record) => set(record, false);
}

internal sealed class StringMember<T>(string? key, Func<T, string?> get, Action<T, string?> set) : RecordMember<T>(key)
    where T : class
{
    internal override void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options) =>
        writer.Write(get(record));

    internal override void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options) =>
        set(record, reader.ReadString());

    internal override void Clear(T record) => set(record, null);
}

/// <summary>The API code a request's constructor sets: always written; the wire value is read and dropped.</summary>
internal sealed class FixedIdMember<T>(string key, Func<T, string?> get) : RecordMember<T>(key)
    where T : class
{
    internal override void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options) =>
        writer.Write(get(record));

    // Checked to be a string or nil, but never turned into one.
    internal override void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options) =>
        reader.ReadStringSequence();

    internal override void Clear(T record)
    {
    }
}

/// <summary>A nested record, list, dictionary or enumeration, written and read by its own formatter.</summary>
internal sealed class NestedMember<T, TValue>(string? key, Func<T, TValue?> get, Action<T, TValue?> set)
    : RecordMember<T>(key)
    where T : class
{
    private sealed record Resolved(IFormatterResolver Resolver, IMessagePackFormatter<TValue?> Formatter);

    private Resolved? resolved;

    internal override void Write(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options) =>
        FormatterFor(options).Serialize(ref writer, get(record), options);

    internal override void Read(ref MessagePackReader reader, T record, MessagePackSerializerOptions options) =>
        set(record, FormatterFor(options).Deserialize(ref reader, options));

    internal override void Clear(T record) => set(record, default);

    // One lookup per resolver: the chain is fixed for the run, so this is one lookup in all.
    private IMessagePackFormatter<TValue?> FormatterFor(MessagePackSerializerOptions options)
    {
        var current = resolved;
        if (current is null || !ReferenceEquals(current.Resolver, options.Resolver))
        {
            current = new Resolved(options.Resolver, options.Resolver.GetFormatterWithVerify<TValue?>());
            resolved = current;
        }
        return current.Formatter;
    }
}
