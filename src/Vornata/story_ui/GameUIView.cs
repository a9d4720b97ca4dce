using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The story screen: a canvas drawn by its own camera holding the text box, the choice panel, the
/// in-game dialogs and the backlog. It opens and closes the backlog, switches Japanese mode for the
/// text box and the choices together, and draws itself once into a texture for the engine.
/// </summary>
public sealed class GameUIView : Behavior
{
    public required Camera? _camera;
    public required GameTextUI _textBox;
    public required QuestionUI _questions;
    public required GameModalUI _modal;
    public required BacklogUI _backlog;
    public required UiCanvas _canvas;
    public required Actor _backlogBtn;
    public Action<bool>? OnBacklogVisible;

    private readonly Kestrin.MinigameRegistry _minigames;

    /// <param name="minigames">While one of them plays, the story's keys are the minigame's.</param>
    public GameUIView(Kestrin.MinigameRegistry minigames) => _minigames = minigames;

    public GameTextUI TextBox => _textBox;
    public QuestionUI Questions => _questions;
    public GameModalUI Modal => _modal;
    public BacklogUI Backlog => _backlog;

    private bool backlogButtonWanted, coveredByMenu;

    /// <summary>Whether the story wants its log button; it shows only while no menu screen covers the story.</summary>
    public void SetBacklogButtonVisible(bool visible)
    {
        backlogButtonWanted = visible;
        _backlogBtn?.SetActive(backlogButtonWanted && !coveredByMenu);
    }

    /// <summary>Told every frame by the menu whether one of its screens is up over the story.</summary>
    public void SetCoveredByMenu(bool covered)
    {
        if (covered == coveredByMenu) return;
        coveredByMenu = covered;
        SetBacklogButtonVisible(backlogButtonWanted);
    }

    // On a desktop, Space and Return do what a tap on the story does; Escape stays the back key. Nothing
    // reads on while a control lies over the middle of the screen (a dialog, the menu, a choice) or a
    // field takes the keys.
    protected override void OnFrame()
    {
        var ctx = RuntimeContext.Current;
        if (!ctx.Input.IsKeyDown(Runtime.Input.Key.Space) && !ctx.Input.IsKeyDown(Runtime.Input.Key.Enter)) return;
        if (!Engine.IsChapterPlaying() || _minigames.IsPlaying()) return;
        if (UiEvents.Current.Selected is UiTextField
            || UiEvents.Current.IsPointerOverControl(new Vector2(ctx.Screen.Width / 2f, ctx.Screen.Height / 2f))) return;
        if (_backlog is { Actor.ActiveInHierarchy: true }) return;
        Engine.SimulateTap();
    }

    /// <summary>The backlog button's handler.</summary>
    public void OnBacklogBtn() => OnBacklogVisible?.Invoke(true);

    public void ShowBacklog(string? text)
    {
        if (_backlog is null) return;
        _backlog.SetVisible(true);
        _backlog.UpdateContent(text ?? "");
        _backlog.onClosed = () => OnBacklogVisible?.Invoke(false);
    }

    public void CloseBacklog()
    {
        _backlog?.SetVisible(false);
        OnBacklogVisible?.Invoke(false);
    }

    public bool IsJapaneseMode
    {
        get => _textBox?.IsJapaneseMode ?? false;
        set
        {
            if (_textBox is not null) _textBox.IsJapaneseMode = value;
            if (_questions is not null) _questions.IsJapaneseMode = value;
        }
    }

    public bool CancelTopmost() => _modal?.CancelTopmost() ?? false;

    public int GetOrder() => _camera is null ? 0 : (int)_camera.Depth;

    public void SetVisible(bool visible) => Actor.SetActive(visible);

    /// <summary>Draws the screen once into the texture, with the running line complete.</summary>
    public void RenderTo(RenderTexture? texture)
    {
        if (texture is null || _camera is null) return;
        _textBox?.SkipTyping();
        var old = _camera.TargetTexture;
        _camera.TargetTexture = texture;
        try
        {
            FitCanvasTo(texture.Width, texture.Height);
            if (_canvas is not null) UiLayout.ForceRebuild(_canvas.Rect);
            _camera.Render();
        }
        finally
        {
            // The canvas lays itself out for the screen again at the end of the frame.
            _camera.TargetTexture = old;
        }
    }

    /// <summary>Sizes and scales the canvas for a target of the given size.</summary>
    public void FitCanvasTo(int width, int height)
    {
        if (_canvas is null || width <= 0 || height <= 0) return;
        var rect = _canvas.Rect;
        var scaling = _canvas.Scaling;
        if (scaling is { Mode: UiScaleMode.ScaleWithScreenSize })
        {
            var r = scaling.ReferenceResolution.Y;
            RectSize.SetSize(rect, new Vector2(r * width / height, r));
            var s = 2 * (_camera?.OrthographicSize ?? 5f) / rect.Height;
            _canvas.Transform.LocalScale = new Vector3(s, s, s);
        }
        else if (scaling is null or { Mode: UiScaleMode.ConstantPixelSize })
        {
            var e = scaling is null ? 1f : 1f / (scaling.ScaleFactor > 0 ? scaling.ScaleFactor : 1f);
            rect.OffsetMin = new Vector2(-width / 2f * e, -height / 2f * e);
            rect.OffsetMax = new Vector2(width / 2f * e, height / 2f * e);
            var s = 10f / (e * height);
            _canvas.Transform.LocalScale = new Vector3(s, s, 0);
        }
        else
        {
            Log.Error("Canvas Scaler mode not supported.");
        }
    }
}
