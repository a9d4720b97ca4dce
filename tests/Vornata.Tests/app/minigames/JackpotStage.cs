using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Tests.App.Minigames;

/// <summary>
/// A headless run with the jackpot screen built and registered: an empty registry, text table and crash
/// marks, its own data folder (so the key-value store starts empty unless a test says otherwise), taps
/// aimed at the machine, and a host that records what the game asks of it.
/// </summary>
internal sealed class JackpotStage : IDisposable
{
    // Timelines count whole milliseconds and truncate each step; this step is 20 ms for them and for the clock alike.
    public const float Step = 0.020001f;

    public readonly ScriptedInput Input = new();
    public readonly RuntimeContext Ctx;
    public readonly MinigameRegistry Minigames = new();
    public readonly I18NTable Texts = new();
    public readonly HeadlessHost Host;
    public readonly CrashReportMetadata Marks;
    public readonly CrashReporter Crash;
    public readonly MemoryLogSink Logs = new();
    public readonly string Root;
    private readonly bool _ownsRoot;
    public Jackpot Game { get; private set; }
    /// <summary>Taps and keys, each taken by one frame.</summary>
    public TestInput User { get; }

    /// <summary>Result receivers handed to the host, in order.</summary>
    public readonly List<Action<int, string?>> Requests = new();
    public int RoundEnds;
    public int Exits;
    public readonly List<string> Effects = new();

    /// <param name="buildGame">False leaves the registry empty for a game the test builds itself.</param>
    public JackpotStage(Action<RuntimeContext>? beforeBuild = null, string? root = null, bool buildGame = true)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "vornata-jackpot-" + Guid.NewGuid().ToString("N"));
        Ctx = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = false, LogToFile = false, ScreenWidth = 640, ScreenHeight = 480, Input = Input, DataRoot = Root,
        });
        Ctx.Logger.AddSink(Logs);
        Marks = Ctx.Own(CrashReportMetadata.Desktop());
        Crash = Marks.Reporter!;
        Host = new HeadlessHost(Ctx);
        User = TestInput.Headless(Input, () => Frame(), () => Ctx);
        beforeBuild?.Invoke(Ctx);
        Game = buildGame ? Build() : null!;
    }

    public Jackpot Build()
    {
        var game = JackpotLayout.Build(Minigames, Texts, Marks);
        game.random = new Random(11);
        game.EffectPlayed += Effects.Add;
        return game;
    }

    public void Frame(int n = 1) => Ctx.RunFrames(n, Step);

    /// <summary>Runs frames covering at least <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Frame((int)MathF.Ceiling(seconds / Step - 1e-3f));

    /// <summary>Starts the game through the registry with this host's callbacks.</summary>
    public void Start(bool available = true)
    {
        Minigames.StartGame(Jackpot.Name, r => Requests.Add(r), () => RoundEnds++, () => Exits++);
        Minigames.SetAvailable(available);
        // Past the fade-in.
        Run(0.55f);
    }

    /// <summary>A real tap on the machine face, through the pointer and the interface's event system.</summary>
    public void TapMachine() => User.TapControl(Game._canvas.FindDeep("Machine")!);

    public void PressBack() => User.Press(Key.Escape);

    /// <summary>The symbol index at the centre of a reel at rest.</summary>
    public static int CentredSymbol(Jackpot.Reel reel)
    {
        var n = reel.images.Length;
        return (int)MathF.Round(reel.position * n) % n;
    }

    public void Dispose()
    {
        Host.Dispose();
        Ctx.Dispose();
        if (_ownsRoot) DeleteFolder(Root);
    }

    public static void DeleteFolder(string root)
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
