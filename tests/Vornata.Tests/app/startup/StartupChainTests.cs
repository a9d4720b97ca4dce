using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using EngineApi = Vornata.Player.Engine;
using Vornata.Runtime.Core;

namespace Vornata.Tests.App.Startup;

/// <summary>The application started headless against the loopback server, from a first start to the chapter end.</summary>
public sealed class StartupChainTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public void Dispose() => _h.Dispose();

    private SaveData Save => _h.App.SaveManager!.GetSaveData()!;

    [Fact]
    public void AFirstStartRunsTheChainAsksForANameAndPlaysTheSavedChaptersFirstText()
    {
        _h.Start();
        _h.RunUntil(() => _h.MenuDialogsIfAny?._input.visible == true, "the name question");
        Assert.False(_h.LoadingShown);
        Assert.Null(_h.ShownText);

        _h.EnterName("Mia");
        _h.WaitForText(TinyStory.FirstLine);

        // Settings, language, texts, login, package provider, save manager, save and chapter resources.
        Assert.Equal("English", LocalUserSettings.Read(AppController.SettingsFile).language);
        Assert.Equal("Network trouble.", _h.App.texts.GetText(new I18NText("NETWORK_DEFAULT_ERROR")));
        var provider = Assert.IsType<PackageResourceProvider>(ResourceProvider.provider);
        Assert.Equal(Path.Combine(_h.Ctx.Folders.DataPath, "data", TinyStory.Package), provider.LocalCachePath);
        // The scene data and the chapter are in the cache.
        Assert.Equal(2, Directory.GetFiles(provider.LocalCachePath!).Length);
        Assert.Equal("English/save.data", _h.App.SaveManager!.FilePath);
        Assert.Equal(("e1", "c1", "Mia"), (Save.episodeId, Save.chapterId, Save.nickName));
        Assert.Equal("Mia", EngineApi.GetVariables()["player"]);
        Assert.False(_h.Menu.HasSeveralSeasons);
        Assert.True(_h.App.playStarted);
    }

    [Fact]
    public void AChoiceMovesTheSaveAndUploadsIt()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        Assert.Null(_h.App.lastUploadedSave);

        _h.Tap();
        _h.RunUntil(() => _h.StoryScreen.Questions!.Choices.Count == 2, "the choices");
        _h.Choose(0);
        _h.RunUntil(() => _h.App.lastUploadedSave is not null, "the upload");

        Assert.Equal("after", _h.App.lastUploadedSave!.commandId);
        Assert.Equal("after", Save.commandId);
        _h.WaitForText(TinyStory.AfterChoice);
    }

    [Fact]
    public void ChapterEndReportsToTheServerAndContinueOffersTheNextChapter()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        _h.Tap();
        _h.RunUntil(() => _h.StoryScreen.Questions!.Choices.Count == 2, "the choices");
        _h.Choose(1);
        _h.WaitForText(TinyStory.AfterChoice);
        _h.Tap();

        var modal = _h.StoryScreen.Modal!;
        _h.RunUntil(() => modal._chapterEnd!.visible, "the chapter-end dialog");
        Assert.Equal("ce", Save.commandId);
        lock (_h.World.Gate) Assert.NotEmpty(_h.World.State.Players[_h.DeviceUuid].EndedChapters);
        // The first chapter of an episode restarts for free.
        Assert.True(modal._chapterEnd!._restartFree.Actor.ActiveSelf);
        Assert.False(modal._chapterEnd._restartTicket.Actor.ActiveSelf);
        Assert.True(_h.Menu.menu._buttons.ActiveSelf);

        _h.Press(modal._chapterEnd!._continue);
        _h.WaitForText(TinyStory.SecondChapterLine);
        Assert.Equal(("c2", (string?)null), (Save.chapterId, Save.commandId is "t1" or "s" ? null : Save.commandId));
        Assert.False(modal._chapterEnd.visible);
    }

    [Fact]
    public void ARestartAtTheChapterEndAsksFirstAndPlaysTheChapterAgain()
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);
        _h.Tap();
        _h.RunUntil(() => _h.StoryScreen.Questions!.Choices.Count == 2, "the choices");
        _h.Choose(0);
        _h.WaitForText(TinyStory.AfterChoice);
        _h.Tap();
        var modal = _h.StoryScreen.Modal!;
        _h.RunUntil(() => modal._chapterEnd!.visible, "the chapter-end dialog");

        _h.Press(modal._chapterEnd!._restartFree);
        var confirm = _h.MenuDialogs._confirm;
        Assert.True(confirm.visible);
        _h.Answer(confirm);
        _h.WaitForText(TinyStory.FirstLine);
        Assert.Equal("c1", Save.chapterId);
    }

    [Fact]
    public void ANetworkFailureShowsTheErrorAndItsOkRetriesTheStep()
    {
        _h.GiveNickname("Mia");
        // More lost requests than the connection retries: the language list fails for good.
        _h.Server.Faults.DropConnections(6);
        _h.Start();
        _h.RunUntil(() => _h.LoadingMessageShown, "the error message");
        Assert.Equal("Something went wrong. Please try again later.", _h.LoadingMessage._message.Text);
        // The chain stopped before the menu step.
        Assert.Null(_h.App.MainMenu.menuSettings);

        _h.Answer(_h.LoadingMessage);
        _h.WaitForText(TinyStory.FirstLine);
        Assert.False(_h.LoadingMessage.visible);
    }

    [Fact]
    public void AServerThatNeverLetsThePlayerInGetsTheNetworkErrorAndOkTriesAgain()
    {
        _h.GiveNickname("Mia");
        // Every attempt of the first call fails before a token is held.
        _h.Server.Faults.FailOAuth(6);
        _h.Start();
        _h.RunUntil(() => _h.LoadingMessageShown, "the error message");
        Assert.Equal(AppController.BuiltInTexts["NETWORK_DEFAULT_ERROR"], _h.LoadingMessage._message.Text);

        _h.Answer(_h.LoadingMessage);
        _h.WaitForText(TinyStory.FirstLine);
    }
}

public sealed class SceneLoadingTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheScenesLoadOneByOneTheLastBecomesActiveAndALoadedOneIsLeftAlone()
    {
        _h.GiveNickname("Mia");
        _h.Start(preloadStory: true);
        var story = _h.Ctx.Scenes.GetLoaded(AppComposition.StoryScene);
        Assert.Null(_h.AppIfAny);
        _h.WaitForText(TinyStory.FirstLine);

        Assert.Single(_h.Ctx.Scenes.LoadedScenes, s => s.BuildIndex == AppComposition.StoryScene);
        Assert.Same(story, _h.Ctx.Scenes.GetLoaded(AppComposition.StoryScene));
        Assert.Equal(AppComposition.InterfaceScene, _h.Ctx.Scenes.ActiveScene.BuildIndex);
        Assert.Equal((30, -1), (_h.Ctx.Time.TargetFrameRate, _h.Ctx.Time.VSyncCount));
    }
}
