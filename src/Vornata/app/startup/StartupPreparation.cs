using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.Runtime.Render;
using Vornata.Services;
using Data;
using Vornata.Player.Kestrin;
using Vornata.Player.Drama;

namespace Vornata.Player;

/// <summary>
/// What a start's first frames would otherwise pay for on the main thread, done on the pool while the window
/// opens: the default font's face read, the built-in shaders parsed, the object format's and the wire format's
/// first reads and writes (their per-type tables). Nothing here touches the run context or the data folder.
/// </summary>
public static class StartupPreparation
{
    public static Task Begin()
    {
        // No run context flows into the work: it must not reach the one the main thread makes.
        using (ExecutionContext.SuppressFlow()) return Task.Run(Prepare);
    }

    private static void Prepare()
    {
        try
        {
            // The build information's reader and the web client's types, which the run context's making reads first.
            using (System.Text.Json.JsonDocument.Parse("{}")) { }
            using (new HttpClient(new SocketsHttpHandler())) { }
            _ = Font.Default;
            ShaderRegistry.Find("Sprites/Default");
            RoundTrip(new List<AnalyticsData> { new MetricsAnalyticsData() }, compressed: true);
            RoundTrip(new LocalSaveData());
            RoundTrip(new SaveData());
            RoundTrip(new Data.DramaData
            {
                hash = "", assets = new() { [""] = "" },
                drama = new() { episodes = [new() { chapters = [new() { modules = new() { [""] = "" }, assets = [""] }] }] },
            });
            RoundTrip(new Scene2DData());
            RoundTrip(new Chapter());
            ApiCodec.TryDecode(ApiCodec.Encode(new Api070001Payload()), out Api070001Payload? _, out _);
            // The first chapter's pictures decode on the pool too; the decoder's first run is done here.
            TextureLoader.DecodePlatformPixels(TinyPng)?.Dispose();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start: whatever fails here is done, and reported, where it is really needed.
        }
    }

    // 2 x 2 RGBA, its second row filtered.
    private static readonly byte[] TinyPng =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x00, 0x00, 0x02,
        0x00, 0x00, 0x00, 0x02, 0x08, 0x06, 0x00, 0x00, 0x00, 0x72, 0xB6, 0x0D, 0x24, 0x00, 0x00, 0x00, 0x15, 0x49, 0x44, 0x41,
        0x54, 0x78, 0x9C, 0x63, 0x10, 0x50, 0x30, 0x70, 0x00, 0x61, 0x46, 0x46, 0x26, 0x66, 0x16, 0x10, 0x06, 0x00, 0x10, 0xAB,
        0x01, 0x56, 0x71, 0x85, 0x53, 0x62, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    private static void RoundTrip<T>(T value, bool compressed = false) =>
        BinarySerializer.Deserialize<T>(BinarySerializer.Serialize(value,
            new SerializeOptions { compression = compressed ? SerializerCompression.Deflate : SerializerCompression.None }));
}
