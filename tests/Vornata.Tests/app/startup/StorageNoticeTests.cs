using Vornata.GameServer;
using Vornata.Player;
using Vornata.Player.UI;

namespace Vornata.Tests.App.Startup;

/// <summary>A server that cannot keep the reader's progress: play goes on, and the reader is told once.</summary>
public sealed class StorageNoticeTests : IDisposable
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        [StorageNotices.NotStoredKey] = "Progress cannot be stored.",
        [StorageNotices.LostKey] = "Progress was lost.",
    };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornata-notice-" + Guid.NewGuid().ToString("N"));
    private StartupHarness? _h;

    public void Dispose()
    {
        _h?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameModalUI Modal => _h!.StoryScreen.Modal!;

    [Fact]
    public void AStateThatCannotBeWrittenLetsTheChapterEndAndTellsTheReaderOnce()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "state.json");
        GameWorld? world = null;
        var h = _h = new StartupHarness(w => { world = w; w.State.UseFile(w, file); }, Texts);
        h.GiveNickname("Mia");
        h.Start();
        var notices = h.Composition.Notices;
        lock (world!.Gate) world.State.WriteFailed += _ => notices.Report(StorageNotice.ProgressNotStored);
        h.WaitForText(TinyStory.FirstLine);
        // As a read-only folder or a full disk refuses it: the file written beside the state cannot be made.
        Directory.CreateDirectory(file + ".tmp");

        var shown = 0;
        void Acknowledge()
        {
            if (!h.LoadingMessage.visible) return;
            shown++;
            Assert.Equal("Progress cannot be stored.", h.LoadingMessage._message.Text);
            h.Answer(h.LoadingMessage);
        }

        h.ShowChoices();
        h.Choose(1);
        h.WaitForText(TinyStory.AfterChoice);
        h.Frames(3);
        Acknowledge();
        h.Tap();
        h.RunUntil(() => Modal._chapterEnd!.visible || h.LoadingMessage.visible, "the chapter-end dialog");
        Acknowledge();
        h.RunUntil(() => Modal._chapterEnd!.visible, "the chapter-end dialog");
        h.Press(Modal._chapterEnd!._continue);
        h.WaitForText(TinyStory.SecondChapterLine);
        h.Frames(5);
        Acknowledge();

        Assert.Equal(1, shown);
        lock (world.Gate) Assert.NotEmpty(world.State.Players[h.DeviceUuid].EndedChapters);
    }

    [Fact]
    public void ASaveSlotThatCannotBeWrittenTellsTheReaderOnceAndPlayGoesOn()
    {
        var h = _h = new StartupHarness(texts: Texts);
        h.GiveNickname("Mia");
        // Where the save slot goes a folder stands, as a read-only folder or a full disk refuses the file.
        Directory.CreateDirectory(Path.Combine(h.Root, "data", "usrdata", "English", "save.data"));
        h.Start();

        h.RunUntil(() => h.LoadingMessageShown, "the storage message");
        Assert.Equal("Progress cannot be stored.", h.LoadingMessage._message.Text);
        h.Answer(h.LoadingMessage);
        h.WaitForText(TinyStory.FirstLine);
        h.ShowChoices();
        h.Choose(1);
        h.WaitForText(TinyStory.AfterChoice);
        Assert.False(h.LoadingMessage.visible);
    }
}
