using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Tests.App.Menus;

/// <summary>
/// The menu layer on a headless 400 × 300 canvas with a clock the test moves, the screen codes and log lines
/// recorded, and taps aimed at controls by name.
/// </summary>
internal sealed class MenuStage : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly DialogStage S = new();
    public readonly MenuUI Menu;
    /// <summary>The loading layer above the menu, its screen put away as after the start.</summary>
    public readonly LoadingUI Loading;
    public readonly MemoryLogSink Log = new();
    public readonly UiCodes Codes = new();
    public readonly List<string> Urls = new();
    public DateTime Now = Start;
    public readonly Vornata.Player.Kestrin.MinigameRegistry Minigames = new();
    public readonly StepRunner Steps = new();

    public MenuStage()
    {
        S.Ui.Ctx.Logger.AddSink(Log);
        Menu = MenuLayout.Build(S.Root, new MenuClock { UtcNow = () => Now }, Minigames, S.Texts, new CrashReportMetadata(Codes));
        Loading = LoadingLayout.Build(S.Root, S.Texts);
        S.Frame();
        Loading.ShowLoadingScreen(false);
    }

    public MenuModalUI Modal => Menu._modal;

    public MainMenuController Controller(AnalyticsService? analytics = null)
    {
        var c = new MainMenuController(analytics, Menu, Steps, Loading);
        c.urlHandler = Urls.Add;
        return c;
    }

    public void Frame(int n = 1) => S.Frame(n);

    /// <summary>Moves the clock and runs frames of one sixtieth of a second over that time.</summary>
    public void Wait(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            // A tick ahead of the frame time, so a wait of whole frames never ends just short of a second.
            Now += TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60 + 1);
            S.Frame();
        }
    }

    public TestInput User => S.User;

    /// <summary>Taps a descendant of <paramref name="root"/> by name, which must be shown.</summary>
    public void Tap(Actor root, string name)
    {
        var target = root.FindDeep(name) ?? throw new InvalidOperationException($"{root.Name} has no '{name}'.");
        Assert.True(target.ActiveInHierarchy, $"'{name}' is not shown");
        User.TapControl(target);
    }

    public void TapMain(string id) => Tap(Menu._mainMenu.Actor, "Btn" + id);

    public void PressBack() => S.PressBack();

    public bool Shown(Actor a) => a.ActiveInHierarchy;

    /// <summary>The shown top dialog's view, if any.</summary>
    public ModalView? TopDialog() =>
        Modal.Actor.ActiveSelf ? Modal.Actor.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehavior<ModalView>()).LastOrDefault(v => v is not null) : null;

    public static Texture Picture(int w, int h) => DialogStage.Picture(w, h);

    public void Dispose()
    {
        S.Dispose();
    }

    /// <summary>Every value written to the crash metadata key "ui", in order.</summary>
    internal sealed class UiCodes : ICrashReportService
    {
        public readonly List<string> Values = new();
        public void SetUserMetadata(string key, string value)
        {
            if (key == "ui") Values.Add(value);
        }
        public string? Last => Values.Count > 0 ? Values[^1] : null;
    }
}
