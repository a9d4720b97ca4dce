using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Storage;

/// <summary>A fresh runtime context over a temporary data folder, with the log kept in memory.</summary>
internal sealed class StorageTestContext : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vornata-storage-" + Guid.NewGuid().ToString("N"));
    public RuntimeContext Context { get; }
    public MemoryLogSink Log { get; } = new();

    public StorageTestContext()
    {
        Context = RuntimeContext.Create(new RuntimeOptions { DataRoot = Root, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug });
        Context.Logger.AddSink(Log);
    }

    public string StorePath(string relative) => Path.Combine(LocalFileStore.Root, relative);

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
