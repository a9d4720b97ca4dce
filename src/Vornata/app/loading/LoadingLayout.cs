using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// Builds the loading layer in code: the full-screen loading screen (progress bar and size text near the
/// bottom, version in the lower right), the busy indicator in the lower right corner, and the loading
/// screen's dialog layer above both.
/// </summary>
public static class LoadingLayout
{
    public static readonly Color ScreenColor = new(0.08f, 0.09f, 0.12f);
    public static readonly Color HudColor = new(0, 0, 0, 0.55f);

    public static LoadingUI Build(Actor parent, I18NTable texts, string name = "Loading")
    {
        var root = UiKit.Element(name, parent);
        // Inactive while it is filled, so the facade registers with its views in place.
        root.SetActive(false);
        root.GetBehavior<UiRect>()!.Stretch();
        var ui = root.AddBehavior(new LoadingUI
        {
            _loadingScreen = BuildScreen(root), _loadingHUD = BuildHud(root), _modal = ModalLayout.BuildLoadingHost(root, texts),
        });
        root.SetActive(true);
        return ui;
    }

    private static LoadingScreenUI BuildScreen(Actor root)
    {
        var screen = UiKit.Element("Loading Screen", root);
        screen.GetBehavior<UiRect>()!.Stretch();
        screen.AddBehavior<UiImage>().Color = ScreenColor;

        // Activity shows from the first frame, before any download reports.
        var spinner = LoadingSpinner.Build(screen, "Spinner", 44, new Color(0.85f, 0.88f, 1f));
        spinner.Actor.GetBehavior<UiRect>()!.AnchoredPosition = new Vector2(0, 10);

        var progressBar = UiKit.Slider(screen, "Progress", 0, new Vector2(280, 12));
        progressBar.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-140, 56), new Vector2(140, 68));
        progressBar.Interactable = false;
        // The bar shows progress; it is not something to drag. Not interactable, it must not look greyed either.
        progressBar.HandleRect!.Actor.SetActive(false);
        progressBar.Colors = progressBar.Colors with { Disabled = Color.White };
        // A full-height track: the thin default one would hide a small share.
        progressBar.Actor.FindChild("Background")!.GetBehavior<UiRect>()!.Stretch();
        progressBar.FillRect!.Actor.Parent!.GetBehavior<UiRect>()!.Stretch(6, 0, 6, 0);

        var dataSize = UiKit.Label(screen, "Data Size", "", 12, TextAnchor.MiddleCenter, Color.White);
        dataSize.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-140, 30), new Vector2(140, 50));

        var version = UiKit.Label(screen, "Version", "", 11, TextAnchor.LowerRight, UiKit.MutedTextColor);
        version.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-160, 6), new Vector2(-8, 24));

        progressBar.Actor.SetActive(false);
        dataSize.Actor.SetActive(false);
        return screen.AddBehavior(new LoadingScreenUI { _progressBar = progressBar, _dataSize = dataSize, _version = version });
    }

    private static Actor BuildHud(Actor root)
    {
        var hud = UiKit.Panel(root, "Loading HUD", HudColor, new Vector2(40, 40)).Round(UiKit.ControlRadius);
        // Top right, below the log, home and video buttons and clear of the story's text box.
        hud.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-50, -134), new Vector2(-10, -94));
        hud.RaycastTarget = false;
        LoadingSpinner.Build(hud.Actor, "Spinner", 26, Color.White);
        hud.Actor.SetActive(false);
        return hud.Actor;
    }
}
