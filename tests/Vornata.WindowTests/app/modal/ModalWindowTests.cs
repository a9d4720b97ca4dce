using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.WindowTests.UI;

namespace Vornata.WindowTests.App;

/// <summary>Dialogs in the real window, answered by pointer and key events sent through the X server.</summary>
[Collection("Window")]
public sealed class ModalWindowTests : IDisposable
{
    private static readonly Color Background = new(0.2f, 0.6f, 0.3f);

    private readonly WindowScene _scene = WindowScene.Create();
    private readonly UiCanvas _canvas;
    private readonly MenuModalUI _menu;
    private readonly I18NTable _texts = new();

    public ModalWindowTests()
    {
        _texts.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK", ["BUTTON_CANCEL"] = "Cancel" });
        _canvas = UiKit.Screen("Screen", background: Background);
        _menu = ModalLayout.BuildMenuHost(_canvas.Actor, _texts);
        _scene.X.MoveTo(318, 238);
        _scene.Frames(3);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private static Color Dimmed(Color c) => new(c.R * 0.4f, c.G * 0.4f, c.B * 0.4f);

    [Fact]
    public void AConfirmationAnsweredByAClickOnItsConfirmButtonReportsTrueAndLeavesTheScreen()
    {
        var answers = new List<bool>();
        _menu.ShowConfirm("Leave", "Leave the story?", answers.Add);
        var img = _scene.Render(2);
        // The panel (10..310 × 20..220) over the dimmed screen, its confirm button in the accent colour.
        PixelAssert.Near(img, 16, 120, UiKit.PanelColor);
        PixelAssert.Near(img, 4, 120, Dimmed(Background));
        PixelAssert.Near(img, 176, 36, UiKit.AccentColor);
        PixelAssert.Near(img, 52, 36, UiKit.ControlColor);

        _scene.User.TapControl(_menu._confirm.Actor.FindChild("BtnOK")!);
        Assert.Equal([true], answers);
        Assert.False(_menu.HasModals());
        var after = _scene.Render();
        PixelAssert.Near(after, 16, 120, Background);
        PixelAssert.Near(after, 160, 120, Background);
    }

    [Fact]
    public void TheBackKeyCancelsTheTopDialogAndTheOneBelowComesBack()
    {
        var back = UiKit.Element("Back Key", _canvas.Actor).AddBehavior<BackKey>();
        back.Host = _menu;
        var answers = new List<string>();
        _menu.ShowMessage("Note", "Below", () => answers.Add("message"));
        _menu.ShowConfirm(null, "Top", r => answers.Add("confirm " + r));
        _scene.Frames();
        _scene.User.Press(Vornata.Runtime.Input.Key.Escape);
        Assert.Equal(["confirm False"], answers);
        Assert.True(_menu.messageView.visible);
        var img = _scene.Render();
        PixelAssert.Near(img, 16, 120, UiKit.PanelColor);

        _scene.User.Press(Vornata.Runtime.Input.Key.Escape);
        Assert.Equal(["confirm False", "message"], answers);
        PixelAssert.Near(_scene.Render(), 16, 120, Background);
    }

    [Fact]
    public void AMessageOverTheLoadingScreenIsDrawnForAPersonToLookAt()
    {
        const int w = 640, h = 480;
        _texts.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "Retry" });
        var loading = LoadingLayout.Build(_canvas.Actor, _texts);
        _scene.Frames();
        loading.SetVersion("1.4.2");
        loading.SetDataSize(3584, 10240);
        loading.SetProgress(0.35f);
        loading.ShowMessageModal("Network error", "The server could not be reached. Check the connection and try again.", null);

        var rt = RenderTexture.Create(w, h);
        _canvas.RenderOnce(rt);
        _canvas.RenderOnce(rt);
        _canvas.FollowTarget = false;
        _scene.Host.RunFrame(1f / 60f);
        _canvas.RenderOnce(rt);
        var img = rt.ReadPixels();
        // Blending leaves the layer's alpha in the picture; a viewer would show the page through it.
        for (var i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = 255;
        var path = Path.Combine(Path.GetDirectoryName(UiTestScreenTests.OutputPath())!, "dialog-over-loading.png");
        img.SavePng(path);
        Console.WriteLine("Dialog over the loading screen written to " + path);

        Assert.True(loading._loadingScreen.Actor.ActiveSelf);
        // Picture rows run top first: dimmed loading screen at the corner, the panel, the filled part of the bar.
        static void Near(PixelImage img, int x, int yTop, Color c, string what)
        {
            var (r, g, b, _) = img.GetPixelBytes(x, yTop);
            var (er, eg, eb, _) = c.ToBytes();
            Assert.True(Math.Abs(r - er) <= 4 && Math.Abs(g - eg) <= 4 && Math.Abs(b - eb) <= 4, $"{what}: ({r}, {g}, {b}), expected ({er}, {eg}, {eb})");
        }
        Near(img, 10, 10, Dimmed(LoadingLayout.ScreenColor), "dimmed loading screen");
        Near(img, w / 2 - 140, h / 2, UiKit.PanelColor, "dialog panel");
        // The bar spans 180..460 at 56..68 from the bottom; its fill runs from its start to 35 %.
        Near(img, 240, h - 62, Dimmed(UiKit.AccentColor), "progress fill under the layer");
        Near(img, 420, h - 62, Dimmed(UiKit.TrackColor), "progress track under the layer");
        rt.Destroy();
    }

    private sealed class BackKey : Behavior
    {
        public ModalUI? Host;
        protected internal override void OnFrame()
        {
            if (Host is not null && UiEvents.Current.BackKeyDown && Host.HasModals()) Host.CloseTopmost();
        }
    }
}
