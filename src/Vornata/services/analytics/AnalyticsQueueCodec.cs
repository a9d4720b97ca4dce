using Data;

namespace Vornata.Player;

// Stand-in until the object format and the local file store are merged.
internal static class AnalyticsQueueCodec
{
    public static byte[]? Encode(List<AnalyticsData> records) => null;
    public static List<AnalyticsData>? Decode(byte[] bytes) => null;
}

internal sealed class LocalAnalyticsFileStore : IAnalyticsFileStore
{
    public byte[]? ReadBytes(string fileName) => null;
    public bool WriteBytes(string fileName, byte[] bytes) => false;
}
