using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Vornata.DemoStory;
using Vornata.GameServer;

// Runs the loopback game server until Ctrl+C or SIGTERM. The client secret comes from configuration:
//   dotnet run --project tools/GameServer/Standalone -- --GameServer:ClientSecret=... [--GameServer:Port=8080]
//       [--content=DIR [--package=NAME]] [--state=FILE]
// Without --content it serves the demo story; DIR is a package folder (see PackageFolder).
var configuration = new ConfigurationBuilder()
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();
var options = GameServerOptions.FromConfiguration(configuration);
if (options.ClientSecret.Length == 0)
{
    Console.Error.WriteLine("Set the OAuth client secret: --GameServer:ClientSecret=... or GameServer__ClientSecret.");
    return 2;
}

GameServerHost server;
try
{
    server = await GameServerHost.StartAsync(options);
}
catch (IOException ex)
{
    // Most often the port is taken by another program.
    Console.Error.WriteLine($"The server cannot listen on 127.0.0.1:{options.Port}: {ex.Message}");
    return 2;
}
await using var owned = server;
try
{
    if (configuration["content"] is { Length: > 0 } content)
    {
        PackageFolder.Load(server.World, content);
        server.World.Story!.package_name = configuration["package"] ?? "";
    }
    else
    {
        DemoStory.PublishTo(server.World);
    }
    if (configuration["state"] is { Length: > 0 } statePath) server.World.State.UseFile(server.World, statePath);
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
Console.WriteLine("API " + server.ApiUrl);
Console.WriteLine("OAuth " + server.OAuthUrl);
Console.WriteLine("Storage " + server.StorageUrl);

var stop = new TaskCompletionSource();
void Stop(PosixSignalContext signal)
{
    signal.Cancel = true;
    stop.TrySetResult();
}
using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
    await stop.Task;
lock (server.World.Gate) server.World.State.Save(server.World);
return 0;
