using System.Numerics;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.WindowTests.UI;

namespace Vornata.WindowTests.StoryUi;

/// <summary>The story screen in the real window, worked by pointer events sent through the X server.</summary>
[Collection("Window")]
public sealed class StoryScreenWindowTests : IDisposable
{
    private static readonly Color Backdrop = new(0.3f, 0.45f, 0.35f);

    private readonly WindowScene _scene;
    private readonly GameUIView _view;
    private readonly GameUIPresenter _presenter;
    private readonly Host _host = new();

    public StoryScreenWindowTests()
    {
        _scene = WindowScene.Create();
        _scene.AddPixelCamera("Stage", Backdrop, cullingMask: 1);
        _view = StoryScreenBuilder.Build(new Vornata.Player.Kestrin.MinigameRegistry(), new Vornata.Player.I18NTable());
        _presenter = new GameUIPresenter(_view);
        _presenter.SetHost(_host);
        _scene.X.MoveTo(318, 238);
        _scene.Frames(3);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }

    private sealed class Host : StoryQuestionHost
    {
        public readonly Dictionary<string, int> Prices = new();
        public readonly List<string> Purchases = new();
        public string? Backlog;
        public int GetChoicePrice(string? purchaseId) => purchaseId is not null && Prices.TryGetValue(purchaseId, out var p) ? p : 0;
        public void PurchaseChoice(string? purchaseId, Action onComplete) { Purchases.Add(purchaseId!); Prices[purchaseId!] = 0; onComplete(); }
        public string? GetBacklogText() => Backlog;
        public void SetTextBoxShown(bool shown) { }
        public void SetChoicesShown(bool shown) { }
        public void OnBacklogVisible(bool visible) { }
    }

    /// <summary>A rectangle's box in window pixels from the bottom left.</summary>
    private (int X0, int Y0, int X1, int Y1) ScreenBox(UiRect r)
    {
        var c = r.GetWorldCorners();
        var a = _view._canvas!.WorldToScreen(c[0]);
        var b = _view._canvas.WorldToScreen(c[2]);
        return ((int)MathF.Ceiling(a.X), (int)MathF.Ceiling(a.Y), (int)b.X, (int)b.Y);
    }

    private Vector2 ScreenCentre(UiRect r)
    {
        var (x0, y0, x1, y1) = ScreenBox(r);
        return new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
    }

    private static int BrightPixels(PixelImage img, (int X0, int Y0, int X1, int Y1) box)
    {
        var n = 0;
        for (var y = box.Y0; y < box.Y1; y++)
            for (var x = box.X0; x < box.X1; x++)
            {
                var (r, g, b, _) = img.GetPixelBytes(x, img.Height - 1 - y);
                if (r > 170 && g > 170 && b > 170) n++;
            }
        return n;
    }

    [Fact]
    public void TheTextBoxShowsItsLineOnceTypingIsDone()
    {
        _presenter.ShowText("Mira", "The lanterns of the harbour went out one by one.");
        _presenter.SetTextBoxVisible(true);
        var first = _scene.Render();
        var textBox = ScreenBox(_view.TextBox!._text!.Rect);
        var typingPixels = BrightPixels(first, textBox);
        for (var i = 0; i < 60 && !_presenter.IsTypingDone(); i++) _scene.Frames(1);
        Assert.True(_presenter.IsTypingDone());
        var done = _scene.Render();
        var donePixels = BrightPixels(done, textBox);
        Assert.True(donePixels > 40 && donePixels > typingPixels * 4, $"text pixels {typingPixels} while typing, {donePixels} when done");

        // The box's background is drawn around the line and the stage shows above it.
        var bg = ScreenBox(_view.TextBox._textBg!.Rect);
        PixelAssert.Near(done, bg.X0 + 2, bg.Y0 + 2, StoryScreenBuilder.TextBoxColor, 6);
        PixelAssert.Near(done, 160, 200, Backdrop, 6);
    }

    [Fact]
    public void AClickOnAChoiceReachesItsCallbackAndAPremiumChoiceIsBoughtFirst()
    {
        var taken = new List<string>();
        _host.Prices["vault"] = 150;
        _presenter.AddQuestion("Walk away", "walk", () => taken.Add("walk"));
        _presenter.AddQuestion("Open the vault", "vault", () => taken.Add("vault"));
        _scene.Frames(3);
        var items = _view.Questions!.Choices;
        var img = _scene.Render();
        var walk = ScreenCentre(items[0].Rect());
        var vault = ScreenCentre(items[1].Rect());
        // Beside the text, near each item's left edge.
        PixelAssert.Near(img, ScreenBox(items[0].Rect()).X0 + 3, (int)walk.Y, StoryScreenBuilder.ChoiceColor, 8);
        PixelAssert.Near(img, ScreenBox(items[1].Rect()).X0 + 3, (int)vault.Y, StoryScreenBuilder.PremiumChoiceColor, 8);

        _scene.User.TapScreen(vault);
        Assert.Equal(["vault"], taken);
        Assert.Equal(["vault"], _host.Purchases);
        _scene.User.TapScreen(walk);
        Assert.Equal(["vault", "walk"], taken);
        _scene.User.TapScreen(new Vector2(5, 120));
        Assert.Equal(2, taken.Count);
    }

    [Fact]
    public void TheBacklogScrollsWithTheWheel()
    {
        _host.Backlog = string.Concat(Enumerable.Range(1, 60).Select(i => $"Line {i}\n"));
        _view.OnBacklogBtn();
        _scene.Frames(4);
        var list = _view.Backlog!._scrollView!;
        var atEnd = list.ContentPosition;
        Assert.Equal(list.ViewportSize - list.ContentSize, atEnd, 1);
        string FirstShown() => list.ItemViews.Where(v => v.Actor.ActiveSelf).OrderBy(v => -v.AnchoredPosition.Y)
            .First().Actor.GetBehaviorInChildren<UiLabel>()!.Text;
        var before = FirstShown();

        var centre = ScreenCentre(list.ViewportRect!);
        _scene.X.MoveTo(centre.X, centre.Y); _scene.Frames();
        for (var i = 0; i < 6; i++) { _scene.X.Wheel(up: true); _scene.Frames(); }
        _scene.Frames(2);
        Assert.True(list.ContentPosition > atEnd + list.ItemSize, $"position {list.ContentPosition}, at the end {atEnd}");
        Assert.NotEqual(before, FirstShown());
        Assert.True(_view.Backlog._scrollbar!.Value > 0.05f, $"bar {_view.Backlog._scrollbar.Value}");

        // The panel covers the stage and its rows are drawn in white.
        var img = _scene.Render();
        var viewport = ScreenBox(list.ViewportRect!);
        Assert.True(BrightPixels(img, viewport) > 100);
    }

    [Fact]
    public void ClicksOnTheEndDialogsReachTheButtonsTheirRequestsShow()
    {
        var log = new List<string>();
        _presenter.ShowChapterEnd(false, () => log.Add("restart"), () => log.Add("continue"), () => log.Add("dramas"));
        _scene.Frames(3);
        var end = _view.Modal!._chapterEnd!;
        // The panel is drawn over the dimmed stage.
        var panel = ScreenBox(end.Actor.GetBehavior<UiRect>()!);
        PixelAssert.Near(_scene.Render(), panel.X0 + 3, panel.Y0 + 3, UiKit.PanelColor, 8);

        _scene.User.TapScreen(ScreenCentre(end._restartTicket.Rect));
        _scene.User.TapScreen(ScreenCentre(end._continue.Rect));
        _scene.User.TapScreen(ScreenCentre(end._dramaList.Rect));
        Assert.Equal(["restart", "continue", "dramas"], log);
        Assert.True(end.visible);

        _presenter.HideModal();
        _presenter.ShowGameEnd(() => log.Add("chapter"), () => log.Add("episode"), () => log.Add("season"), null);
        _scene.Frames(3);
        var gameEnd = _view.Modal._gameEnd!;
        _scene.User.TapScreen(ScreenCentre(gameEnd._selectSeason.Rect));
        _scene.User.TapScreen(ScreenCentre(gameEnd._restartChapter.Rect));
        _scene.User.TapScreen(ScreenCentre(gameEnd._restartEpisode.Rect));
        Assert.Equal(["season", "chapter", "episode"], log[^3..]);
        Assert.False(end.visible);
    }

    [Fact]
    public void TheStoryScreenWithTextAndChoicesIsWrittenAsAPicture()
    {
        _host.Prices["vault"] = 150;
        _presenter.SetTextBackgroundAlpha(0.85f);
        _presenter.ShowText("Captain Rowan", "The harbour lights went out one by one. <color=#ffcc44>Which way</color> do we go?");
        _presenter.SetTextBoxVisible(true);
        _presenter.SetAutoIndicator(false);
        _presenter.AddQuestion("Follow the shore road", "shore", () => { });
        _presenter.AddQuestion("<i>Take the old bridge</i>", "bridge", () => { });
        _presenter.AddQuestion("Open the sealed vault", "vault", () => { });
        _scene.Frames(3);

        var rt = RenderTexture.Create(1280, 720);
        // The stage camera draws the backdrop first, as the engine's layers would.
        var stage = _scene.AddPixelCamera("Picture Stage", Backdrop, cullingMask: 1);
        stage.TargetTexture = rt;
        stage.Render();
        _presenter.RenderTo(rt);
        var img = rt.ReadPixels();
        var path = Path.Combine(Path.GetDirectoryName(UiTestScreenTests.OutputPath())!, "story-screen.png");
        img.SavePng(path);
        Console.WriteLine("Story screen written to " + path);

        Assert.True(_presenter.IsTypingDone());
        // Where things stood in the picture: the canvas keeps its fit to the texture until the frame ends.
        var cam = _view._camera!;
        cam.TargetTexture = rt;
        (int X, int YTop) InPicture(UiRect r)
        {
            var c = r.GetWorldCorners();
            var a = _view._canvas!.WorldToScreen(c[0]);
            return ((int)a.X + 12, 720 - 1 - ((int)a.Y + 12));
        }
        var choicePoints = _view.Questions!.Choices.Select(c => InPicture(c.Rect())).ToArray();
        var boxPoint = InPicture(_view.TextBox!._textBg!.Rect);
        cam.TargetTexture = null;

        (byte R, byte G, byte B) At((int X, int YTop) p) { var px = img.GetPixelBytes(p.X, p.YTop); return (px.R, px.G, px.B); }
        static bool Near((byte R, byte G, byte B) p, Color c, int tol = 10)
        {
            var (r, g, b, _) = c.ToBytes();
            return Math.Abs(p.R - r) <= tol && Math.Abs(p.G - g) <= tol && Math.Abs(p.B - b) <= tol;
        }
        static Color Over(Color top, float alpha, Color under) =>
            new(top.R * alpha + under.R * (1 - alpha), top.G * alpha + under.G * (1 - alpha), top.B * alpha + under.B * (1 - alpha));
        Assert.True(Near(At(boxPoint), Over(StoryScreenBuilder.TextBoxColor, 0.85f, Backdrop)), $"text box {At(boxPoint)}");
        Assert.Equal(3, choicePoints.Length);
        Assert.True(Near(At(choicePoints[0]), StoryScreenBuilder.ChoiceColor), $"first choice {At(choicePoints[0])}");
        Assert.True(Near(At(choicePoints[2]), StoryScreenBuilder.PremiumChoiceColor), $"premium choice {At(choicePoints[2])}");
        Assert.True(choicePoints[0].YTop < choicePoints[1].YTop && choicePoints[1].YTop < choicePoints[2].YTop);
        Assert.True(Near(At((8, 8)), Backdrop), $"backdrop {At((8, 8))}");
    }
}

internal static class ChoiceRect
{
    public static UiRect Rect(this QuestionChoiceUI c) => c.Actor.GetBehavior<UiRect>()!;
}
