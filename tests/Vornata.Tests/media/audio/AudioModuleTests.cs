using Vornata.Player;
using Vornata.Player.Commands;
using Vornata.Player.Commands.Audio;
using Vornata.Player.Commands.Scene2D;
using static Vornata.Tests.Sound.AudioHost;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.Sound;

/// <summary>Chapters with sound commands played by the real engine, mixed silently by frame time.</summary>
public sealed class AudioModuleTests : IDisposable
{
    private readonly AudioHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ModuleIsRegisteredWhileEnabledAndTheEngineSwitchOnlyDeactivatesIt()
    {
        Assert.Contains(_host.Module, EngineApi.Modules);
        EngineApi.SetEnabled(false);
        Assert.False(_host.Module.Actor.ActiveSelf);
        Assert.Contains(_host.Module, EngineApi.Modules);
        EngineApi.SetEnabled(true);
        Assert.True(_host.Module.Actor.ActiveSelf);

        _host.Module.Enabled = false;
        Assert.DoesNotContain(_host.Module, EngineApi.Modules);
    }

    [Fact]
    public void ResourcesNameEveryClipWithItsLoaderAndKeepTheLoopsPlayingNow()
    {
        _host.Clips.Add("music", 1f);
        _host.Play(State("S", new PlayBGM { name = "music" }));
        var set = new ResourceSet();
        _host.Module.CollectResources(
        [
            new PlayAmbient { name = "wind" }, new PlaySFX { name = "hit" }, new PlayVoice { name = "line" },
            new StopAllSFX { name = "sfx-stop" }, new StopAllVoices { name = "voice-stop" }, new PlayBGM { name = "theme" },
            new PlaySFX { name = "" }, new PlayVoice(), null!, new StopBGM { fadeTime = 1 }, new RemoveObject { objectID = "x" },
        ], set);

        var loaders = set.Entries.ToDictionary(e => e.Key, e => e.Value.loader.GetType());
        Assert.Equal(new Dictionary<string, Type>
        {
            ["wind"] = typeof(AudioClipRequest),
            ["hit"] = typeof(AudioClipLoader),
            ["line"] = typeof(AudioClipLoader),
            ["sfx-stop"] = typeof(AudioClipLoader),
            ["voice-stop"] = typeof(AudioClipLoader),
            ["theme"] = typeof(AudioClipRequest),
            ["music"] = typeof(AudioClipRequest),
        }, loaders);
    }

    [Fact]
    public void ApplyTakesTheEightSoundCommandsAndNothingElse()
    {
        var timeline = new Timeline();
        var set = new ResourceSet();
        Command[] sound =
        [
            new PlayAmbient(), new StopAmbient(), new PlayBGM(), new StopBGM(),
            new PlaySFX(), new StopAllSFX(), new PlayVoice(), new StopAllVoices(),
        ];
        foreach (var c in sound)
        {
            Assert.True(_host.Module.Apply(timeline, c, set), c.GetType().Name);
            Assert.True(timeline.HasEvent(c.id));
        }
        foreach (var c in new Command[] { new AddObject(), new Jump() })
        {
            Assert.False(_host.Module.Apply(timeline, c, set));
            Assert.False(timeline.HasEvent(c.id));
        }
        Assert.False(_host.Module.Apply(timeline, null!, set));
    }

    [Fact]
    public void MusicFadesInLoopsCrossFadesAndFadesOutAlongTheTimeline()
    {
        _host.Clips.Add("a", 0.5f);
        _host.Clips.Add("b", 0.5f);
        _host.Play(State("S",
            new PlayBGM { name = "a", fadeTime = 2, startTime = 0 },
            new PlayBGM { name = "b", fadeTime = 2, startTime = 3 },
            new StopBGM { fadeTime = 1, startTime = 6 }));
        var bgm = _host.Bgm;

        // From idle the clip starts silent and fades in over half the fade time.
        Assert.Equal("a", bgm.Clip?.Name);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.Equal(0f, bgm.Volume);
        _host.Frames(5);
        Assert.Equal(0.125f, bgm.Volume, 0.01f);
        _host.Frames(7);
        Assert.Equal(1f, bgm.Volume);
        Assert.False(_host.Module.BgmChannel.IsFadeRunning);
        // A 0.5 s clip still plays after 1.2 s: it loops.
        Assert.True(bgm.IsPlaying);

        // Cross-fade: the old clip out in about 1 s, then the new one in over about 1 s.
        _host.FramesUntil(() => bgm.Volume < 1f);
        Assert.Equal("a", bgm.Clip?.Name);
        Assert.InRange(_host.FramesUntil(() => bgm.Clip?.Name == "b"), 8, 11);
        Assert.True(bgm.Volume < 0.01f);
        Assert.InRange(_host.FramesUntil(() => bgm.Volume >= 1f), 9, 12);
        Assert.True(bgm.IsPlaying);

        // The fade-out ends with the clip removed.
        _host.FramesUntil(() => bgm.Volume < 1f);
        Assert.InRange(_host.FramesUntil(() => bgm.Clip is null), 9, 12);
        Assert.False(bgm.IsPlaying);
        Assert.Null(_host.Module.BgmChannel.GetClipName());
    }

    [Fact]
    public void FadesGoOnWhileTheStoryIsHeld()
    {
        _host.Clips.Add("music", 1f);
        _host.Play(State("S", new PlayAmbient { name = "music", fadeTime = 2 }, Until(10)));
        EngineApi.SetPaused(true);
        _host.Frames(12);
        Assert.Equal(1f, _host.Ambient.Volume);
        Assert.True(_host.Ambient.IsPlaying);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, false)]
    [InlineData(2.5f, false)]
    public void EffectPassedByTheTimelinePlaysFromItsStartUnlessPassedByItsWholeLength(float late, bool plays)
    {
        _host.Clips.Add("hit", 2f);
        _host.Play(State("S", new PlaySFX { name = "hit", startTime = 0.1f }, Until(10)));
        _host.Frames(2);
        // One long frame carries the timeline past the effect's start by `late` seconds.
        _host.Frames(1, 0.1f + late + 0.0001f);
        Assert.Equal(plays, _host.Sfx.IsPlaying);
        if (!plays) return;
        // Started at its beginning: the whole 2 s remain.
        _host.Frames(18);
        Assert.True(_host.Sfx.IsPlaying);
        _host.Frames(3);
        Assert.False(_host.Sfx.IsPlaying);
    }

    [Fact]
    public void EffectPassedAgainInTheSameStatePlaysOnceAndAgainWhenTheStateIsPreparedAgain()
    {
        _host.Clips.Add("hit", 10f, level: 0.2f);
        // top → effect → jump forward to mid → jump back to top, over and over.
        _host.Play(State("S",
            Until(0f).WithId("top"),
            new PlaySFX { name = "hit", startTime = 0.1f },
            JumpTo("mid", 0.2f),
            Until(0.3f).WithId("mid"),
            JumpTo("top", 0.4f)));
        _host.Frames(40);
        Assert.Equal(0.2f, _host.Output, 0.001f);

        EngineApi.Jump("S", true, null);
        _host.Frames(5);
        Assert.Equal(0.4f, _host.Output, 0.001f);
    }

    [Fact]
    public void StopAllEffectsEndsEveryOverlappingEffectAndLeavesTheVoice()
    {
        _host.Clips.Add("hit", 5f, level: 0.2f);
        _host.Clips.Add("clap", 5f, level: 0.2f);
        _host.Clips.Add("line", 5f, level: 0.2f);
        _host.Play(State("S",
            new PlaySFX { name = "hit", startTime = 0.1f },
            new PlaySFX { name = "clap", startTime = 0.2f },
            new PlaySFX { name = "hit", startTime = 0.25f },
            new PlayVoice { name = "line", startTime = 0.3f },
            new StopAllSFX { startTime = 0.8f },
            Until(10)));
        _host.Frames(8);
        Assert.Equal(0.8f, _host.Output, 0.001f);

        _host.Frames(5);
        Assert.False(_host.Sfx.IsPlaying);
        Assert.True(_host.Voice.IsPlaying);
        Assert.Equal(0.2f, _host.Output, 0.001f);
    }

    [Theory]
    [InlineData(2f, 8, 11)]
    [InlineData(0.08f, 0, 0)]
    public void MissingClipFadesTheMusicOutOverHalfItsFadeTimeAndLeavesEffectsSilent(float fadeTime, int min, int max)
    {
        _host.Clips.Add("music", 1f);
        _host.Play(State("S",
            new PlayBGM { name = "music" },
            new PlayBGM { name = "never-loaded", fadeTime = fadeTime, startTime = 0.5f },
            new PlaySFX { name = "never-loaded", startTime = 0.5f },
            Until(10)));
        Assert.Equal(1f, _host.Bgm.Volume);
        _host.FramesUntil(() => _host.Bgm.Volume < 1f || _host.Bgm.Clip is null);
        Assert.InRange(_host.FramesUntil(() => _host.Bgm.Clip is null), min, max);
        Assert.False(_host.Bgm.IsPlaying);
        Assert.False(_host.Sfx.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -897.07f)]
    [InlineData(1.5f, 0f)]
    public void MasterVolumeReachesTheMixerInDecibelsAndTheVideoPlayersAsGiven(float volume, float decibels)
    {
        _host.Clips.Add("music", 1f, level: 0.4f);
        _host.Play(State("S", new PlayBGM { name = "music" }, Until(10)));
        _host.Frames(3);
        Assert.Equal(0.4f, _host.Output, 0.001f);

        EngineApi.ApplySettings(new UserSettingsBase { masterVolume = volume });
        Assert.True(_host.Mixer.TryGetParameter(MasterParameter, out var db));
        Assert.Equal(decibels, db, 0.01f);
        Assert.Equal(volume, _host.VideoPlayback.MasterVolume);
        _host.Frames(1);
        Assert.Equal(0.4f * Math.Min(volume, 1f), _host.Output, 0.001f);
    }

    [Fact]
    public void LoopPlayingWithoutAFadeGoesOnIntoAStateThatPlaysItAtTimeZeroAndStopsOtherwise()
    {
        _host.Clips.Add("music", 10f);
        _host.Clips.Add("wind", 10f);
        _host.Play(
            State("S1", new PlayBGM { name = "music" }, new PlayAmbient { name = "wind" }, JumpTo("S2", 0.5f)),
            State("S2", new PlayBGM { name = "music" }, JumpTo("S3", 1f)),
            State("S3", new PlayBGM { name = "music", startTime = 0.5f }, Until(10)));
        var bgm = _host.Bgm;
        long last = 0;
        var unbroken = true;
        void Watch()
        {
            unbroken &= bgm.IsPlaying && bgm.SamplePosition >= last;
            last = bgm.SamplePosition;
        }

        // S2 does not ask for the ambient sound: it stops at the first update, its clip kept.
        _host.FramesUntil(() => !_host.Ambient.IsPlaying, eachFrame: Watch);
        Assert.Equal("wind", _host.Module.AmbientChannel.GetClipName());
        Assert.True(unbroken);
        Assert.True(last > 8000 * 0.5f);

        // S3 asks for the music only at 0.5 s: it stops at once and starts again from its beginning.
        _host.FramesUntil(() => !bgm.IsPlaying, eachFrame: Watch);
        Assert.InRange(_host.FramesUntil(() => bgm.IsPlaying), 6, 9);
        Assert.InRange(bgm.SamplePosition, 0, 8000 * 0.15f);
        Assert.Equal(1f, bgm.Volume);
    }

    // The engine calls Start twice at the head of every new timeline: the first ends a held fade
    // where it is, the second marks the loop to stop, as for one that plays without a fade.
    [Theory]
    [InlineData(0.4f)]
    [InlineData(4f)]
    public void LoopStartedWithAFadeStopsAtTheNextStateThatDoesNotAskForIt(float fadeTime)
    {
        _host.Clips.Add("music", 10f);
        _host.Play(
            State("S1", new PlayBGM { name = "music", fadeTime = fadeTime }, JumpTo("S2", 0.5f)),
            State("S2", Until(10)));
        _host.Frames(4);
        Assert.True(_host.Bgm.IsPlaying);
        Assert.InRange(_host.FramesUntil(() => !_host.Bgm.IsPlaying), 2, 5);
        Assert.False(_host.Module.BgmChannel.IsFadeRunning);
        Assert.Equal("music", _host.Bgm.Clip?.Name);
        var volume = _host.Bgm.Volume;
        _host.Frames(5);
        Assert.False(_host.Bgm.IsPlaying);
        Assert.Equal(volume, _host.Bgm.Volume);
    }

    [Fact]
    public void ResetStopsEverySoundAtOnceAndEffectsPlayAgainAfterTheNextLoad()
    {
        _host.Clips.Add("music", 10f);
        _host.Clips.Add("wind", 10f);
        _host.Clips.Add("hit", 10f);
        _host.Clips.Add("line", 10f);
        var state = State("S",
            new PlayBGM { name = "music" }, new PlayAmbient { name = "wind", fadeTime = 4 },
            new PlaySFX { name = "hit", startTime = 0.1f }, new PlayVoice { name = "line", startTime = 0.1f }, Until(10));
        _host.Play(state);
        _host.Frames(5);
        Assert.All(new[] { _host.Bgm, _host.Ambient, _host.Sfx, _host.Voice }, s => Assert.True(s.IsPlaying));

        EngineApi.Reset();
        Assert.All(new[] { _host.Bgm, _host.Ambient, _host.Sfx, _host.Voice }, s => Assert.False(s.IsPlaying));
        Assert.Null(_host.Bgm.Clip);
        Assert.Null(_host.Ambient.Clip);
        _host.Frames(5);
        Assert.False(_host.Ambient.IsPlaying);

        _host.Play(state);
        _host.Frames(5);
        Assert.True(_host.Sfx.IsPlaying);
        Assert.True(_host.Voice.IsPlaying);
    }
}

internal static class CommandIds
{
    public static Command WithId(this Command command, string id)
    {
        command.id = id;
        return command;
    }
}
