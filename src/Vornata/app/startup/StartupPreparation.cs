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
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start: whatever fails here is done, and reported, where it is really needed.
        }
    }

    private static void RoundTrip<T>(T value, bool compressed = false) =>
        BinarySerializer.Deserialize<T>(BinarySerializer.Serialize(value,
            new SerializeOptions { compression = compressed ? SerializerCompression.Deflate : SerializerCompression.None }));
}
