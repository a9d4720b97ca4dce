using System.Buffers.Binary;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Runtime.Storage;

namespace Vornata.Tests.Storage;

/// <summary>
/// The entry point of this assembly when it runs as a child process: "crash-writer (data root)" writes a
/// save, the settings, the key-value store and a download cache entry, round after round, until killed.
/// Every round writes its number into each, so a reader can tell a whole state from a torn one.
/// </summary>
internal static class CrashWriter
{
    public const string Verb = "crash-writer";
    public const string Ready = "ready";
    private const string Language = "en";
    private const string CacheHash = "0123456789abcdef0123456789abcdef";
    private const int CacheInts = 64 * 1024;

    public static int Main(string[] args)
    {
        if (args is not [Verb, var root]) return 0;
        using var ctx = Open(root);
        var round = Read(ctx).Max() + 1;
        Write(ctx, round);
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        while (true) Write(ctx, ++round);
    }

    public static RuntimeContext Open(string root) =>
        RuntimeContext.Create(new RuntimeOptions { DataRoot = root, LogToStderr = false, LogToFile = false });

    private static string CachePath(RuntimeContext ctx) => Path.Combine(ctx.Folders.DataPath, "data", "crash", CacheHash);

    private static void Write(RuntimeContext ctx, int round)
    {
        var saves = new SaveManager(new ReadingState());
        saves.Load("reader", Language);
        saves.SetSaveData(new SaveData { commandId = "cmd" + round });

        var settings = LocalUserSettings.Read(AppController.SettingsFile);
        settings.lastAskedForReviewTime = round;
        settings.Save();

        ctx.Prefs.SetInt("round", round);
        ctx.Prefs.SetString("check", "r" + round);
        ctx.Prefs.Save();

        var bytes = new byte[CacheInts * 4];
        for (var i = 0; i < CacheInts; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), round);
        PackageResourceProvider.WriteCacheFile(CachePath(ctx), bytes);
    }

    /// <summary>
    /// The round each store holds, in the order save, settings, key-value store, cache; 0 for nothing stored.
    /// Throws when a store holds anything but one whole round.
    /// </summary>
    public static int[] Read(RuntimeContext ctx)
    {
        var saves = new SaveManager(new ReadingState());
        saves.Load("reader", Language);
        var command = saves.GetSaveData()?.commandId;
        var save = command is null ? 0 : int.Parse(command["cmd".Length..]);

        var settings = LocalUserSettings.Read(AppController.SettingsFile).lastAskedForReviewTime;

        var prefs = new KeyValueStore(Path.Combine(ctx.Folders.DataPath, KeyValueStore.FileName));
        var kv = prefs.GetInt("round", 0);
        if (prefs.GetString("check", "r0") != "r" + kv) throw new InvalidDataException($"key-value store mixes rounds: {kv}, {prefs.GetString("check")}");
        if (kv == 0 && File.Exists(prefs.FilePath)) throw new InvalidDataException("key-value store unreadable");

        var cache = 0;
        using (var buffer = PackageResourceProvider.ReadCacheFile(CachePath(ctx)))
        {
            if (buffer is not null)
            {
                if (buffer.size != CacheInts * 4) throw new InvalidDataException($"cache entry of {buffer.size} bytes");
                cache = BinaryPrimitives.ReadInt32LittleEndian(buffer.data!);
                for (var i = 1; i < CacheInts; i++)
                    if (BinaryPrimitives.ReadInt32LittleEndian(buffer.data!.AsSpan(i * 4)) != cache)
                        throw new InvalidDataException("cache entry mixes rounds");
            }
        }
        return [save, settings, kv, cache];
    }
}
