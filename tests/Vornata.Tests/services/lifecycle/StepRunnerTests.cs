using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Tests.Services;

public sealed class StepRunnerTests : IDisposable
{
    private readonly RuntimeContext _ctx;

    public StepRunnerTests()
    {
        _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
    }

    public void Dispose()
    {
        _ctx.Dispose();
    }

    private static IEnumerable<StepWait?> Ticks(List<string> journal, string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add(name + i);
            yield return null;
        }
    }

    private static int HostCount(RuntimeContext ctx) =>
        ctx.Scenes.ActiveScene.Roots.Count(a => a.GetBehavior<StepRunner.Host>() is not null);

    [Fact]
    public void FirstStartMakesOneNamelessHostThatLaterCallsReuse()
    {
        Assert.Null(StepRunner.CurrentHost);
        var journal = new List<string>();
        StepRunner.Start(Ticks(journal, "a", 2));
        var host = StepRunner.CurrentHost!;
        StepRunner.Start(Ticks(journal, "b", 2));
        StepRunner.Stop(null);

        Assert.Same(host, StepRunner.CurrentHost);
        Assert.Equal(1, HostCount(_ctx));
        Assert.Equal("", host.Actor.Name);
        Assert.Same(_ctx.Scenes.ActiveScene, host.Actor.Scene);
        _ctx.RunFrames(2);
        Assert.Equal(["a0", "b0", "a1", "b1"], journal);
    }

    [Fact]
    public void StopCreatesTheHostWhenNoneExists()
    {
        StepRunner.Stop(null);
        Assert.NotNull(StepRunner.CurrentHost);
        Assert.Equal(1, HostCount(_ctx));
    }

    [Fact]
    public void StoppingAnEndedStepHasNoEffect()
    {
        var journal = new List<string>();
        var ended = StepRunner.Start(Ticks(journal, "short", 1));
        var running = StepRunner.Start(Ticks(journal, "long", 5));
        _ctx.RunFrames(1);
        Assert.False(ended.IsRunning);
        StepRunner.Stop(ended);
        StepRunner.Stop(ended);
        _ctx.RunFrames(3);
        Assert.True(running.IsRunning);
        Assert.Equal(["short0", "long0", "long1", "long2", "long3", "long4"], journal);
    }

    [Fact]
    public void StoppedStepIsNeverAdvancedAgain()
    {
        var journal = new List<string>();
        var handle = StepRunner.Start(Ticks(journal, "s", 10));
        _ctx.RunFrames(1);
        StepRunner.Stop(handle);
        _ctx.RunFrames(3);
        Assert.Equal(["s0", "s1"], journal);
    }

    [Fact]
    public void DestroyedHostIsReplacedAndItsStepsDoNotResume()
    {
        var journal = new List<string>();
        StepRunner.Start(Ticks(journal, "old", 10));
        var oldHost = StepRunner.CurrentHost!;
        oldHost.Actor.Destroy();

        StepRunner.Start(Ticks(journal, "new", 2));
        _ctx.RunFrames(3);

        Assert.NotSame(oldHost, StepRunner.CurrentHost);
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
        StepRunner.Start(Ticks(journal, "w", 10));
        Assert.Same(work, StepRunner.CurrentHost!.Actor.Scene);

        _ctx.Scenes.Unload(work);
        _ctx.RunFrames(2);
        StepRunner.Start(Ticks(journal, "next", 1));

        Assert.Equal(["w0", "next0"], journal);
        Assert.NotSame(work, StepRunner.CurrentHost!.Actor.Scene);
    }

    [Fact]
    public void HostOfAnEarlierContextIsNotReused()
    {
        StepRunner.Start(Ticks(new List<string>(), "x", 1));
        var first = StepRunner.CurrentHost;
        using var second = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var journal = new List<string>();
        StepRunner.Start(Ticks(journal, "y", 2));
        second.RunFrames(1);
        Assert.NotSame(first, StepRunner.CurrentHost);
        Assert.Equal(["y0", "y1"], journal);
    }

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
        StepRunner.Start(Waits(journal, _ctx.Time));
        _ctx.RunFrames(4, 0.25f);
        Assert.Equal(["draw@1", "seconds@2", "draw@2", "end@2", "next@3", "draw@3", "draw@4"], journal);
    }
}
