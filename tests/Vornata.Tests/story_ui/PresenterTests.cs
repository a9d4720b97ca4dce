using System.Numerics;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Tests.StoryUi;

public class PresenterTests
{
    [Fact]
    public void MakingThePresenterRegistersItWithTheContentModuleWithTheBoxAndIconHidden()
    {
        using var s = new StoryScreenStage();
        Assert.Same(s.Presenter, Content.View);
        Assert.False(s.TextBox.Actor.ActiveSelf);
        Assert.False(s.TextBox._readyIcon!.Actor.ActiveSelf);
        // No host was set when the box was hidden, so nobody was told.
        Assert.Empty(s.QuestionHost.Calls);

        var second = new GameUIPresenter(s.View);
        Assert.Same(second, Content.View);
        s.QuestionHost.BacklogText = "line";
        s.View.OnBacklogBtn();
        Assert.Empty(s.QuestionHost.Calls);
    }

    [Fact]
    public void TheRenderModuleCallsReachTheScreen()
    {
        using var s = new StoryScreenStage();
        IRenderModule module = s.Presenter;
        s.View._camera!.Depth = 12.9f;
        Assert.Equal(12, module.GetOrder());
        module.SetVisible(false);
        Assert.False(s.View.Actor.ActiveSelf);
        module.SetVisible(true);
        Assert.True(s.View.Actor.ActiveSelf);

        s.StoryView.SetTextBoxVisible(true);
        s.StoryView.ShowText(null, "A line that is still typing when the picture is taken");
        s.Frame();
        var rt = RenderTexture.Create(640, 360);
        s.Host.Recorder.ClearLog();
        module.RenderTo(rt);
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Contains(s.Host.Recorder.Draws, d => d.Name == "Text");
        Assert.Null(s.View._camera.TargetTexture);
    }

    [Fact]
    public void FittingTheCanvasToAPortraitTextureUsesTheReferenceHeight()
    {
        using var s = new StoryScreenStage();
        var scaling = s.View._canvas!.Scaling!;
        scaling.ReferenceResolution = new Vector2(1080, 1920);
        s.View.FitCanvasTo(1080, 1920);
        var rect = s.View._canvas.Rect;
        Assert.Equal(new Vector2(1080, 1920), rect.Size);
        var expected = 2 * s.View._camera!.OrthographicSize / 1920;
        Assert.Equal(expected, s.View._canvas.Transform.LocalScale.X, 6);
        Assert.Equal(expected, s.View._canvas.Transform.LocalScale.Z, 6);

        scaling.Mode = UiScaleMode.ConstantPixelSize;
        scaling.ScaleFactor = 2;
        s.View.FitCanvasTo(400, 200);
        Assert.Equal(new Vector2(-100, -50), rect.OffsetMin);
        Assert.Equal(new Vector2(100, 50), rect.OffsetMax);
        Assert.Equal(10f / (0.5f * 200), s.View._canvas.Transform.LocalScale.X, 6);
        Assert.Equal(0, s.View._canvas.Transform.LocalScale.Z);

        scaling.Mode = UiScaleMode.ConstantPhysicalSize;
        s.View.FitCanvasTo(300, 300);
        Assert.Equal(new Vector2(200, 100), rect.Size);
        Assert.True(s.Log.Contains("Canvas Scaler mode not supported."));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void ResizingARectangleKeepsItsPivotPoint(float px, float py)
    {
        using var s = new StoryScreenStage();
        var r = UiKit.Element("box", s.View.Actor).GetBehavior<UiRect>()!;
        r.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(px, py), new Vector2(-50, -20), new Vector2(50, 20));
        var pivotBefore = r.Transform.Position;
        RectSize.SetSize(r, new Vector2(300, 90));
        Assert.Equal(new Vector2(300, 90), RectSize.GetSize(r));
        Assert.Equal(pivotBefore.X, r.Transform.Position.X, 3);
        Assert.Equal(pivotBefore.Y, r.Transform.Position.Y, 3);
    }

    [Fact]
    public void OneTapEffectPlaysPerClickAndNoneWhenSwitchedOff()
    {
        using var s = new StoryScreenStage();
        var raycaster = s.View.Actor.GetBehavior<TapEffectRaycaster>()!;
        var template = new Actor("Tap Effect");
        template.SetActive(false);
        raycaster._tapEffect = template;
        raycaster._tapEffectEnabled = true;
        int Effects() => s.View.Actor.Children.Count(c => c.Name == "Tap Effect");

        s.Input.Press(300, 400); s.Frame();
        s.Input.MoveTo(320, 410); s.Frame();
        s.Input.Release(); s.Frame();
        Assert.Equal(1, Effects());
        var effect = s.View.Actor.Children.First(c => c.Name == "Tap Effect");
        Assert.True(effect.ActiveSelf);
        Assert.Equal(s.View.Actor.Layer, effect.Layer);
        Assert.Equal(1, effect.Transform.LocalPosition.Z, 4);

        raycaster._tapEffectEnabled = false;
        s.Frame(10);
        var clicks = 0;
        s.TextBox.Actor.SetActive(true);
        s.TextBox._autoOffBtn!.Actor.GetBehavior<UiButton>()!.OnClick.AddListener(() => clicks++);
        s.Frame();
        var p = s.View._canvas!.WorldToScreen(s.TextBox._autoOffBtn.Transform.Position);
        s.User.TapScreen(p); s.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(1, Effects());
    }

    [Fact]
    public void ShowingPopupsGoesThroughTheDialogHost()
    {
        using var s = new StoryScreenStage();
        var closed = 0;
        s.StoryView.ShowPopup("Notice", "The bridge is out.", () => closed++);
        Assert.True(s.Modal.Actor.ActiveSelf);
        Assert.True(s.Modal.messageView.visible);
        Assert.Equal("The bridge is out.", s.Modal.messageView._message.Text);
        var ok = s.Modal.messageView.Actor.FindDeep("BtnOK")!.GetBehavior<UiButton>()!;
        ok.Click();
        ok.Click();
        Assert.Equal(1, closed);
        Assert.False(s.Modal.Actor.ActiveSelf);

        // Nothing open: hiding does nothing.
        s.StoryView.HideModal();
        Assert.False(s.Modal.HasModals());
    }
}
