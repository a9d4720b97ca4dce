/*
 * Plays object transitions and checks the two ways they are shown. Flips and pops change the scale
 * or offset of the object's root, while fades, blurs and wipes hide the object behind an imposter:
 * a group of quads textured with one capture per layer. Stage prepares the sample objects, the
 * capture camera and the fade shader, which must be in place before a transition plays. The tests
 * stop the timeline inside a transition to inspect it, then pass its end to check the visibility
 * left behind and the return of the textures.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Tests.Scene.Commands.CommandHost;
using Type = Vornata.Player.Commands.Scene2D.ObjectTransition.Type;

namespace Vornata.Tests.Scene.Commands;

public class ObjectTransitionTests
{
    /// <summary>
    /// The capture camera draws this render layer alone and the main camera leaves it out, so what
    /// is moved there for a capture does not appear in the normal picture.
    /// </summary>
    private const int CaptureLayer = 8;
    /// <summary>
    /// Starts after the transitions here have ended, so the timeline runs on and their last step
    /// gets to t = 1.
    /// </summary>
    private static RemoveObject Later => new() { objectID = "nobody", startTime = 5 };

    private static ObjectTransition Transition(Type type, bool hide, float time = 1, float at = 0, string obj = "hero") =>
        new() { objectID = obj, type = type, outTransition = hide, time = time, startTime = at };

    /// <summary>
    /// A 1080 × 1920 canvas on "bg" and "fg"; "duo" draws a 200 × 100 image on each layer, "hero" a
    /// probe on "bg", "bare" a probe on no layer. The capture camera draws only its own render layer.
    /// </summary>
    private static (StageHost Host, Camera Capture) Stage()
    {
        var duo = new TransformNode.Description { id = "duo" };
        duo.AddChild(new ImageNode.Description { id = "back", layer = "bg", x = 100, y = 100, w = 200, h = 100 });
        duo.AddChild(new ImageNode.Description { id = "front", layer = "fg", x = 100, y = 100, w = 200, h = 100 });
        // An orthographic size of 9.6 is half the view height, so 1920 canvas units span 19.2
        // scene units, or 100 per unit. Each 200 × 100 image therefore measures 2 × 1 units.
        var (host, _) = Create(["bg", "fg"], 1080, 1920, 9.6f, duo, new ProbeDescription { id = "bare", layer = null });
        var capture = new Actor("capture") { Layer = CaptureLayer };
        capture.Transform.Position = new Vector3(0, 0, -100);
        var cam = capture.AddBehavior<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.CullingMask = 1 << CaptureLayer;
        cam.BackgroundColor = Color.Clear;
        // A disabled camera is not drawn with the regular frames; it renders when a capture asks
        // for it.
        cam.Enabled = false;
        host.Camera.CullingMask = ~(1 << CaptureLayer);
        host.Stage._imposterRenderCamera = cam;
        host.Stage._objectFadeShader = Shader.Find("ObjectTransition/Fade");
        return (host, cam);
    }

    [Theory]
    [InlineData(Type.Fade, false)]
    [InlineData(Type.Fade, true)]
    [InlineData(Type.PopLeft, true)]
    [InlineData(Type.WipeLeft, false)]
    public void TransitionsShorterThanAMillisecondOnlyShowOrHide(Type type, bool hide)
    {
        var (host, _) = Stage();
        using var _h = host;
        // The object is hidden first, so an in transition has to make it visible. At 0.0009 s the
        // transition is instant and must leave neither an imposter nor an offset.
        var t = host.Play(Add("duo"), new RemoveObject { objectID = "duo" }, Transition(type, hide, 0.0009f, 0.5f, "duo"));
        var duo = host.Object("duo");
        Assert.False(duo.IsVisible());
        t.ToSeconds(0.5f);
        Assert.Equal(!hide, duo.IsVisible());
        Assert.Null(duo.transitionRenderer);
        Assert.Equal(Vector2.Zero, duo.root.Offset);
    }

    [Fact]
    public void FlipSquashesTheRootBySineOfProgressAndAnOutFlipHidesAtTheEnd()
    {
        var (host, _) = Stage();
        using var _h = host;
        var t = host.Play(Add("hero"), Transition(Type.Flip, false), Transition(Type.Flip, true, at: 2), Later);
        var root = host.Object("hero").root;
        t.To(500);
        // Progress 0.5 gives sin(0.5 × π/2) = sin(π/4), about 0.707, on X alone.
        Assert.Equal(MathF.Sin(MathF.PI / 4), root.TransitionScale.X, 4);
        Assert.Equal(1f, root.TransitionScale.Y);
        t.ToSeconds(2.25f);
        // The out flip starts at 2 s and runs backwards: a quarter of the way in, the remaining
        // progress is 0.75, so X is about 0.92. The object stays visible until the end event.
        Assert.Equal(MathF.Sin(0.75f * MathF.PI / 2), root.TransitionScale.X, 2);
        Assert.True(host.Object("hero").IsVisible());
        t.ToSeconds(3.1f);
        Assert.False(host.Object("hero").IsVisible());
    }

    [Theory]
    // Canvas 1920 × 1080 on an orthographic size of 5: k = 108 canvas units per scene unit; the probe is 2 × 3 units.
    [InlineData(Type.PopLeft, -516f, 0f)]
    [InlineData(Type.PopRight, 1836f, 0f)]
    [InlineData(Type.PopBottom, 0f, -324f)]
    public void PopsStartOneSizePlusTheWayOutOfTheCanvasAndEndInPlace(Type type, float x, float y)
    {
        var (host, _) = Create(["bg"], 1920, 1080, 5f, new ProbeDescription { id = "box", w = 2, h = 3 });
        using var _h = host;
        var t = host.Play(Add("box"), new MoveObjectXY { objectID = "box", x = 300 }, Transition(type, false, obj: "box"), Later);
        var root = host.Object("box").root;
        // The probe is 216 × 324 canvas units and stands at x = 300. Going left takes 300 + 216 =
        // 516, going right 1920 - 300 + 216 = 1836, and going down from y = 0 takes 324.
        Assert.Equal(x, root.Offset.X, 2);
        Assert.Equal(y, root.Offset.Y, 2);
        // The offset is added to the placement, which itself stays at 300: popping from the left
        // starts at 300 - 516 = -216, exactly one width outside the canvas.
        Assert.Equal(300 + x, root.LayerTransforms["bg"].Transform.LocalPosition.X, 2);
        t.To(500);
        Assert.Equal(x / 2, root.Offset.X, 2);
        t.ToSeconds(1.1f);
        Assert.Equal(Vector2.Zero, root.Offset);
    }

    /// <summary>
    /// A quarter of the way through, an in transition has _k at 0.25 and an out transition, which
    /// runs from 1 to 0, has it at 0.75.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.75f)]
    public void ImposterReplacesTheObjectWithOneCaptureAndQuadPerLayer(bool hide, float quarter)
    {
        var (host, capture) = Stage();
        using var _h = host;
        var recorder = RenderWorld.Current.Recorder!;
        // Cleared so that the draws counted below come from this transition and not from the
        // setup.
        recorder.ClearLog();
        var t = host.Play(Add("duo"), Transition(Type.Fade, hide, at: 0.2f, obj: "duo"), Later);
        var duo = host.Object("duo");
        t.ToSeconds(0.2f);

        // Keeps the renderer in hand, since the object drops its reference at the end and its
        // emptied state is checked afterwards.
        var r = duo.transitionRenderer!;
        // The object is hidden in both directions while the quads stand in for it, or it would be
        // drawn twice.
        Assert.False(duo.IsVisible());
        Assert.Equal(2, r.materials!.Count);
        Assert.Equal(2, r.renderTextures.Count);
        Assert.All(r.renderTextures, rt => Assert.Equal((200, 100), (rt.Width, rt.Height)));
        Assert.Equal(2, recorder.Draws.Count(d => d.Camera == "capture"));
        // The capture camera and the object's layers are back as they were.
        Assert.Equal((new Vector3(0, 0, -100), 9.6f), (capture.Transform.Position, capture.OrthographicSize));
        Assert.Null(capture.TargetTexture);
        Assert.All(duo.root.LayerTransforms.Values, l => Assert.NotEqual(CaptureLayer, l.Layer));
        // The quads cover the object's box in the imposter's layers, textured by the captures.
        var group = r.group!;
        Assert.Contains(group, host.Stage.Rig!.Children);
        Assert.Equal(duo.root.Z, group.Z);
        foreach (var (name, i) in new[] { ("bg", 0), ("fg", 1) })
        {
            var quad = group.LayerTransforms[name].GetBehavior<MeshRenderer>()!;
            Assert.Same(r.materials[i], quad.Material);
            Assert.Same(r.renderTextures[i].Texture, quad.Material!.MainTexture);
            // The canvas is 10.8 × 19.2 units around the centre. Canvas point (100, 100) lies at 1
            // - 5.4 = -4.4 and 1 - 9.6 = -8.6, and the image's 2 × 1 units lead to (-2.4, -7.6).
            var box = quad.Bounds;
            Assert.Equal(-4.4f, box.Min.X, 3);
            Assert.Equal(-8.6f, box.Min.Y, 3);
            Assert.Equal(-2.4f, box.Max.X, 3);
            Assert.Equal(-7.6f, box.Max.Y, 3);
        }

        t.ToSeconds(0.45f);
        Assert.All(r.materials, m => Assert.Equal(quarter, m.GetFloat("_k"), 2));

        // Copied now, because the renderer empties its own list when the transition ends.
        var textures = r.renderTextures.ToArray();
        t.ToSeconds(1.2f);
        Assert.Null(duo.transitionRenderer);
        Assert.Equal(!hide, duo.IsVisible());
        Assert.DoesNotContain(group, host.Stage.Rig.Children);
        Assert.Empty(r.renderTextures);
        // Both captures went back to the pool and are handed out again.
        var again = new[] { RenderTexturePool.GetTemporary(200, 100, false, false, true), RenderTexturePool.GetTemporary(200, 100, false, false, true) };
        // Compared as sets, so the order in which the pool hands the two textures out does not
        // matter.
        Assert.Equal(textures.ToHashSet(), again.ToHashSet());
    }

    /// <summary>
    /// FadeOut and the undefined value 42 both end up with the fade shader, so an unknown type
    /// still draws. Wipes also pass a unit direction to their shader; the other kinds have none to
    /// check.
    /// </summary>
    [Theory]
    [InlineData(Type.Fade, "ObjectTransition/Fade", null)]
    [InlineData(Type.FadeOut, "ObjectTransition/Fade", null)]
    [InlineData((Type)42, "ObjectTransition/Fade", null)]
    [InlineData(Type.Blur, "ObjectTransition/Blur", null)]
    [InlineData(Type.WipeBottom, "ObjectTransition/Wipe", new[] { 0f, 1f })]
    [InlineData(Type.WipeLeft, "ObjectTransition/Wipe", new[] { 1f, 0f })]
    [InlineData(Type.WipeRight, "ObjectTransition/Wipe", new[] { -1f, 0f })]
    public void EachImposterKindDrawsWithItsShader(Type type, string shader, float[]? direction)
    {
        var (host, _) = Stage();
        using var _h = host;
        var t = host.Play(Add("duo"), Transition(type, false, obj: "duo"), Later);
        var m = host.Object("duo").transitionRenderer!.materials![0];
        Assert.Equal(shader, m.Shader.Name);
        if (direction is not null) Assert.Equal(new Vector4(direction[0], direction[1], 0, 0), m.GetVector("_direction"));
        Assert.Null(host.Stage.CreateMaterial("No/Such"));
        // The failed lookup is cached under its name too, so the key exists although no material
        // came back.
        Assert.True(host.Stage.shaderCache!.ContainsKey("No/Such"));
    }

    [Fact]
    public void ObjectWithoutLayersHidesDuringAnInTransitionAndComesBack()
    {
        var (host, _) = Stage();
        using var _h = host;
        var t = host.Play(Add("bare"), Transition(Type.Fade, false, obj: "bare"), Later);
        var bare = host.Object("bare");
        var r = bare.transitionRenderer!;
        // The probe has no layer, so there is nothing to capture and no quad to make. The renderer
        // still exists and governs visibility, and setting its progress has to work without
        // materials.
        Assert.Null(r.group);
        Assert.Null(r.materials);
        Assert.False(bare.IsVisible());
        r.SetProgress(0.5f);
        t.ToSeconds(1.1f);
        Assert.True(bare.IsVisible());
        Assert.Null(bare.transitionRenderer);
    }

    [Fact]
    public void ProgressIsClampedAndANewTimelineDropsARunningImposter()
    {
        var (host, _) = Stage();
        using var _h = host;
        Command[] commands = [Add("duo"), Transition(Type.Fade, true, obj: "duo"), Later];
        var t = host.Play(commands);
        var duo = host.Object("duo");
        var r = duo.transitionRenderer!;
        // The out direction is applied before this call: 1.7 is clamped to 1 and -0.2 to 0,
        // without being reversed, although the transition hides the object.
        r.SetProgress(1.7f);
        Assert.All(r.materials!, m => Assert.Equal(1f, m.GetFloat("_k")));
        r.SetProgress(-0.2f);
        Assert.All(r.materials!, m => Assert.Equal(0f, m.GetFloat("_k")));

        // Depth given to the object reaches its imposter.
        duo.SetZ(-7);
        Assert.Equal(-7f, r.group!.Z);

        // The first transition is still running when a timeline without one starts. The object
        // must let go of its imposter, and the renderer must give up its group and captures.
        host.Play(commands[0], Later);
        Assert.Null(duo.transitionRenderer);
        Assert.Null(r.group);
        Assert.Empty(r.renderTextures);
    }
}
