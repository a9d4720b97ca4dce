/*
 * Exercises the text node: how a description becomes a text mesh under a group's layer, and how
 * tint, variables, visibility and destruction act on it afterwards. Most tests create the node
 * directly through `Build` or `stage.Text.Create`; the story-variable test places it with commands
 * and advances a timeline instead. Descriptions that cannot be built give null, while a wrong
 * description class or a group outside any stage throws, and both must leave the tree as it was.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using static Vornata.Tests.Scene.Nodes.NodeStage;

namespace Vornata.Tests.Scene.Nodes;

public class TextNodeTests
{
    /// <summary>
    /// Meant for descriptions that do build: a null from `Create` passes the cast and only fails
    /// when the caller reads `Mesh`. Without a parent, the text gets a new object root of its own.
    /// </summary>
    private static TextNodeInstance Build(NodeStage stage, TextNode.Description d, GroupNode? parent = null) =>
        (TextNodeInstance)stage.Text.Create(new DictionarySource(), d, parent ?? stage.NewRoot())!;

    [Fact]
    public void TextWithOnlyTextAndLayerIsBlackOpaqueCentredOnTheGroupOrigin()
    {
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        var t = Build(stage, new TextNode.Description { id = "caption", text = "Hello", layer = "fg" }, root);
        var mesh = t.Mesh!;
        Assert.Equal("caption", mesh.Actor.Name);
        Assert.Same(root.GetLayer("fg"), mesh.Actor.Parent);
        Assert.Equal(root.GetLayer("fg")!.Layer, mesh.Actor.Layer);
        Assert.Equal("Hello", mesh.Text);
        // The default size of 16, doubled for the renderer.
        Assert.Equal(32, mesh.FontSize);
        Assert.Equal(new Color(0, 0, 0, 1), mesh.Color);
        Assert.Equal(TextAnchor.MiddleCenter, mesh.Anchor);
        Assert.Equal(Vector3.Zero, mesh.Transform.LocalPosition);
        Assert.Contains(t, root.Children);
        // Centred: the bounds straddle the layer transform's origin.
        Assert.True(t.TryGetBounds(out var b));
        var origin = root.GetLayer("fg")!.Transform.Position;
        Assert.Equal(origin.X, b.Center.X, 3);
        Assert.Equal(origin.Y, b.Center.Y, 3);
        // A mesh without any extent could pass the two centre checks above, so the width must be
        // positive.
        Assert.True(b.Size.X > 0);
        // The text does not report the layer it sits on, unlike the scrolling image, which lists
        // "bg".
        Assert.Null(t.GetNames());
    }

    [Theory]
    [InlineData(TextNode.TextAlignment.Left, TextAnchor.MiddleLeft)]
    [InlineData(TextNode.TextAlignment.Center, TextAnchor.MiddleCenter)]
    [InlineData(TextNode.TextAlignment.Right, TextAnchor.MiddleRight)]
    [InlineData((TextNode.TextAlignment)3, TextAnchor.UpperLeft)]
    public void AlignmentPicksTheAnchorAndAnUnknownOneKeepsTheRenderersDefault(TextNode.TextAlignment alignment, TextAnchor anchor)
    {
        // The value 3 is no member of the enum. It must be accepted without an error and leave the
        // anchor at `UpperLeft`.
        using var stage = new NodeStage();
        Assert.Equal(anchor, Build(stage, new TextNode.Description { text = "x", layer = "bg", alignment = alignment }).Mesh!.Anchor);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(-4, null)]
    [InlineData(1, 2)]
    [InlineData(24, 48)]
    public void FontSizeIsDoubledForTheRendererAndBelowOneBuildsNothing(int fontSize, int? rendererSize)
    {
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        var node = stage.Text.Create(new DictionarySource(), new TextNode.Description { text = "x", layer = "bg", fontSize = fontSize }, root);
        // When nothing was built, the conditional access gives null, which matches the null in the
        // table. The child count then tells whether the group was left untouched.
        Assert.Equal(rendererSize, (node as TextNodeInstance)?.Mesh!.FontSize);
        Assert.Equal(rendererSize is null ? 0 : 1, root.Children.Count());
    }

    [Fact]
    public void TextScaleUndoesTheSceneLayersCanvasMapping()
    {
        using var stage = new NodeStage();
        // Index 1 is "fg", the second layer set up by `NodeStage`. The text's scale is 0.125
        // divided by the layer's: 0.125 / 2 = 0.0625 and 0.125 / 4 = 0.03125, with z left at 1.
        stage.Stage.Layers![1].root!.Transform.LocalScale = new Vector3(2, 4, 1);
        var t = Build(stage, new TextNode.Description { text = "x", layer = "fg" });
        Assert.Equal(new Vector3(0.0625f, 0.03125f, 1), t.Mesh!.Transform.LocalScale);

        // Inside a nested group the top group's layer transform still leads to the scene layer root.
        var root = stage.NewRoot();
        var group = new GroupNode("g", root);
        // The group's own scale must not be cancelled. The text's local scale stays the same as
        // without the group, so the factor 3 still applies through the parent.
        group.SetScale(3);
        var nested = Build(stage, new TextNode.Description { text = "x", layer = "fg" }, group);
        Assert.Equal(new Vector3(0.0625f, 0.03125f, 1), nested.Mesh!.Transform.LocalScale);
    }

    [Fact]
    public void TextThatCannotBeMadeIsAbsentAndLeavesNoObjectBehind()
    {
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        // A null, empty or unknown layer name is treated as nothing to build; a description of
        // another node type is an error.
        Assert.Null(stage.Text.Create(new DictionarySource(), new TextNode.Description { text = "x" }, root));
        Assert.Null(stage.Text.Create(new DictionarySource(), new TextNode.Description { text = "x", layer = "" }, root));
        Assert.Null(stage.Text.Create(new DictionarySource(), new TextNode.Description { text = "x", layer = "nowhere" }, root));
        Assert.ThrowsAny<Exception>(() => stage.Text.Create(new DictionarySource(), new ImageNode.Description { layer = "bg" }, root));
        Assert.Empty(root.Children);

        // A group outside any stage has no scene layer above it: an error, and nothing made.
        var loose = new GroupNode("loose", null);
        Assert.ThrowsAny<InvalidOperationException>(() => stage.Text.Create(new DictionarySource(), new TextNode.Description { text = "x", layer = "bg" }, loose));
        Assert.Empty(loose.Children);
        // The loose group does have a "bg" layer, so this shows that no half-made text object was
        // left in it.
        Assert.Empty(loose.GetLayer("bg")!.Children);
    }

    [Fact]
    public void TintOfTheOwnLayerDesaturatesTheTextColourAndTakesTheGivenAlpha()
    {
        using var stage = new NodeStage();
        var t = Build(stage, new TextNode.Description { text = "x", layer = "bg", r = 1, a = 0.8f });
        // The text sits on "bg", so a tint for "fg" must change neither colour nor alpha.
        t.SetColor("fg", new Color(0, 0, 0, 0), 1);
        Assert.Equal(new Color(1, 0, 0, 0.8f), t.Mesh!.Color);
        // At saturation 0 the red text turns grey at red's luminance weight, 1 * 0.299. The alpha
        // is the tint's 0.5 and is not multiplied by the text's 0.8, which would give 0.4.
        t.SetColor("bg", new Color(1, 1, 1, 0.5f), 0);
        var c = t.Mesh.Color;
        Assert.Equal((0.299f, 0.299f, 0.299f, 0.5f), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), c.A));
        // Each tint starts from the description's colour: full red * 0.5 = 0.5. Working from the
        // grey left by the previous call would leave green and blue above zero.
        t.SetColor("bg", new Color(0.5f, 1, 1, 1), 1);
        Assert.Equal(new Color(0.5f, 0, 0, 1), t.Mesh.Color);
    }

    [Fact]
    public void VariableReplacesTheTextAndAMissingOrNullValueEmptiesIt()
    {
        using var stage = new NodeStage();
        var bound = Build(stage, new TextNode.Description { text = "fixed", layer = "bg", variable = "name" });
        // An empty variable name counts as no binding, so this text ignores the variables below.
        var plain = Build(stage, new TextNode.Description { text = "fixed", layer = "bg", variable = "" });
        Assert.Equal("fixed", bound.Mesh!.Text);

        bound.SetVariables(new() { ["name"] = "Aiko" });
        plain.SetVariables(new() { ["name"] = "Aiko" });
        Assert.Equal("Aiko", bound.Mesh.Text);
        Assert.Equal("fixed", plain.Mesh!.Text);

        // The dictionary is taken as the complete set: a missing name clears the text rather than
        // keeping "Aiko".
        bound.SetVariables(new() { ["other"] = "x" });
        Assert.Equal("", bound.Mesh.Text);
        // Filled again first, so that the null value has something to clear.
        bound.SetVariables(new() { ["name"] = "Ren" });
        bound.SetVariables(new() { ["name"] = null! });
        Assert.Equal("", bound.Mesh.Text);
    }

    [Fact]
    public void PlacedTextWithAVariableIsEmptyUntilTheStorySetsIt()
    {
        var d = new TextNode.Description { id = "score", text = "0", layer = "fg", variable = "points" };
        using var stage = new NodeStage(d, new TextNode.Description { id = "label", text = "Points", layer = "fg" });
        // The variable is set at time 1, so right after `Play` the bound text is already empty
        // instead of showing its "0". Advancing by one second reaches the command, and the label,
        // having no variable, keeps its text throughout.
        var t = stage.Play(Add("o", "score"), Add("l", "label"),
            new SetObjectVars { objectID = "o", variables = { ["points"] = "12" }, startTime = 1 });
        var text = (TextNodeInstance)stage.Host.Object("o").root.FindChild("score")!;
        var label = (TextNodeInstance)stage.Host.Object("l").root.FindChild("label")!;
        Assert.Equal("", text.Mesh!.Text);
        Assert.Equal("Points", label.Mesh!.Text);
        t.Advance(1f);
        Assert.Equal("12", text.Mesh.Text);
        Assert.Equal("Points", label.Mesh.Text);
        // The layer is not listed among the object's layers.
        Assert.Null(stage.Host.Object("o").root.GetNames());
    }

    [Fact]
    public void HiddenTextNeverHitsEvenInsideItsLastBounds()
    {
        using var stage = new NodeStage();
        var t = Build(stage, new TextNode.Description { text = "Tap here", layer = "bg", fontSize = 40 });
        Assert.True(t.TryGetBounds(out var b));
        var centre = new Vector2(b.Center.X, b.Center.Y);
        Assert.True(t.HitTest(centre));
        // The centre moved by a full width lies half a width beyond the edge.
        Assert.False(t.HitTest(centre + new Vector2(b.Size.X, 0)));
        t.SetZ(-0.5f);
        Assert.Equal(new Vector3(0, 0, -0.5f), t.Mesh!.Transform.LocalPosition);
        Assert.True(t.HitTest(centre));

        t.SetVisible(false);
        Assert.False(t.TryGetBounds(out var hidden));
        // The size is still filled in although the call returns false. Callers have to go by the
        // return value, and `HitTest` must reject hidden text whatever the bounds say.
        Assert.Equal(b.Size, hidden.Size);
        Assert.False(t.HitTest(centre));

        // Taken before `Destroy`, which sets `Mesh` to null. Hit tests afterwards must return
        // false instead of failing on the missing mesh.
        var obj = t.Mesh.Actor;
        t.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.Null(t.Mesh);
        Assert.False(t.HitTest(centre));
    }
}
