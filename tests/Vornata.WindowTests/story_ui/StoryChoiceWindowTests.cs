using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.UI;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.WindowTests.StoryUi;

/// <summary>A chapter played by the engine onto the story screen in the real window, read on with X pointer events.</summary>
[Collection("Window")]
public sealed class StoryChoiceWindowTests : IDisposable
{
    private readonly WindowScene _scene;
    private readonly GameUIView _view;
    private readonly GameUIPresenter _presenter;

    public StoryChoiceWindowTests()
    {
        _scene = WindowScene.Create();
        _scene.AddPixelCamera("Stage", new Color(0.3f, 0.45f, 0.35f), cullingMask: 1);
        // The engine runs before the story screen in the frame, as in the program.
        new Actor("engine").AddBehavior(new EngineApi());
        new Actor("general").AddBehavior(new General());
        new Actor("content").AddBehavior(new Content());
        _view = StoryScreenBuilder.Build(new Vornata.Player.Kestrin.MinigameRegistry(), new Vornata.Player.I18NTable());
        _presenter = new GameUIPresenter(_view);
        _presenter.SetHost(new FreeChoices());
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private sealed class FreeChoices : StoryQuestionHost
    {
        public int GetChoicePrice(string? purchaseId) => 0;
        public void PurchaseChoice(string? purchaseId, Action onComplete) => onComplete();
        public string? GetBacklogText() => null;
        public void SetTextBoxShown(bool shown) { }
        public void SetChoicesShown(bool shown) { }
        public void OnBacklogVisible(bool visible) { }
    }

    private static Chapter.CommandState State(string id, params Command[] commands) => new() { id = id, commands = commands };

    private Vector2 Centre(QuestionChoiceUI c)
    {
        var corners = c.Actor.GetBehavior<UiRect>()!.GetWorldCorners();
        return _view._canvas!.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    [Fact]
    public void TheTapThatReadsOnToTheChoicesPicksNoneAndTheNextTapOnAChoicePicksIt()
    {
        var questions = _view.Questions!;
        // Where the first of two choices will stand.
        questions.SetVisible(true);
        questions.AddChoice("Left", 0, null);
        questions.AddChoice("Right", 0, null);
        _scene.Frames(2);
        var first = Centre(questions.Choices[0]);
        questions.Clear();

        EngineApi.SetChapter(new Chapter
        {
            id = "ch",
            states =
            [
                State("s", new Text { id = "t", text = "Which way?" }, new WaitInput { id = "w", nextID = "ask" }),
                State("ask", new Choice { id = "left", text = "Left", nextID = "l" }, new Choice { id = "right", text = "Right", nextID = "r" }, new WaitInput()),
                State("l", new Text { id = "lt", text = "Went left" }, new WaitInput()),
                State("r", new Text { id = "rt", text = "Went right" }, new WaitInput()),
            ],
        }, null);
        EngineApi.Load(null, null);
        _scene.X.MoveTo(first.X, first.Y);
        for (var i = 0; i < 120 && !_presenter.IsTypingDone(); i++) _scene.Frames(1);
        _scene.Frames(5);
        Assert.True(_presenter.IsTypingDone());
        Assert.False(questions.Actor.ActiveSelf);

        _scene.X.Button(true); _scene.Frames();
        Assert.True(questions.Actor.ActiveSelf);
        Assert.Equal(first, Centre(questions.Choices[0]));
        _scene.X.Button(false); _scene.Frames(4);
        Assert.True(questions.Actor.ActiveSelf);
        Assert.Equal("Which way?", _view.TextBox!._text!.Text);

        _scene.X.Button(true); _scene.Frames();
        _scene.X.Button(false); _scene.Frames(4);
        Assert.False(questions.Actor.ActiveSelf);
        for (var i = 0; i < 120 && !_presenter.IsTypingDone(); i++) _scene.Frames(1);
        Assert.Equal("Went left", _view.TextBox._text.Text);
    }
}
