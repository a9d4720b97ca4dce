namespace Vornata.Player;

/// <summary>How the body of a stored object is compressed; the container keeps it in one byte.</summary>
public enum SerializerCompression
{
    None = 0,
    Zlib = 1,
    Deflate = 2,
}

/// <summary>Options of <see cref="BinarySerializer.Serialize{T}"/>; a missing argument means a fresh one.</summary>
public sealed class SerializeOptions
{
    /// <summary>Write enumeration values as their names instead of their numbers.</summary>
    public bool enumsAsStrings;

    public SerializerCompression compression = SerializerCompression.Zlib;
}

/// <summary>Options of the read; a missing argument means no callbacks at all.</summary>
public sealed class DeserializeOptions
{
    /// <summary>Asked for a new instance of every stored record type the system does not know.</summary>
    public Func<string, object?>? typeResolver;

    /// <summary>Receives every error message of the read, in order.</summary>
    public Action<string>? onError;
}

/// <summary>The code byte that starts every stored value; bytes below the type count are record ids.</summary>
public enum SerializerTypeCode : byte
{
    Int = 0xF8,
    Float = 0xF9,
    String = 0xFA,
    PooledString = 0xFB,
    List = 0xFC,
    Dictionary = 0xFD,
    Reserved = 0xFE,
    Null = 0xFF,
}

/// <summary>One row of the stored type table.</summary>
public sealed class SerializerTypeEntry
{
    public byte id;
    public string name = "";
    public List<string> members = new();
}
