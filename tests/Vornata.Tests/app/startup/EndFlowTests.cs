using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;

namespace Vornata.Tests.App.Startup;

/// <summary>
/// The ends of a chapter, an episode and the whole story against the loopback server: the bonus shown first,
/// then the dialog the place in the story calls for, and its restarts through the server.
/// </summary>
public sealed class EndFlowTests : IDisposable
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["RESTART_FINAL_CHAPTER"] = "Play the final chapter again?",
        ["RESTART_FROM_FIRST"] = "Start the season from its first chapter?",
    };

    private StartupHarness? _h;

    public void Dispose() => _h?.Dispose();

    private SaveData Save => _h!.App.SaveManager!.GetSaveData()!;
    private GameModalUI Modal => _h!.StoryScreen.Modal!;

    private StartupHarness Start(bool twoSeasons = false, Action<GameWorld>? prepare = null)
    {
        _h = new StartupHarness(prepare, Texts, twoSeasons);
        _h.GiveNickname("Mia");
        _h.Start();
        if (twoSeasons)
        {
            _h.RunUntil(() => _h.AppIfAny?.MainMenu.menu._seasonSelection.Visible == true, "the season choice");
            _h.User.TapControl(_h.Menu.menu._seasonSelection.Entries[0].item.Actor);
        }
        _h.WaitForText(TinyStory.FirstLine);
        return _h;
    }

    /// <summary>Through the first chapter and on to the end of the second, the last of the first season.</summary>
    private ModalGameEnd EndSeasonOne()
    {
        var h = _h!;
        h.EndFirstChapter(1);
        h.RunUntil(() => Modal._chapterEnd!.visible, "the chapter-end dialog");
        h.Press(Modal._chapterEnd!._continue);
        h.WaitForText(TinyStory.SecondChapterLine);
        h.Tap();
        var end = Modal._gameEnd!;
        h.RunUntil(() => end.visible, "the game-end dialog");
        Assert.False(Modal._chapterEnd.visible);
        // The end of a season asks for a review first, over the end dialog; the reader declines it.
        Assert.True(h.MenuDialogs._review.visible);
        h.Answer(h.MenuDialogs._review, ok: false);
        Assert.False(h.MenuDialogs._review.visible);
        Assert.Equal(("c2", "ce"), (Save.chapterId, Save.commandId));
        return end;
    }

    [Fact]
    public void TheLastChapterOfTheStoryOffersNoSeasonAndRestartingTheEpisodeGoesBackToItsFirstChapter()
    {
        var h = Start();
        var end = EndSeasonOne();
        Assert.False(end._selectSeason.Actor.ActiveSelf);
        Assert.True(h.Menu.menu._buttons.ActiveSelf);

        var resets = h.Server.Requests.WithCode("050006").Count;
        h.Press(end._restartEpisode);
        var confirm = h.MenuDialogs._confirm;
        Assert.True(confirm.visible);
        Assert.Equal("Start the season from its first chapter?", confirm._message.Text);
        h.Answer(confirm);
        h.WaitForText(TinyStory.FirstLine);
        Assert.Equal(resets + 1, h.Server.Requests.WithCode("050006").Count);
        Assert.Equal(("e1", "c1", "Mia"), (Save.episodeId, Save.chapterId, Save.nickName));
        Assert.False(end.visible);
    }

    [Fact]
    public void TheLastChapterOfASeasonBeforeAnotherOffersTheSeasonsAndRestartsItselfAfterAsking()
    {
        var h = Start(twoSeasons: true);
        var end = EndSeasonOne();
        Assert.True(end._selectSeason.Actor.ActiveSelf);

        h.Press(end._selectSeason);
        Assert.True(h.Menu.menu._seasonSelection.Visible);
        Assert.True(h.Menu.menu._seasonSelection.Closable);
        Assert.True(end.visible);
        // Closing the seasons leaves the end dialog as it was.
        h.User.TapControl(h.Menu.menu._seasonSelection._closeBtn);
        Assert.False(h.Menu.menu._seasonSelection.Visible);

        // Declining keeps the dialog and the save; saying yes plays the final chapter again.
        h.Press(end._restartChapter);
        var confirm = h.MenuDialogs._confirm;
        Assert.Equal("Play the final chapter again?", confirm._message.Text);
        h.Answer(confirm, ok: false);
        Assert.True(end.visible);
        Assert.Equal("ce", Save.commandId);
        h.Press(end._restartChapter);
        h.Answer(confirm);
        h.WaitForText(TinyStory.SecondChapterLine);
        Assert.Equal("c2", Save.chapterId);
        Assert.False(end.visible);
    }

    [Fact]
    public void RubiesGrantedForAChapterShowTheirPrizeBeforeTheEndDialog()
    {
        var h = Start(prepare: world => world.State.ChapterBonus = new Vornata.Api.ChapterBonusAmount { ruby = 5 });
        var rubies = h.Menu.UserStatus!.rubies;
        h.EndFirstChapter(1);
        var prize = h.MenuDialogs._prizeRuby;
        h.RunUntil(() => prize.visible, "the ruby prize");
        Assert.False(Modal._chapterEnd!.visible);
        Assert.True(h.Menu.menu.rubyBalanceShown);
        Assert.True(h.Menu.menu.ticketBalanceShown);
        Assert.Equal(rubies + 5, h.Menu.UserStatus!.rubies);

        h.Answer(prize);
        h.RunUntil(() => Modal._chapterEnd!.visible, "the chapter-end dialog");
        Assert.False(prize.visible);
    }
}
