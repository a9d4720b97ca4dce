using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Tests.Support;

namespace Vornata.Tests.Api;

/// <summary>The standalone loopback server program, run as its own process.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornata-standalone-" + Guid.NewGuid().ToString("N"));
    private readonly string _secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public StandaloneServerTests()
    {
        var content = Path.Combine(_dir, "package");
        Directory.CreateDirectory(Path.Combine(content, "texts"));
        Directory.CreateDirectory(Path.Combine(content, "story"));
        File.WriteAllText(Path.Combine(content, "manifest.xml"), "<manifest data=\"story/drama.bin\"/>");
        File.WriteAllBytes(Path.Combine(content, "story", "drama.bin"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(content, "texts", "en.json"), """{"BUTTON_OK":"OK","SHOP_TITLE":"Shop"}""");
        File.WriteAllText(Path.Combine(content, "texts", "ja.json"), """{"BUTTON_OK":"了解","SHOP_TITLE":"ショップ"}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ServerDll()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Vornata.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "tools", "GameServer", "Standalone", "bin", config, "net10.0", "vornata-gameserver.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("Build the standalone server first.", dll);
        }
        throw new DirectoryNotFoundException("Repository root not found from " + AppContext.BaseDirectory);
    }

    /// <summary>Starts the program and reads its printed addresses.</summary>
    private Process StartServer(out string apiUrl, out string oauthUrl, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ServerDll());
        psi.ArgumentList.Add("--GameServer:ClientSecret=" + _secret);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        if (PrintedAddresses.Read(p.StandardOutput, TimeSpan.FromMinutes(2)) is not { } printed)
        {
            p.Kill(true);
            throw new InvalidOperationException("The server printed no addresses: " + p.StandardError.ReadToEnd());
        }
        (apiUrl, oauthUrl) = (printed.Api, printed.OAuth);
        return p;
    }

    private static void Terminate(Process p)
    {
        using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    // Without --content the demo story is served, with its two languages.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTextsOfThePackageServedAreItsLanguages(bool folder)
    {
        using var p = folder ? StartServer(out var api, out var oauth, "--content=" + Path.Combine(_dir, "package")) : StartServer(out api, out oauth);
        try
        {
            using var ctx = new ApiTestContext(startServer: false);
            var facade = ctx.Facade(settings: ctx.Settings(api, oauth, _secret));
            List<string>? languages = null;
            Dictionary<string, string>? texts = null;
            facade.DownloadLanguageList(list => languages = list, e => Assert.Fail(e));
            ctx.RunUntil(() => languages is not null, 60);
            Assert.Equal(["English", "日本語"], languages);

            facade.SetLanguage("日本語", () => facade.DownloadI18N(t => texts = t, e => Assert.Fail(e)), e => Assert.Fail(e));
            ctx.RunUntil(() => texts is not null);
            Assert.NotNull(texts);
            if (folder) Assert.Equal("ショップ", texts["SHOP_TITLE"]);
        }
        finally
        {
            p.Kill(true);
        }
    }

    [Fact]
    public async Task SigtermStopsTheServerCleanlyAndWritesItsState()
    {
        var state = Path.Combine(_dir, "state.json");
        using var p = StartServer(out _, out var oauth, "--content=" + Path.Combine(_dir, "package"), "--state=" + state);
        using (var http = new HttpClient())
        {
            using var reply = await http.PostAsync(oauth, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "password", ["client_id"] = "2", ["client_secret"] = _secret, ["username"] = "device-1",
                ["password"] = "g1", ["scope"] = "*",
            }));
            Assert.True(reply.IsSuccessStatusCode, "sign-in gave " + reply.StatusCode);
        }

        Terminate(p);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var exited = true;
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { exited = false; p.Kill(true); }
        Assert.True(exited, "the server kept running after SIGTERM");
        Assert.Equal(0, p.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Contains("device-1", doc.RootElement.GetRawText());
    }

    [Fact]
    public async Task APortInUseIsRefusedWithAMessage()
    {
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ServerDll());
        psi.ArgumentList.Add("--GameServer:ClientSecret=" + _secret);
        psi.ArgumentList.Add("--GameServer:Port=" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var error = await p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the server kept running on a port in use"); }
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("no manifest")]
    [InlineData("texts not an object")]
    [InlineData("a text not a string")]
    public void ABadPackageFolderIsRefusedWithAMessage(string fault)
    {
        var content = Path.Combine(_dir, "package");
        switch (fault)
        {
            case "missing folder": content = Path.Combine(_dir, "nowhere"); break;
            case "no manifest": File.Delete(Path.Combine(content, "manifest.xml")); break;
            case "texts not an object": File.WriteAllText(Path.Combine(content, "texts", "ja.json"), "[1]"); break;
            case "a text not a string": File.WriteAllText(Path.Combine(content, "texts", "ja.json"), """{"BUTTON_OK":1}"""); break;
        }
        using var server = GameServerHost.Start(new GameServerOptions { ClientSecret = _secret });
        var ex = Record.Exception(() => PackageFolder.Load(server.World, content));
        Assert.True(ex is IOException or InvalidDataException, fault + " gave " + ex);
        Assert.False(string.IsNullOrWhiteSpace(ex!.Message));
    }
}
