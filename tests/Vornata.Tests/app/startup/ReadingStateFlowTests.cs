using Vornata.Player;
using Vornata.Player.Commands;
using Vornata.Player.UI;
using EngineApi = Vornata.Player.Engine;

namespace Vornata.Tests.App.Startup;

/// <summary>
/// The reading state through whole runs against the loopback server: the first chapter adds 3 to "trust" in its
/// first state, before the choice, so the variable tells what a run started from and what it played.
/// </summary>
public sealed class ReadingStateFlowTests : IDisposable
{
    private readonly StartupHarness _h = new(story: s =>
    {
        var first = s.Chapters["ch/c1.bin"].states![0];
        first.commands = [new Expression { id = "set-trust", expression = "trust = trust + 3" }, .. first.commands!];
    });

    public void Dispose() => _h.Dispose();

    private void ChooseLeftDoor()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        _h.ShowChoices();
        _h.Choose(1);
        _h.WaitForText(TinyStory.AfterChoice);
        Assert.Equal("3", EngineApi.GetVariables()["trust"]);
    }

    [Fact]
    public void PositionNameAndVariablesSurviveARestartAsTheOneStateTheEngineAndTheSavesShare()
    {
        ChooseLeftDoor();
        Assert.Same(_h.Composition.Reading, _h.App.SaveManager.State);
        _h.Stop();

        _h.Start();
        _h.WaitForText(TinyStory.AfterChoice);
        var reading = _h.Composition.Reading;
        Assert.Same(reading, _h.App.SaveManager.State);
        Assert.Equal(("c1", "after", "Mia"), (reading.Progress!.chapterId, reading.CommandId, reading.Progress.nickName));
        Assert.Same(reading.Variables, EngineApi.GetVariables());
        Assert.Equal("3", reading.Variables["trust"]);
        Assert.Equal("Mia", reading.Variables[ReadingState.PlayerVariable]);
    }

    [Fact]
    public void RestartingTheChapterStartsItFromTheVariablesItBeganWith()
    {
        ChooseLeftDoor();
        _h.Tap();
        var end = _h.StoryScreen.Modal._chapterEnd;
        _h.RunUntil(() => end.visible, "the chapter-end dialog");

        _h.Press(end._restartFree);
        _h.Answer(_h.MenuDialogs._confirm);
        _h.WaitForText(TinyStory.FirstLine);

        // The chapter began without "trust": played again from there, it adds its 3 once, not on top of the first 3.
        Assert.Equal(("c1", null), (_h.App.SaveManager.GetSaveData()!.chapterId, _h.App.SaveManager.GetSaveData()!.commandId));
        Assert.Equal("3", EngineApi.GetVariables()["trust"]);
    }
}
