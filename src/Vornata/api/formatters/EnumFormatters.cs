using MessagePack;
using MessagePack.Formatters;

namespace Vornata.Api.Formatters;

/// <summary><see cref="DramaSex"/> as a plain 32-bit integer; any number is accepted.</summary>
public sealed class DramaSexFormatter : IMessagePackFormatter<DramaSex>
{
    public void Serialize(ref MessagePackWriter writer, DramaSex value, MessagePackSerializerOptions options) =>
        writer.Write((int)value);

    public DramaSex Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (DramaSex)reader.ReadInt32();
}

/// <summary><see cref="AssetGroup"/> as a plain 32-bit integer; any number is accepted.</summary>
public sealed class AssetGroupFormatter : IMessagePackFormatter<AssetGroup>
{
    public void Serialize(ref MessagePackWriter writer, AssetGroup value, MessagePackSerializerOptions options) =>
        writer.Write((int)value);

    public AssetGroup Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (AssetGroup)reader.ReadInt32();
}
