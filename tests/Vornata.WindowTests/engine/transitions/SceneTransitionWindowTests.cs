using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.SceneTransition;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Shader = Vornata.Runtime.Render.Shader;

namespace Vornata.WindowTests.Transitions;

/// <summary>
/// The transitions module in the window: a stage camera draws the live scene on layer 0 and the
/// overlays in front of it on their own layer; a capture camera draws only layer 0 into the
/// module's textures.
/// </summary>
[Collection("Window")]
public class SceneTransitionWindowTests
{
    private const int OverlayLayer = 5;
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    private static readonly Color Yellow = new(1, 1, 0, 1);

    /// <summary>Stands in for the stage module: renders the capture camera into the given texture.</summary>
    private sealed class CapturedStage(Camera camera) : IRenderModule
    {
        public int GetOrder() => 0;

        public void RenderTo(RenderTexture? target)
        {
            if (target is null) return;
            camera.TargetTexture = target;
            try { camera.Render(); }
            finally { camera.TargetTexture = null; }
        }

        public void SetVisible(bool visible) { }
    }

    private sealed class Rig
    {
        public required SceneTransitions Module;
        public required SpriteRenderer[] Live;

        public void Paint(Color color)
        {
            foreach (var r in Live) r.Color = color;
        }
    }

    /// <summary>The known picture: red bottom-left, green bottom-right, yellow across the top half.</summary>
    private static Rig Build(WindowScene scene)
    {
        scene.AddPixelCamera("stage", Color.Black, cullingMask: 1 | 1 << OverlayLayer);
        var capture = scene.AddPixelCamera("capture", Color.Black, cullingMask: 1);
        capture.Enabled = false;

        var live = new[]
        {
            scene.AddRect("bottom left", 0, 0, W / 2f, H / 2f, Color.Red),
            scene.AddRect("bottom right", W / 2f, 0, W / 2f, H / 2f, Color.Green),
            scene.AddRect("top", 0, H / 2f, W, H / 2f, Yellow),
        };

        var actor = new Actor("transitions");
        // In front of the scene for the stage camera; the capture camera does not see the layer.
        var root = new Actor("overlays", actor) { Layer = OverlayLayer };
        root.Transform.Position = new Vector3(0, 0, -5);
        SceneTransitionOverlay Overlay(string name, string? shader) =>
            new Actor(name, root).AddBehavior(new SceneTransitionOverlay { _shader = shader is null ? null : Shader.Find(shader) });
        var module = actor.AddBehavior(new SceneTransitions
        {
            _scene2D = new CapturedStage(capture), _root = root,
            _fadeTransition = Overlay("fade", "SceneTransition/Fade"),
            _maskTransition = Overlay("mask", "SceneTransition/Mask"),
            _blendTransition = Overlay("blend", "SceneTransition/Blend"),
            _shaderTransition = Overlay("library", null),
        });
        module.Start(new Timeline(), [], EmptySource.Instance);
        return new Rig { Module = module, Live = live };
    }

    private static void AdvanceTo(Timeline t, int ms) => t.Advance((ms - t.PositionMs + 0.5f) / 1000f);

    /// <summary>Checks the middle of each of the three regions.</summary>
    private static void Regions(PixelImage img, Color bottomLeft, Color bottomRight, Color top, int tolerance = 6)
    {
        PixelAssert.Near(img, W / 4, H / 4, bottomLeft, tolerance);
        PixelAssert.Near(img, 3 * W / 4, H / 4, bottomRight, tolerance);
        PixelAssert.Near(img, W / 4, 3 * H / 4, top, tolerance);
        PixelAssert.Near(img, 3 * W / 4, 3 * H / 4, top, tolerance);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    [Fact]
    public void Blend_shows_the_captured_picture_and_dissolves_it_into_the_live_scene()
    {
        using var scene = WindowScene.Create();
        var rig = Build(scene);
        Regions(scene.Render(), Color.Red, Color.Green, Yellow);

        var t = new Timeline();
        Assert.True(rig.Module.Apply(t, new Blend { time = 1f }, EmptySource.Instance));
        AdvanceTo(t, 0);
        rig.Paint(Color.Blue);
        // The live scene is blue now, yet the overlay still shows the picture captured at the start.
        Regions(scene.Render(), Color.Red, Color.Green, Yellow);

        AdvanceTo(t, 500);
        Regions(scene.Render(), Mix(Color.Red, Color.Blue, 0.5f), Mix(Color.Green, Color.Blue, 0.5f), Mix(Yellow, Color.Blue, 0.5f));

        AdvanceTo(t, 1100);
        Regions(scene.Render(), Color.Blue, Color.Blue, Color.Blue);
        Assert.Empty(rig.Module.renderTextures);
    }

    [Fact]
    public void Fade_passes_from_the_captured_picture_through_its_colour_to_the_live_scene()
    {
        using var scene = WindowScene.Create();
        var rig = Build(scene);
        var t = new Timeline();
        var magenta = new Color(1, 0, 1, 1);
        Assert.True(rig.Module.Apply(t, new Fade { time = 1f, r = 1, g = 0, b = 1 }, EmptySource.Instance));
        AdvanceTo(t, 0);
        rig.Paint(Color.Blue);

        // First half: the capture turns into the colour.
        AdvanceTo(t, 250);
        Regions(scene.Render(), Mix(Color.Red, magenta, 0.5f), Mix(Color.Green, magenta, 0.5f), Mix(Yellow, magenta, 0.5f));
        AdvanceTo(t, 500);
        Regions(scene.Render(), magenta, magenta, magenta);
        // Second half: the colour thins out over the live scene.
        AdvanceTo(t, 750);
        var over = Mix(Color.Blue, magenta, 0.5f);
        Regions(scene.Render(), over, over, over);
        AdvanceTo(t, 1100);
        Regions(scene.Render(), Color.Blue, Color.Blue, Color.Blue);
    }

    [Fact]
    public void Zoom_arrives_at_the_live_scene_it_captured_during_the_transition()
    {
        using var scene = WindowScene.Create();
        var rig = Build(scene);
        var t = new Timeline();
        Assert.True(rig.Module.Apply(t, new Zoom { time = 1f }, EmptySource.Instance));
        AdvanceTo(t, 0);
        rig.Paint(Color.Blue);
        Regions(scene.Render(), Color.Red, Color.Green, Yellow);
        // Just before the end the overlay still covers the screen with its latest capture of the live
        // scene: blue, although the live scene has turned white since.
        AdvanceTo(t, 997);
        rig.Paint(Color.White);
        Regions(scene.Render(), Color.Blue, Color.Blue, Color.Blue);
        AdvanceTo(t, 1100);
        Regions(scene.Render(), Color.White, Color.White, Color.White);
    }

    private sealed class EmptySource : IResourceSource
    {
        public static readonly EmptySource Instance = new();
        public TAsset? Get<TAsset>(string[]? paths) => default;
        public TAsset? Get<TAsset>(string name, string[]? paths) => default;
    }
}
