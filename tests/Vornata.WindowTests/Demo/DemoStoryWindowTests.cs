using System.Diagnostics;
using System.Security.Cryptography;
using Vornata.Api;
using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;
using Vornata.WindowTests.UI;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.WindowTests.Demo;

/// <summary>
/// The application started in this process as the desktop program starts it, in the real window, against a
/// loopback server serving the demo story; the first chapter is read with clicks sent through the X server.
/// </summary>
[Collection("Window")]
public sealed class DemoStoryWindowTests : IDisposable
{
    private const int W = WindowFixture.Width, H = WindowFixture.Height;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornata-window-demo-" + Guid.NewGuid().ToString("N"));
    private readonly string _secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    private readonly GameServerHost _server;
    private readonly RuntimeContext _ctx;
    private readonly WindowHost _host;
    private readonly XInjector _x = new();
    private readonly MemoryLogSink _log = new();

    public DemoStoryWindowTests()
    {
        _server = GameServerHost.Start(new GameServerOptions { ClientSecret = _secret });
        DemoStory.DemoStory.PublishTo(_server.World);
        ResetStatics();
        ApiServerSettings.Current = new ApiServerSettings { ServerUrl = _server.ApiUrl, OAuthUrl = _server.OAuthUrl, OAuthClientSecret = _secret };
        _ctx = RuntimeContext.Create(new RuntimeOptions
        {
            DataRoot = _root, LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Info,
            ApplicationId = DemoStory.DemoStory.Package, ScreenWidth = W, ScreenHeight = H, LogUrlsInsteadOfOpening = true,
        });
        _ctx.Logger.AddSink(_log);
        _host = new WindowHost(_ctx);
        // Named ahead, so no name question comes between the season and the chapter.
        lock (_server.World.Gate)
        {
            var player = new PlayerState();
            player.Nicknames[DemoStory.DemoStory.DramaId] = "Mara";
            _server.World.State.Players[DeviceIdentity.GetOrCreateUuid()] = player;
        }
        AppScenes.Register(_ctx.Scenes);
        _ctx.Scenes.ActiveScene = _ctx.Scenes.LoadAdditive(AppScenes.StartScene);
        Init.Setup();
    }

    public void Dispose()
    {
        _x.Button(false);
        _x.Dispose();
        _host.Dispose();
        _ctx.Dispose();
        ResetStatics();
        _server.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static void ResetStatics()
    {
        EngineApi.ResetStaticState();
        Content.ResetStaticState();
        Scene2D.ResetStaticState();
        GameUIView.ResetStaticState();
        GameTextUI.ResetStaticState();
        LoadingUI.Reset();
        I18NText.Reset();
        StepRunner.Reset();
        ApiConnection.Reset();
        ApiClient.Reset();
        PackageRequestRunner.Reset();
        ResourceProvider.provider = null;
        ApiServerSettings.Reset();
        MenuUI.Reset();
        MinigameRegistry.Reset();
        AppStartup.ResetStaticState();
    }

    private void RunUntil(Func<bool> done, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                Capture("demo-gave-up.png");
                Assert.Fail($"gave up waiting for {what}; the text box shows \"{GameUIView.Instance?.TextBox?.CurrentText?.Text}\"; log:\n"
                    + string.Join("\n", _log.Lines.TakeLast(30).Select(l => l.Message)));
            }
            _host.RunFrame();
        }
    }

    private static string? ShownText =>
        GameUIView.Instance?.TextBox is { } box && box.Actor.ActiveInHierarchy && box.IsTypingDone() && !LoadingUI.visible ? box.CurrentText?.Text : null;

    private PixelImage Capture(string name)
    {
        _host.CaptureNextFrame();
        _host.RunFrame();
        var image = _host.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
        image.SavePng(Path.Combine(ShotFolder(), name));
        return image;
    }

    private static string ShotFolder()
    {
        var dir = Environment.GetEnvironmentVariable("VORNATA_SCREENSHOT_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vornata.slnx"))) root = root.Parent;
            dir = Path.Combine(root?.FullName ?? Path.GetTempPath(), "artifacts", "screenshots");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A click at a window point (origin bottom left), pressed and released a frame apart.</summary>
    private void Click(float x, float yFromBottom)
    {
        _x.MoveTo(x, yFromBottom);
        _host.RunFrame();
        _x.Button(true);
        _host.RunFrame();
        _x.Button(false);
        _host.RunFrame();
    }

    /// <summary>A click in the middle of a control of the story screen.</summary>
    private void Click(Actor control)
    {
        var c = control.GetBehavior<UiRect>()!.GetWorldCorners();
        var p = GameUIView.Instance!._canvas!.WorldToScreen((c[0] + c[2]) / 2);
        Click(p.X, p.Y);
    }

    [Fact]
    public void The_first_chapter_plays_from_the_first_start_on_a_stage_that_is_not_blank()
    {
        RunUntil(() => LoadingUI.instance?._modal._list.visible == true, "the language list");
        LoadingUI.instance!._modal._list.callback!("English");
        RunUntil(() => AppStartup.Current?.MainMenu?.menu._seasonSelection.Visible == true, "the season list");
        var seasons = AppStartup.Current!.MainMenu!.menu._seasonSelection.Entries;
        Assert.Equal(["Storm Warning", "The Keeper's Light"], seasons.Select(e => e.item._title.Text.Replace('\u00A0', ' ')).ToArray());
        seasons[0].item.OnClick();

        const string firstLine = "The wind turned at noon, and by evening the gulls had all gone inland.";
        RunUntil(() => ShownText == firstLine, "the first line");
        var shot = Capture("demo-first-line.png");

        // Above the text box the stage shows the harbour at dusk: many colours, and nowhere near black at the top.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < H / 2; y += 2)
            for (var x = 0; x < W; x += 2)
            {
                var (r, g, b, _) = shot.GetPixelBytes(x, y);
                colours.Add((r, g, b));
            }
        Assert.True(colours.Count > 200, "the stage shows only " + colours.Count + " colours");
        var sky = shot.GetPixel(W / 4, H / 8);
        Assert.True(sky.B > 0.15f && sky.B > sky.R, "the sky is " + sky);

        // Read on by clicking the sky: every line, the choice (the free one), the quick-time event (the clicks
        // count as presses), the popup, up to the dialog at the chapter's end.
        var view = GameUIView.Instance!;
        var modal = view.Modal!;
        var offered = new List<string>();
        var lines = new List<string>();
        var tapped = false;
        var clock = Stopwatch.StartNew();
        while (modal._chapterEnd?.visible != true)
        {
            if (clock.Elapsed.TotalSeconds > 120) RunUntil(() => false, "the chapter's end", 0);
            if (view.Questions is { } questions && questions.Actor.ActiveInHierarchy && questions.Choices.Count > 0 && offered.Count == 0)
            {
                offered.AddRange(questions.Choices.Select(q => q._choiceText!.Text));
                Capture("demo-choice.png");
                Click(questions.Choices[0].Actor);
                continue;
            }
            if (ShownText is { } shown && (lines.Count == 0 || lines[^1] != shown)) lines.Add(shown);
            if (ShownText is { } line && line.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal) && !tapped)
            {
                // Only a click on Tomas leads on: on his chest, above the text box.
                tapped = true;
                var tomas = Scene2D.Instance!.FindObject("tomas")!;
                Assert.True(tomas.root.TryGetBounds(out var bounds));
                var p = Scene2D.Instance._mainCamera!.WorldToScreenPoint(bounds.Center + new System.Numerics.Vector3(0, bounds.Extents.Y * 0.4f, 0));
                Click(p.X, p.Y);
                continue;
            }
            if (modal.messageView.visible)
            {
                Click(modal.messageView._buttonText.Actor.Parent!);
                continue;
            }
            Click(W / 2f, H * 0.8f);
        }
        Assert.Equal(["Climb the tower and light it yourself", "Ask Tomas to row out for your father"], offered);
        var greeting = lines.FindIndex(l => l.EndsWith("(Tap Tomas to wave back.)", StringComparison.Ordinal));
        Assert.Equal("Ha! Waving at an old man. I'll take it.", lines[greeting + 1]);
        Assert.Contains("Let's hope Father can see it too.", lines);
        Capture("demo-chapter-end.png");
    }
}
