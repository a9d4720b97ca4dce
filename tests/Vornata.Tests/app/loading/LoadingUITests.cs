/*
 * Drives the loading layer on a DialogStage and checks the loading screen, the busy indicator, the
 * size text, the version label and the start-up dialogs. The layer takes up its work only on the
 * first frame after it is built, so tests either call Started, which builds it and runs that
 * frame, or build it by hand to look at the time before. They then make requests on LoadingUI and
 * read the resulting state from its inner actors. xUnit makes a new instance of the class for each
 * test, so no stage is shared between them.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;

namespace Vornata.Tests.App;

public sealed class LoadingUITests : IDisposable
{
    private readonly DialogStage _s = new();

    public void Dispose() => _s.Dispose();

    private LoadingUI Started()
    {
        // The frame must come after the build: until it has run, the layer only notes requests and
        // leaves the screen up.
        var ui = LoadingLayout.Build(_s.Root, _s.Texts);
        _s.Frame();
        return ui;
    }

    private static bool ScreenUp(LoadingUI ui) => ui._loadingScreen.Actor.ActiveSelf;
    private static bool HudUp(LoadingUI ui) => ui._loadingHUD.ActiveSelf;
    private static Actor Bar(LoadingUI ui) => ui._loadingScreen._progressBar.Actor;

    [Fact]
    public void TheBusyIndicatorShowsOnlyWhileRequestedAndTheLoadingScreenIsHidden()
    {
        var ui = Started();
        var uploads = ui.TextureUploads = new TextureUploadQueue(RuntimeContext.Current.Loop);
        Assert.True(ScreenUp(ui));
        // The request is kept, not dropped: the indicator stays down under the loading screen and
        // comes up as soon as the screen is hidden, with no second call.
        ui.SetHudVisible(true);
        Assert.False(HudUp(ui));
        ui.ShowLoadingScreen(false);
        Assert.True(HudUp(ui));
        Assert.False(ScreenUp(ui));
        // Pictures go up whole while the stage is covered.
        Assert.False(uploads.StageCovered);
        ui.ShowLoadingScreen(true);
        Assert.True(uploads.StageCovered);
        Assert.False(HudUp(ui));
        ui.ShowLoadingScreen(false);
        ui.SetHudVisible(false);
        Assert.False(HudUp(ui));
    }

    [Fact]
    public void ShowingTheScreenWhileItIsUpKeepsTheProgressAndFromHiddenStartsWithoutIt()
    {
        var ui = Started();
        ui.SetDataSize(512, 1024);
        ui.SetProgress(0.5f);
        // The screen is already up, so this call must not reset anything. Only the change from
        // hidden to shown, further down, clears the bar and the size text.
        ui.ShowLoadingScreen(true);
        Assert.True(Bar(ui).ActiveSelf);
        Assert.True(ui._loadingScreen._dataSize.Actor.ActiveSelf);
        Assert.Equal(0.5f, ui._loadingScreen._progressBar.Value);

        ui.ShowLoadingScreen(false);
        ui.ShowLoadingScreen(true);
        Assert.False(Bar(ui).ActiveSelf);
        Assert.False(ui._loadingScreen._dataSize.Actor.ActiveSelf);
        ui.SetProgress(0.25f);
        Assert.True(Bar(ui).ActiveSelf);
    }

    [Fact]
    public void RequestsBeforeTheStartWaitAndTheStartShowsTheScreenWithTheVersion()
    {
        var ui = LoadingLayout.Build(_s.Root, _s.Texts);
        // The two early requests end differently. The hide is overridden by the start, which puts
        // the screen up, while the indicator request survives and takes effect at the hide after
        // the start.
        ui.ShowLoadingScreen(false);
        ui.SetHudVisible(true);
        Assert.True(ScreenUp(ui));
        Assert.False(HudUp(ui));
        Assert.False(ui.started);
        _s.Frame();
        Assert.True(ui.started);
        Assert.True(ScreenUp(ui));
        Assert.False(HudUp(ui));
        Assert.False(string.IsNullOrEmpty(ui._loadingScreen._version.Text));
        ui.ShowLoadingScreen(false);
        Assert.True(HudUp(ui));
    }

    [Fact]
    public void EachLoadingLayerKeepsItsOwnRequests()
    {
        var first = Started();
        var second = Started();
        first.ShowLoadingScreen(false);
        first.SetHudVisible(true);
        Assert.True(HudUp(first));
        Assert.True((second.visible, second.hudVisible) == (true, false));
        Assert.True(ScreenUp(second));
        Assert.False(HudUp(second));
    }

    /// <summary>
    /// Both counts are in kilobytes and are divided by 1024. 128 gives 0.125, a tie that goes to
    /// the even 0.12, while 384 gives 0.375 and goes to 0.38. With 8 of 10, two places would read
    /// 0.01 on both sides, so a third place is used: 0.008 and 0.01.
    /// </summary>
    [Theory]
    [InlineData(0, 2048, "0MB / 2MB")]
    [InlineData(1000, 1024, "0.98MB / 1MB")]
    [InlineData(128, 128, "0.12MB / 0.12MB")]
    [InlineData(1536, 10240, "1.5MB / 10MB")]
    [InlineData(384, 640, "0.38MB / 0.62MB")]
    [InlineData(2097152, 3145728, "2048MB / 3072MB")]
    // Counts that differ never read alike, so the text agrees with the bar.
    [InlineData(8, 10, "0.008MB / 0.01MB")]
    [InlineData(1023, 1024, "0.999MB / 1MB")]
    public void TheSizeTextReadsMegabytesToTwoPlacesWithTiesToEven(int done, int total, string text) =>
        Assert.Equal(text, LoadingScreenUI.DataSizeText(done, total));

    [Fact]
    public void AnEmptyVersionHidesTheVersionLabelUntilTheNextOne()
    {
        var ui = Started();
        ui.SetVersion("");
        Assert.False(ui._loadingScreen._version.Actor.ActiveSelf);
        ui.SetVersion(null);
        Assert.False(ui._loadingScreen._version.Actor.ActiveSelf);
        ui.SetVersion("2.4.1");
        Assert.True(ui._loadingScreen._version.Actor.ActiveSelf);
        Assert.Equal("2.4.1", ui._loadingScreen._version.Text);
    }

    [Fact]
    public void StartUpMessagesAndTheLanguageListOpenOnTheLoadingScreensHost()
    {
        var ui = Started();
        var log = new List<string>();
        ui.ShowListModal("Choose", ["English", "日本語"], r => log.Add(r ?? "null"));
        // Opened second, so it lies above the list and is answered first. The null title hides the
        // caption label.
        ui.ShowMessageModal(null, "No network", () => log.Add("retry"));
        Assert.Equal(2, ui._modal.Entries.Count);
        Assert.True(ui._modal.messageView.visible);
        Assert.False(ui._modal.messageView._caption.Actor.ActiveSelf);
        _s.Frame();
        _s.Tap(ui._modal.messageView, "BtnOK");
        Assert.Equal(["retry"], log);
        // The list cannot be cancelled, as a choice is required. OnOK without a tap on a row then
        // yields the first entry.
        Assert.False(ui._modal.CancelTopmost());
        ui._modal._list.OnOK();
        Assert.Equal(["retry", "English"], log);
        Assert.False(ui._modal.HasModals());
    }

    [Fact]
    public void OperationsAfterTheLoadingScreenWentAwayAreLoggedAndChangeNothing()
    {
        var ui = Started();
        ui.Actor.Destroy();
        var errors = new List<string>();
        // Added only after the actor is destroyed, so it collects just the errors of the calls
        // below.
        _s.Ui.Ctx.Logger.AddSink(new Sink(errors));
        ui.SetProgress(0.5f);
        ui.ShowMessageModal("t", "m", null);
        ui.ShowLoadingScreen(false);
        Assert.Equal(2, errors.Count);
        Assert.Equal(0f, ui._loadingScreen._progressBar.Value);
        Assert.Empty(ui._modal.Entries);
    }

    private sealed class Sink(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) into.Add(message); }
    }
}
