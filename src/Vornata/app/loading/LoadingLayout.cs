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

    public static LoadingUI Build(Actor parent, string name = "Loading")
    {
        var root = UiKit.Element(name, parent);
        // Inactive while it is filled, so the facade registers with its views in place.
        root.SetActive(false);
        root.GetBehavior<UiRect>()!.Stretch();
        var ui = root.AddBehavior<LoadingUI>();
        ui._loadingScreen = BuildScreen(root);
        ui._loadingHUD = BuildHud(root);
        ui._modal = ModalLayout.BuildLoadingHost(root);
        root.SetActive(true);
        return ui;
    }

    private static LoadingScreenUI BuildScreen(Actor root)
    {
        var screen = UiKit.Element("Loading Screen", root);
        screen.GetBehavior<UiRect>()!.Stretch();
        screen.AddBehavior<UiImage>().Color = ScreenColor;
        var view = screen.AddBehavior<LoadingScreenUI>();

        view._progressBar = UiKit.Slider(screen, "Progress", 0, new Vector2(240, 14));
        view._progressBar.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-120, 52), new Vector2(120, 66));
        view._progressBar.Interactable = false;
        // The bar shows progress; it is not something to drag.
        view._progressBar.HandleRect!.Actor.SetActive(false);

        view._dataSize = UiKit.Label(screen, "Data Size", "", 12, TextAnchor.MiddleCenter, Color.White);
        view._dataSize.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-120, 28), new Vector2(120, 48));

        view._version = UiKit.Label(screen, "Version", "", 11, TextAnchor.LowerRight, new Color(0.7f, 0.72f, 0.78f));
        view._version.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-160, 6), new Vector2(-8, 24));

        view._progressBar.Actor.SetActive(false);
        view._dataSize.Actor.SetActive(false);
        return view;
    }

    private static Actor BuildHud(Actor root)
    {
        var hud = UiKit.Panel(root, "Loading HUD", HudColor, new Vector2(56, 28));
        hud.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-66, 10), new Vector2(-10, 38));
        hud.RaycastTarget = false;
        var dots = UiKit.Label(hud.Actor, "Label", "...", 16, TextAnchor.MiddleCenter, Color.White);
        dots.Rect.Stretch();
        hud.Actor.SetActive(false);
        return hud.Actor;
    }
}
