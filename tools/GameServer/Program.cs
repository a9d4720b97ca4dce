using Microsoft.Extensions.Configuration;
using Vornata.GameServer;

// Runs the loopback game server until Ctrl+C. The client secret comes from configuration:
//   dotnet run --project tools/GameServer -- --GameServer:ClientSecret=... [--GameServer:Port=8080] [--content=DIR] [--state=FILE]
// DIR holds "manifest.xml" and the package's files, stored under their content hashes.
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

await using var server = await GameServerHost.StartAsync(options);
server.World.Story!.package_name = configuration["package"] ?? "";
if (configuration["state"] is { Length: > 0 } statePath) server.World.State.UseFile(server.World, statePath);
if (configuration["content"] is { Length: > 0 } content)
{
    foreach (var path in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
    {
        var name = Path.GetRelativePath(content, path).Replace('\\', '/');
        if (name == "manifest.xml") server.World.SetManifest(File.ReadAllText(path));
        else server.World.Put(name, File.ReadAllBytes(path));
    }
}
Console.WriteLine("API " + server.ApiUrl);
Console.WriteLine("OAuth " + server.OAuthUrl);
Console.WriteLine("Storage " + server.StorageUrl);

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
lock (server.World.Gate) server.World.State.Save(server.World);
return 0;
