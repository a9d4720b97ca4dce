/*
 * Checks that a camera alpha node turns the camera's scale into the alpha of the images it names.
 * Most tests build one object from image, group and fade descriptions, place it as "o", set the
 * camera scale and run a frame, in that order, because the node writes the alpha when it is
 * updated. Alpha then reads the result back from the image's first material. The later tests cover
 * which nodes a target name reaches and when the node looks its targets up again.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Runtime.Render;
using static Vornata.Tests.Scene.Nodes.NodeStage;

namespace Vornata.Tests.Scene.Nodes;

public class CameraAlphaNodeTests
{
    private static ImageNode.Description Image(string id, float r = 1, float g = 1, float b = 1) =>
        new() { id = id, layer = "bg", w = 10, h = 10, r = r, g = g, b = b };

    /// <summary>
    /// The arguments pair up: alphaFrom applies at scale from, and alphaTo at scale to. The scales
    /// may run downwards as well.
    /// </summary>
    private static CameraAlphaNode.Description Fade(float from, float alphaFrom, float to, float alphaTo, params string[] targets) =>
        new() { id = "fade", targets = targets.ToList(), scaleFrom = from, scaleAlphaFrom = alphaFrom, scaleTo = to, scaleAlphaTo = alphaTo };

    private static TransformNode.Description Object(params Scene2D.NodeDescription[] children)
    {
        var d = new TransformNode.Description { id = "obj" };
        foreach (var c in children) d.AddChild(c);
        return d;
    }

    /// <summary>
    /// Expects the object to be placed as "o" and the node to be an image; anything else fails with
    /// an exception and not with a wrong number.
    /// </summary>
    private static float Alpha(NodeStage stage, string node) =>
        ((ImageNodeInstance)stage.Host.Object("o").root.FindNode(node)!).GetMaterials()[0].Color.A;

    /// <summary>
    /// Between the ends the alpha is interpolated. For 1, 1, 2, 0 at camera scale 1.5 the fraction
    /// is 0.5 / 1, so 1 + (0 - 1) * 0.5 = 0.5. For 2, 0.2, 1, 0.8 at 1.5 it is (1.5 - 2) / (1 - 2)
    /// = 0.5, so 0.2 + 0.6 * 0.5 = 0.5.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Scales => new()
    {
        // from, alpha at from, to, alpha at to, camera scale, alpha
        { 1, 1, 2, 0, 0.5f, 1 },
        { 1, 1, 2, 0, 1, 1 },
        { 1, 1, 2, 0, 1.5f, 0.5f },
        { 1, 1, 2, 0, 2, 0 },
        { 1, 1, 2, 0, 3, 0 },
        { 2, 0.2f, 1, 0.8f, 2.5f, 0.2f },
        { 2, 0.2f, 1, 0.8f, 2, 0.2f },
        { 2, 0.2f, 1, 0.8f, 1.5f, 0.5f },
        { 2, 0.2f, 1, 0.8f, 1, 0.8f },
        { 2, 0.2f, 1, 0.8f, 0.5f, 0.8f },
        // Equal scales step there.
        { 1, 0.3f, 1, 0.9f, 0.99f, 0.3f },
        { 1, 0.3f, 1, 0.9f, 1, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void CameraScaleMapsLinearlyOntoTheAlphaAndHoldsBeyondTheEnds(float from, float alphaFrom, float to, float alphaTo, float camera, float alpha)
    {
        using var stage = new NodeStage(Object(Image("pic"), Fade(from, alphaFrom, to, alphaTo, "pic")));
        stage.Play(Add("o", "obj"));
        stage.Stage.SetCamera(Vector2.Zero, camera);
        stage.Frames(1);
        Assert.Equal(alpha, Alpha(stage, "pic"), 4);
    }

    [Fact]
    public void AlphaFollowsTheCameraFrameByFrameAndLeavesTheTintAlone()
    {
        using var stage = new NodeStage(Object(Image("pic", 1, 0.5f, 0), Fade(1, 1, 2, 0, "pic")));
        stage.Play(Add("o", "obj"));
        stage.Frames(1);
        Assert.Equal(1f, Alpha(stage, "pic"), 4);
        var o = stage.Host.Object("o");
        // The object's colour multiplies the image's own tint, so red becomes 1 * 0.5 while green
        // stays 0.5 and blue 0.
        o.color = new Color(0.5f, 1, 1, 1);
        stage.Stage.ApplyColor(o);
        // The scale goes up and then down again, so the alpha must come from the current scale
        // each time. A version that multiplied onto the previous alpha would drift away from these
        // values.
        foreach (var (scale, alpha) in new[] { (1.25f, 0.75f), (1.75f, 0.25f), (1.1f, 0.9f) })
        {
            stage.Stage.SetCamera(Vector2.Zero, scale);
            stage.Frames(1);
            Assert.Equal(alpha, Alpha(stage, "pic"), 4);
        }
        var c = ((ImageNodeInstance)stage.Host.Object("o").root.FindNode("pic")!).GetMaterials()[0].Color;
        Assert.Equal((0.5f, 0.5f, 0f), (c.R, c.G, c.B));
    }

    [Fact]
    public void GroupTargetFadesItsImageChildrenButNothingDeeper()
    {
        var group = new TransformNode.Description { id = "group" };
        group.AddChild(Image("direct"));
        var inner = new TransformNode.Description { id = "inner" };
        inner.AddChild(Image("deep"));
        group.AddChild(inner);
        group.AddChild(new TextNode.Description { id = "caption", text = "x", layer = "bg" });
        // The fade node is listed before its targets, and it also names a node that does not exist
        // and a text node. Neither the order nor the unusable names may stop the group's image
        // from fading.
        using var stage = new NodeStage(Object(Fade(1, 1, 2, 0, "group", "missing", "caption"), group, Image("other")));
        stage.Play(Add("o", "obj"));
        stage.Stage.SetCamera(Vector2.Zero, 2);
        stage.Frames(1);
        // At scale 2 the faded alpha is 0. The image directly in the group gets it, while the one
        // a level further down and the one outside keep 1.
        Assert.Equal(0f, Alpha(stage, "direct"));
        Assert.Equal(1f, Alpha(stage, "deep"));
        Assert.Equal(1f, Alpha(stage, "other"));
        var fade = (CameraAlphaNodeInstance)stage.Host.Object("o").root.FindNode("fade")!;
        Assert.Equal(["direct"], fade.ResolveTargets().Select(i => i.Description.id));
    }

    [Fact]
    public void ImageBuiltByAVariantChangeIsFoundAgainAndFaded()
    {
        var look = new VariantsNode.Description
        {
            id = "look", name = "look",
            values = { ["a"] = Image("a"), ["b"] = Image("b") },
        };
        // The fade names the variants node and not an image, so its target is whichever image that
        // node currently holds as a child.
        using var stage = new NodeStage(Object(look, Fade(1, 1, 2, 0, "look")));
        var t = stage.Play(Add("o", "obj"), new SetObjectVars { objectID = "o", variables = { ["look"] = "a" } },
            new SetObjectVars { objectID = "o", variables = { ["look"] = "b" }, startTime = 1 });
        stage.Stage.SetCamera(Vector2.Zero, 1.5f);
        stage.Frames(1);
        Assert.Equal(0.5f, Alpha(stage, "a"), 4);
        t.Advance(1f);
        // No frame runs between the variable change and this check. Image "b" must therefore get
        // its alpha while the variables are handed on, or it would show at full strength until the
        // next update.
        Assert.Equal(0.5f, Alpha(stage, "b"), 4);
        stage.Stage.SetCamera(Vector2.Zero, 1.8f);
        stage.Frames(1);
        Assert.Equal(0.2f, Alpha(stage, "b"), 4);
    }

    [Fact]
    public void TargetsAreResolvedOnceUntilShownOrHandedVariablesAgain()
    {
        // No object is placed here; the nodes are created by hand under a root of their own, so
        // the test decides when lookups happen.
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        var fade = (CameraAlphaNodeInstance)stage.CameraAlpha.Create(new DictionarySource(), Fade(1, 1, 2, 0, "late"), root)!;
        Assert.Contains(fade, root.Children);
        // This lookup finds nothing, and the empty result is remembered. The image created next
        // stays unnoticed until SetVariables makes the node look again.
        Assert.Empty(fade.ResolveTargets());
        var late = (ImageNodeInstance)stage.Host.NodeTypes.GetBehavior<ImageNode>()!.Create(new DictionarySource(), Image("late"), root)!;
        Assert.Empty(fade.ResolveTargets());
        fade.SetVariables(new());
        Assert.Same(late, Assert.Single(fade.ResolveTargets()));
        fade.SetVisible(false);
        Assert.Same(late, Assert.Single(fade.ResolveTargets()));
        // Hiding writes the alpha too: the rig is at scale 1.
        Assert.Equal(1f, late.GetMaterials()[0].Color.A);

        // A node without targets must get through an update, and it reports neither layer names
        // nor bounds.
        var none = (CameraAlphaNodeInstance)stage.CameraAlpha.Create(new DictionarySource(), new CameraAlphaNode.Description { id = "none" }, root)!;
        none.Update(0.1f);
        Assert.Empty(none.ResolveTargets());
        Assert.Null(none.GetNames());
        Assert.False(none.TryGetBounds(out _));
        Assert.Null(stage.CameraAlpha.GetChildren(new CameraAlphaNode.Description(), new()));
    }
}
