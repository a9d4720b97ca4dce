/*
 * Tests AppLifecycleHook, which ties up to four callbacks (start, update, enable, pause) to an
 * actor in the runtime's scene. Each test creates its own RuntimeContext before the hook, then
 * drives it with frames, pause changes and activation, and checks what the callbacks recorded.
 */
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class AppLifecycleHookTests
{
    private static RuntimeContext NewContext() => RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });

    [Fact]
    public void HookForwardsEveryEventOfItsActor()
    {
        using var ctx = NewContext();
        var journal = new List<string>();
        var hook = new AppLifecycleHook(
            () => journal.Add("start"),
            () => journal.Add("update"),
            on => journal.Add("enable " + on),
            paused => journal.Add("pause " + paused));
        // Enabling is reported while the hook is being built, before the first frame; start
        // follows only with that frame.
        Assert.Equal(["enable True"], journal);

        ctx.RunFrames(2);
        ctx.Loop.SetPaused(true);
        ctx.Loop.SetPaused(false);
        hook.Actor!.SetActive(false);
        hook.Actor.SetActive(true);
        // Destroying an active hook reports one last disable, and the frame after it adds no
        // update.
        hook.Destroy();
        ctx.RunFrames(1);

        Assert.Equal(
            ["enable True", "start", "update", "update", "pause True", "pause False", "enable False", "enable True", "enable False"],
            journal);
        Assert.Null(hook.Actor);
        // A second Destroy has nothing left to do and must not throw.
        hook.Destroy();
    }

    [Fact]
    public void HookWithOnlyUpdateCallsItOncePerFrameAndIgnoresTheRest()
    {
        using var ctx = NewContext();
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        var updates = 0;
        var hook = new AppLifecycleHook(null, () => updates++, null, null);
        ctx.RunFrames(3);
        ctx.Loop.SetPaused(true);
        ctx.Loop.SetPaused(false);
        hook.Actor!.SetActive(false);
        ctx.RunFrames(1);
        hook.Actor.SetActive(true);
        ctx.RunFrames(2);
        // Three frames before and two after the inactive one make five; the frame with the actor
        // inactive does not count.
        Assert.Equal(5, updates);
        // An empty log shows that the missing callbacks were skipped and did not fail.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void HookActorIsNamelessActiveAndGoesWithItsScene()
    {
        using var ctx = NewContext();
        ctx.Scenes.Register(3, "Main", _ => { });
        var scene = ctx.Scenes.LoadAdditive(3);
        ctx.Scenes.ActiveScene = scene;
        var updates = 0;
        var hook = new AppLifecycleHook(null, () => updates++, null, null);
        Assert.Equal("", hook.Actor!.Name);
        Assert.True(hook.Actor.ActiveInHierarchy);
        Assert.Same(scene, hook.Actor.Scene);

        ctx.Scenes.Unload(scene);
        ctx.RunFrames(2);
        Assert.Equal(0, updates);
        // Unloading the scene destroys the actor, but the hook keeps its reference until its own
        // Destroy clears it.
        Assert.True(hook.Actor.IsDestroyed);
        hook.Destroy();
        Assert.Null(hook.Actor);
    }

    /// <summary>
    /// The callback throws in every frame. Three updates and three log lines show that a failure
    /// neither stops the loop nor turns the hook off.
    /// </summary>
    [Fact]
    public void FailingCallbackIsLoggedAndTheHookKeepsRunning()
    {
        using var ctx = NewContext();
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);
        var updates = 0;
        _ = new AppLifecycleHook(null, () => { updates++; throw new InvalidOperationException("tick failed"); }, null, null);
        ctx.RunFrames(3);
        Assert.Equal(3, updates);
        Assert.Equal(3, log.Lines.Count(l => l.Message.Contains("tick failed")));
    }
}
