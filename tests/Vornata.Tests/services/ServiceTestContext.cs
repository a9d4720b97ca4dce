using Vornata.Player;
using Vornata.Services;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Services;

/// <summary>A fresh runtime with a temporary data folder, a memory log and reset service statics.</summary>
internal sealed class ServiceTestContext : IDisposable
{
    public ServiceTestContext()
    {
        Root = Path.Combine(Path.GetTempPath(), "vornata-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Runtime = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, DataRoot = Root });
        DataFolder = Runtime.Folders.EnsureDataPath();
        Runtime.Logger.AddSink(LogLines);
        Runtime.Logger.MinimumLevel = LogLevel.Debug;
        Marks = Runtime.Own(CrashReportMetadata.Desktop());
        Crash = Marks.Reporter!;
    }

    /// <summary>The runtime's data folder, below a temporary root.</summary>
    public string DataFolder { get; }
    public string Root { get; }
    public RuntimeContext Runtime { get; }
    public MemoryLogSink LogLines { get; } = new();
    /// <summary>The run's crash marks; <see cref="Crash"/> is the reporter they go to.</summary>
    public CrashReportMetadata Marks { get; }
    public CrashReporter Crash { get; }
    /// <summary>Runs the per-frame steps of the services made here.</summary>
    public StepRunner Steps { get; } = new();

    public void RunFrames(int count, float dt = 1f / 60f) => Runtime.RunFrames(count, dt);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
