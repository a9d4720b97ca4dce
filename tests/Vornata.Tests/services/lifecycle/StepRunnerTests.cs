/*
 * Tests StepRunner, which advances iterators frame by frame through a host behaviour living in the
 * active scene. The runner creates its host on first use and makes a new one when the old host was
 * destroyed or belongs to an earlier RuntimeContext. Tests start iterators that write to a
 * journal, run frames and compare the journal. A step runs up to its first yield inside Start and
 * then continues once per frame, so the journals begin with entries from before the first frame.
 */
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Tests.Services;

public sealed class StepRunnerTests : IDisposable
{
    private readonly RuntimeContext _ctx;
    /// <summary>
    /// The runner is built before the context exists; that works because it looks for a context
    /// only when a step is started or stopped.
    /// </summary>
    private readonly StepRunner _steps = new();

    public StepRunnerTests()
    {
        _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
    }

    public void Dispose()
    {
        _ctx.Dispose();
    }

    /// <summary>
    /// Writes name and index before each yield, so an entry such as "a1" tells that step a was
    /// advanced a second time.
    /// </summary>
    private static IEnumerable<StepWait?> Ticks(List<string> journal, string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add(name + i);
            yield return null;
        }
    }

    /// <summary>
    /// Counts the root actors of the active scene that carry a host, which would reveal a second
    /// one.
    /// </summary>
    private static int HostCount(RuntimeContext ctx) =>
        ctx.Scenes.ActiveScene.Roots.Count(a => a.GetBehavior<StepRunner.Host>() is not null);

    [Fact]
    public void FirstStartMakesOneNamelessHostThatLaterCallsReuse()
    {
        Assert.Null(_steps.CurrentHost);
        var journal = new List<string>();
        _steps.Start(Ticks(journal, "a", 2));
        var host = _steps.CurrentHost!;
        _steps.Start(Ticks(journal, "b", 2));
        // Stopping null ends nothing: both steps go on to "a1" and "b1" below.
        _steps.Stop(null);

        Assert.Same(host, _steps.CurrentHost);
        Assert.Equal(1, HostCount(_ctx));
        Assert.Equal("", host.Actor.Name);
        Assert.Same(_ctx.Scenes.ActiveScene, host.Actor.Scene);
        _ctx.RunFrames(2);
        Assert.Equal(["a0", "b0", "a1", "b1"], journal);
    }

    [Fact]
    public void StopCreatesTheHostWhenNoneExists()
    {
        _steps.Stop(null);
        Assert.NotNull(_steps.CurrentHost);
        Assert.Equal(1, HostCount(_ctx));
    }

    [Fact]
    public void StoppingAnEndedStepHasNoEffect()
    {
        var journal = new List<string>();
        var ended = _steps.Start(Ticks(journal, "short", 1));
        var running = _steps.Start(Ticks(journal, "long", 5));
        // This frame ends the short step, since it has no second entry, and brings the long one to
        // "long1".
        _ctx.RunFrames(1);
        Assert.False(ended.IsRunning);
        _steps.Stop(ended);
        _steps.Stop(ended);
        _ctx.RunFrames(3);
        // "long4" is written in the last frame, but the step counts as running until a further
        // advance finds its end.
        Assert.True(running.IsRunning);
        Assert.Equal(["short0", "long0", "long1", "long2", "long3", "long4"], journal);
    }

    [Fact]
    public void StoppedStepIsNeverAdvancedAgain()
    {
        var journal = new List<string>();
        var handle = _steps.Start(Ticks(journal, "s", 10));
        _ctx.RunFrames(1);
        _steps.Stop(handle);
        _ctx.RunFrames(3);
        // "s0" comes from Start and "s1" from the single frame before the stop.
        Assert.Equal(["s0", "s1"], journal);
    }

    [Fact]
    public void DestroyedHostIsReplacedAndItsStepsDoNotResume()
    {
        var journal = new List<string>();
        _steps.Start(Ticks(journal, "old", 10));
        var oldHost = _steps.CurrentHost!;
        oldHost.Actor.Destroy();

        _steps.Start(Ticks(journal, "new", 2));
        _ctx.RunFrames(3);

        Assert.NotSame(oldHost, _steps.CurrentHost);
        // "old0" was written inside Start. After that the old step is gone with its host and is
        // not moved to the new one.
        Assert.Equal(["old0", "new0", "new1"], journal);
        Assert.Equal(1, HostCount(_ctx));
    }

    [Fact]
    public void UnloadingTheHostsSceneEndsItsStepsAndTheNextStartMakesANewHost()
    {
        _ctx.Scenes.Register(1, "Work", _ => { });
        var work = _ctx.Scenes.LoadAdditive(1);
        _ctx.Scenes.ActiveScene = work;
        var journal = new List<string>();
        _steps.Start(Ticks(journal, "w", 10));
        Assert.Same(work, _steps.CurrentHost!.Actor.Scene);

        // The host lives in the scene that was active when it was made, so unloading that scene
        // takes the host and its steps along.
        _ctx.Scenes.Unload(work);
        _ctx.RunFrames(2);
        _steps.Start(Ticks(journal, "next", 1));

        Assert.Equal(["w0", "next0"], journal);
        Assert.NotSame(work, _steps.CurrentHost!.Actor.Scene);
    }

    [Fact]
    public void HostOfAnEarlierContextIsNotReused()
    {
        _steps.Start(Ticks(new List<string>(), "x", 1));
        var first = _steps.CurrentHost;
        // Creating a second context makes it the current one while the first still exists, so the
        // same runner must leave its old host behind.
        using var second = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var journal = new List<string>();
        _steps.Start(Ticks(journal, "y", 2));
        second.RunFrames(1);
        Assert.NotSame(first, _steps.CurrentHost);
        Assert.Equal(["y0", "y1"], journal);
    }

    /// <summary>
    /// The frame number in each entry shows when a wait ended; its place among the draw entries
    /// shows on which side of drawing.
    /// </summary>
    private static IEnumerable<StepWait?> Waits(List<string> journal, Clock clock)
    {
        yield return StepWait.Seconds(0.5f);
        journal.Add($"seconds@{clock.FrameCount}");
        yield return StepWait.EndOfFrame;
        journal.Add($"end@{clock.FrameCount}");
        yield return StepWait.NextFrame;
        journal.Add($"next@{clock.FrameCount}");
    }

    [Fact]
    public void RunnerStepsWaitForSecondsEndOfFrameAndNextFrame()
    {
        var journal = new List<string>();
        _ctx.Loop.Draw = () => journal.Add($"draw@{_ctx.Time.FrameCount}");
        _steps.Start(Waits(journal, _ctx.Time));
        // At 0.25 seconds a frame, the half second is over in frame 2, before drawing. The
        // end-of-frame wait finishes after that frame's draw, and the next-frame wait finishes in
        // frame 3 ahead of its draw.
        _ctx.RunFrames(4, 0.25f);
        Assert.Equal(["draw@1", "seconds@2", "draw@2", "end@2", "next@3", "draw@3", "draw@4"], journal);
    }
}
