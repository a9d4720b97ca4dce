using Vornata.Api;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.UI;
using Vornata.Services;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.App.Startup;

/// <summary>The minigame from the menu's button, its rounds from the loopback server, back to the story.</summary>
public sealed class MinigameFlowTests : IDisposable
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["POINT_GET_COMPLETE"] = "You got {0} points!",
        ["GET_ADBONUS_MULTIPLE_POINT"] = "Watch a video for {0} times the points?",
        ["NO_AD_ERROR_2"] = "Watch the whole video for the bonus.",
        [JackpotLayout.UnavailableKey] = "Come back later",
        [JackpotLayout.ExitKey] = "Close",
    };

    private readonly StartupHarness _h;

    public MinigameFlowTests()
    {
        // A configured rewarded-video network, so a bonus advert can be offered.
        _h = new StartupHarness(world => world.Minigame = new MinigameStatus { game = Jackpot.Name, is_available = true, badge = true }, Texts)
        {
            Platform = new PlatformServiceSettings { RewardedVideoGameId = "video-1" },
        };
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    private void Round(int points, int ad)
    {
        lock (_h.World.Gate) _h.World.State.MinigameRounds.Enqueue(new AdRewardStatus { point = points, prize = 5, ad = ad });
    }

    private Jackpot OpenMinigame()
    {
        _h.OpenFromMainMenu("Minigame");
        Assert.False(_h.Menu.menu._mainMenu.IsVisible());
        var game = BuiltJackpot!;
        Assert.True(_h.Composition.Minigames.IsPlaying());
        Assert.True(game.Actor.ActiveInHierarchy);
        _h.RunUntil(() => game.timeline.GetRemainingTime() <= 0, "the fade-in");
        return game;
    }

    private Jackpot? BuiltJackpot => _h.Ctx.Scenes.LoadedScenes.SelectMany(s => s.Roots)
        .Select(r => r.GetBehaviorInChildren<Jackpot>(true)).FirstOrDefault(g => g is not null);

    [Fact]
    public void TheJackpotIsNamedFromTheStartButBuiltOnlyWhenOpenedAndThenShowsWhatItWasToldBefore()
    {
        Assert.Null(BuiltJackpot);
        Assert.Contains(Jackpot.Name, _h.Composition.Minigames.GetNames());
        _h.Composition.Minigames.StopGame();
        Assert.False(_h.Composition.Minigames.IsPlaying());
        _h.Composition.Minigames.SetAvailable(true);
        _h.Composition.Minigames.SetAvailable(false);
        _h.Composition.Minigames.SetPoints(4321);
        Assert.Null(BuiltJackpot);

        var game = OpenMinigame();

        Assert.Equal(AppComposition.InterfaceScene, game.Actor.Scene.BuildIndex);
        Assert.Equal(JackpotLayout.Layer, game.Actor.Layer);
        Assert.False(game.available);
        Assert.True(game._unavailableText.Actor.ActiveInHierarchy);
        Assert.False(game._availableText.Actor.ActiveInHierarchy);
        Assert.Equal("4321", game._pointsText.Text);
        // Texts bound after the language was set show it at once.
        Assert.Equal("Come back later", game._unavailableText.Text);
        Assert.Equal("Close", game._exitBtn.FindChild("Text")!.GetBehavior<UiLabel>()!.Text);
        Assert.False(_h.Logs.Contains("already registered"));

        _h.User.TapControl(game._exitBtn);
        _h.RunUntil(() => !_h.Composition.Minigames.IsPlaying(), "the minigame to close");
        OpenMinigame();
        Assert.Single(_h.Ctx.Scenes.LoadedScenes.SelectMany(s => s.Roots), r => r.GetBehaviorInChildren<Jackpot>(true) is not null);
    }

    /// <summary>Spins, stops the reels and waits for the result to be counted up; the tap after it ends the round.</summary>
    private void PlayRound(Jackpot game)
    {
        var machine = game.Actor.FindDeep("Machine")!;
        _h.User.TapControl(machine);
        _h.RunUntil(() => game.phase == Jackpot.Phase.StopReel1, "the server's outcome");
        for (var reel = 0; reel < 3; reel++) _h.User.TapControl(machine);
        _h.RunUntil(() => game.phase == Jackpot.Phase.ShowingResult && game.timeline.GetRemainingTime() <= 0, "the counted result", 40);
        _h.User.TapControl(machine);
    }

    [Fact]
    public void ARoundFromTheMenuCreditsItsPointsAndLeavingGoesBackToTheStory()
    {
        Round(250, ad: 0);
        var points = _h.Menu.UserStatus!.points;
        var game = OpenMinigame();
        Assert.False(EngineApi.LiveInstance!.Enabled);

        PlayRound(game);
        var message = _h.MenuDialogs.messageView;
        _h.RunUntil(() => message.visible, "the points message");
        Assert.Equal("You got 250 points!", message._message.Text);
        Assert.Equal(points + 250, _h.Menu.UserStatus!.points);
        Assert.Single(_h.Server.Requests.WithCode("013001"));
        _h.Answer(message);

        _h.User.TapControl(game._exitBtn);
        _h.RunUntil(() => !_h.Composition.Minigames.IsPlaying() && !game.Actor.ActiveInHierarchy, "the minigame to close");
        Assert.True(EngineApi.LiveInstance!.Enabled);
        Assert.False(EngineApi.IsPaused());
        Assert.Equal(TinyStory.FirstLine, _h.ShownText);
        _h.Tap();
        _h.RunUntil(() => _h.StoryScreen.Questions!.Choices.Count == 2, "the story to go on");
    }

    /// <summary>Ends every advert at once, as a viewer who closes it straight away.</summary>
    private sealed class ClosedAtOnce : IAdPresenter
    {
        public int Shown;
        public void Present(AdPresentation presentation, Action<AdOutcome> done)
        {
            Shown++;
            done(AdOutcome.Success);
        }
    }

    [Fact]
    public void ABonusAdvertClosedAtOnceEarnsNoMultiplierButTheRoundsPointsStay()
    {
        var sim = _h.App.Ads.Platform.Simulation!;
        var presenter = new ClosedAtOnce();
        sim.Presenter = presenter;
        Round(100, ad: 1);
        var points = _h.Menu.UserStatus!.points;
        var game = OpenMinigame();

        PlayRound(game);
        var confirm = _h.MenuDialogs._confirm;
        _h.RunUntil(() => confirm.visible, "the bonus offer");
        Assert.Equal("Watch a video for 2 times the points?", confirm._message.Text);
        _h.Answer(confirm);
        var message = _h.MenuDialogs.messageView;
        _h.RunUntil(() => message.visible, "the not-watched message");
        Assert.Equal(1, presenter.Shown);
        Assert.Equal("Watch the whole video for the bonus.", message._message.Text);
        _h.Answer(message);

        _h.RunUntil(() => _h.Menu.UserStatus!.points == points + 100, "the round's points");
        Assert.Empty(_h.Server.Requests.WithCode("013002"));
    }
}
