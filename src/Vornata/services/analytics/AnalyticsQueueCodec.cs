using Data;
using Vornata.Player;

namespace Vornata.Services;

/// <summary>The queue as one document of the object format, Deflate-compressed.</summary>
internal static class AnalyticsQueueCodec
{
    public static byte[]? Encode(List<AnalyticsData> records) =>
        BinarySerializer.Serialize(records, new SerializeOptions { compression = SerializerCompression.Deflate });

    public static List<AnalyticsData>? Decode(byte[] bytes) => BinarySerializer.Deserialize<List<AnalyticsData>>(bytes);
}

/// <summary>The local file store of the data folder.</summary>
internal sealed class LocalAnalyticsFileStore : IAnalyticsFileStore
{
    public byte[]? ReadBytes(string fileName) => LocalFileStore.ReadBytes(fileName);
    public bool WriteBytes(string fileName, byte[] bytes) => LocalFileStore.WriteBytes(fileName, bytes);
}
