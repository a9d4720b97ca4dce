using Vornata.Player;
using Vornata.Player.Commands.UI;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Tests.StoryModules;
using EngineApi = Vornata.Player.Engine;
using static Vornata.Tests.StoryModules.StoryFixture;

namespace Vornata.Tests.StoryUi;

/// <summary>A chapter played by the engine's text content module onto the real story screen.</summary>
public sealed class StoryPlayTests : IDisposable
{
    private readonly StoryFixture _story = new();
    private readonly HeadlessHost _render;
    private readonly GameUIView _view;
    private readonly GameUIPresenter _presenter;
    private readonly FakeQuestionHost _questions = new();

    public StoryPlayTests()
    {
        _render = new HeadlessHost(_story.Context);
        _view = StoryScreenBuilder.Build(new Vornata.Player.Kestrin.MinigameRegistry(), new Vornata.Player.I18NTable());
        _presenter = new GameUIPresenter(_view);
        _presenter.SetHost(_questions);
    }

    public void Dispose()
    {
        _render.Dispose();
        _story.Dispose();
    }

    private static Text Line(string id, string text) => new() { id = id, text = text };

    [Fact]
    public void TheFirstTapCompletesTheTypingLineAndTheNextGoesOn()
    {
        _story.Play(State("s", Line("t", "A line long enough to be typing still"), new WaitInput { id = "w", nextID = "next" }),
            State("next", Line("n", "Next line"), new WaitInput { id = "w2" }));
        _story.Frame(0.05f);
        var box = _view.TextBox!;
        Assert.True(box.Actor.ActiveSelf);
        Assert.False(box.IsTypingDone());

        _story.Tap();
        Assert.True(box.IsTypingDone());
        Assert.Equal("A line long enough to be typing still", box._text!.Text);
        Assert.Contains("TextBox True", _questions.Calls);

        _story.Tap();
        _story.Frames(10);
        Assert.Equal("Next line", box._text.Text);
    }

    [Fact]
    public void TheAutoButtonSwitchesAutoModeAndTheCloseButtonHidesTheStoryUntilTheNextTap()
    {
        _story.Play(State("s", Line("t", "Hi"), new WaitInput { id = "w", nextID = "next" }),
            State("next", Line("n", "Next"), new WaitInput { id = "w2" }));
        _story.Frame();
        var box = _view.TextBox!;
        box._autoOffBtn!.Actor.GetBehavior<UiButton>()!.Click();
        Assert.True(_story.Content.AutoMode);
        Assert.True(box._autoOnBtn!.Actor.ActiveSelf);
        box._autoOnBtn.Actor.GetBehavior<UiButton>()!.Click();
        Assert.False(_story.Content.AutoMode);
        Assert.True(box._autoOffBtn.Actor.ActiveSelf);

        box.OnCloseBtn();
        _story.Frame();
        Assert.True(EngineApi.IsPaused());
        Assert.False(box.Actor.ActiveSelf);
        _story.Tap();
        Assert.True(EngineApi.IsPlaying());
        Assert.True(box.Actor.ActiveSelf);
    }
    [Fact]
    public void APressThatShowsTheChoicesCannotPickOneOnItsReleaseButAFreshTapCan()
    {
        _story.Play(State("s", Line("t", "Which way?"), new WaitInput { id = "w", nextID = "ask" }),
            State("ask", new Choice { id = "left", text = "Left", nextID = "l" }, new Choice { id = "right", text = "Right", nextID = "r" }, new WaitInput()),
            State("l", Line("lt", "Went left"), new WaitInput()),
            State("r", Line("rt", "Went right"), new WaitInput()));
        _story.Frames(30);
        var box = _view.TextBox!;
        Assert.True(box.IsTypingDone());
        var questions = _view.Questions!;
        Assert.False(questions.Actor.ActiveSelf);

        // Where the first choice will stand, found on a throwaway panel laid out the same way.
        var canvas = _view._canvas!;
        questions.SetVisible(true);
        questions.AddChoice("Left", 0, null);
        questions.AddChoice("Right", 0, null);
        _story.Frame();
        var c = questions.Choices[0].Actor.GetBehavior<UiRect>()!.GetWorldCorners();
        var first = canvas.WorldToScreen((c[0] + c[2]) / 2);
        questions.Clear();
        _story.Frame();

        // The press goes down on the stage and reads on: the panel appears under the pointer in that frame.
        _story.Input.Press(first.X, first.Y);
        _story.Frame();
        Assert.True(questions.Actor.ActiveSelf);
        Assert.Equal(2, questions.Choices.Count);
        _story.Input.Release();
        _story.Frames(3);
        Assert.True(questions.Actor.ActiveSelf);
        Assert.Equal("Which way?", box._text!.Text);

        _story.User.TapScreen(first);
        _story.Frames(9);
        Assert.False(questions.Actor.ActiveSelf);
        Assert.Equal("Went left", box._text.Text);
    }
}
