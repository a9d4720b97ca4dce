using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Services;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.App.Startup;

/// <summary>A second run in the same process starts as a fresh program: nothing of the first is reachable.</summary>
public sealed class RunContextTests
{
    private sealed class Game(string name) : IMinigame
    {
        public string GetName() => name;
        public void StartGame(Action<Action<int, string?>>? requestResult, Action? onRoundEnd, Action? onExit) { }
        public void Exit() { }
        public void SetAvailable(bool value) { }
        public void SetPoints(int value) { }
    }

    private sealed record Built(Scene2D? Stage, EngineApi? Engine, LoadingUI? Loading, MenuUI? Menu, GameUIView? StoryScreen,
        StepRunner.Host? Steps, CrashReportMetadata Crash, MinigameRegistry Minigames);

    private static Built BuildStoryScene(RuntimeContext ctx)
    {
        var app = AppComposition.Register(ctx);
        for (var i = 0; i < ctx.Scenes.SceneCountInBuild; i++) ctx.Scenes.LoadAdditive(i);
        ctx.RunFrames(3);
        app.Steps.Start([null]);
        return new Built(app.Story?.Stage, EngineApi.LiveInstance, app.Interface?.Loading, app.Interface?.Menu, app.Story?.Screen,
            app.Steps.CurrentHost, app.Crash, app.Minigames);
    }

    private static RuntimeContext NewContext() => RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });

    [Fact]
    public void TheStorySceneBuiltInASecondContextFindsNoStateOfTheFirst()
    {
        var first = NewContext();
        var one = BuildStoryScene(first);
        Assert.All(new object?[] { one.Stage, one.Engine, one.Loading, one.Menu, one.StoryScreen, one.Steps, one.Crash }, Assert.NotNull);
        var provider = new DynamicImage.BuiltInProvider();
        ResourceProvider.provider = provider;
        one.Minigames.Register(new Game("first-only"));
        one.Stage!.SetScreenSize(640, 480);
        one.Crash.SetUi("first");
        one.Loading!.SetHudVisible(true);
        first.Dispose();

        using var second = NewContext();
        // Nothing is carried over before the scenes are built again...
        Assert.Null(EngineApi.LiveInstance);
        Assert.Empty(EngineApi.Modules);
        Assert.Null(ResourceProvider.provider);

        // ...and the second build has objects of its own, each alive.
        var two = BuildStoryScene(second);
        Assert.NotNull(two.Stage);
        Assert.NotSame(one.Stage, two.Stage);
        Assert.False(two.Stage!.IsDestroyed);
        Assert.NotSame(one.Engine, two.Engine);
        Assert.NotNull(two.Engine);
        Assert.NotSame(one.Loading, two.Loading);
        Assert.True(two.Loading!.visible);
        Assert.False(two.Loading.hudVisible);
        Assert.NotSame(one.Menu, two.Menu);
        Assert.NotSame(one.StoryScreen, two.StoryScreen);
        Assert.NotSame(one.Steps, two.Steps);
        Assert.NotSame(one.Crash, two.Crash);
        Assert.Empty(two.Crash.Reporter!.Snapshot());
        Assert.DoesNotContain("first-only", two.Minigames.GetNames());
        Assert.Null(ResourceProvider.provider);
    }
}
