using System.Diagnostics;
using System.Security.Cryptography;
using Vornata.Api;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Tests.Api;

/// <summary>
/// A loopback game server and a fresh runtime context over a temporary data folder, with the API's
/// process-wide state reset. <see cref="Restart"/> starts the application again over the same folder.
/// </summary>
internal sealed class ApiTestContext : IDisposable
{
    public const string Package = "app.vornata.test";

    public ApiTestContext(bool startServer = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "vornata-api-" + Guid.NewGuid().ToString("N"));
        if (startServer) _server = new LoopbackGameServer(world => world.Story!.package_name = Package);
        ClientSecret = _server?.Secret ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        Transport = new ApiTransportOptions
        {
            RetryWait = s =>
            {
                RetryWaits.Add(s);
                return StepWait.Seconds(s / 10f);
            },
        };
        Ctx = NewContext();
    }

    public string Root { get; }
    public string ClientSecret { get; }
    public GameServerHost? Server => _server?.Host;
    private readonly LoopbackGameServer? _server;
    public GameServerHost Srv => Server!;
    public RuntimeContext Ctx { get; private set; }
    public MemoryLogSink Logs { get; private set; } = new();
    /// <summary>The crash marks of the current run.</summary>
    public CrashReportMetadata Crash { get; private set; } = null!;
    /// <summary>Runs the transport's steps in the current run.</summary>
    public StepRunner Steps { get; private set; } = null!;

    /// <summary>The recorded retry waits in seconds, in order.</summary>
    public List<int> RetryWaits { get; } = new();

    public ApiServerSettings Settings(string? serverUrl = null, string? oauthUrl = null, string? secret = null) => new()
    {
        ServerUrl = serverUrl ?? Srv.ApiUrl,
        OAuthUrl = oauthUrl ?? Srv.OAuthUrl,
        OAuthClientSecret = secret ?? ClientSecret,
    };

    /// <summary>The transport of the clients made here; waits are recorded and shortened to a tenth of a frame-clock second each.</summary>
    public ApiTransportOptions Transport { get; set; }

    public GameServerApi Facade(IAnalyticsSource? analytics = null, ApiServerSettings? settings = null) =>
        GameServerApi.Create(Package, DeviceIdentity.GetOrCreateUuid(), DeviceIdentity.GetOrCreateGuid(), analytics,
            settings ?? Settings(), Crash, Steps, Transport);

    public ApiClient Client(ApiServerSettings? settings = null, ApiAnalyticsDelegate? analytics = null,
        ClientAppType appType = ClientAppType.First)
    {
        var s = settings ?? Settings();
        return new ApiClient(Package, s.ServerUrl, s.OAuthUrl, "2", s.OAuthClientSecret, DeviceIdentity.GetOrCreateUuid(),
            DeviceIdentity.GetOrCreateGuid(), "1.2.3", analytics, appType, Steps, Transport);
    }

    /// <summary>A new run of the application over the same data folder.</summary>
    public void Restart()
    {
        Ctx.Dispose();
        Ctx = NewContext();
    }

    private RuntimeContext NewContext()
    {
        var ctx = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = Root, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug, ApplicationId = Package,
        });
        Logs = new MemoryLogSink();
        ctx.Logger.AddSink(Logs);
        Crash = ctx.Own(CrashReportMetadata.Desktop());
        Steps = new StepRunner();
        return ctx;
    }

    /// <summary>Runs frames of a tenth of a second until the condition holds, bounded in real time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 15) =>
        FrameStepper.RunUntil(Ctx, done, "the condition", 0.1f, seconds);

    /// <summary>Runs a few frames with a pause each, for proving that nothing more happens.</summary>
    public void Settle(int frames = 20)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(2);
            Ctx.RunFrames(1, 0.1f);
        }
    }

    public void Dispose()
    {
        Ctx.Dispose();
        Server?.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
