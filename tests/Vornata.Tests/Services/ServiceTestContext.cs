using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Services;

/// <summary>A fresh runtime with a temporary data folder, a memory log and reset service statics.</summary>
internal sealed class ServiceTestContext : IDisposable
{
    public ServiceTestContext()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "vornata-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Runtime = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, DataRoot = DataFolder });
        Runtime.Logger.AddSink(LogLines);
        Runtime.Logger.MinimumLevel = LogLevel.Debug;
        Crash = CrashReportMetadata.Reset();
        PlatformServiceSettings.Current = new PlatformServiceSettings();
        LocalNotificationScheduler.Reset();
    }

    public string DataFolder { get; }
    public RuntimeContext Runtime { get; }
    public MemoryLogSink LogLines { get; } = new();
    public CrashReporter Crash { get; }

    public void RunFrames(int count, float dt = 1f / 60f) => Runtime.RunFrames(count, dt);

    public void Dispose()
    {
        Runtime.Dispose();
        CrashReportMetadata.Reset();
        PlatformServiceSettings.Reset();
        LocalNotificationScheduler.Reset();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
