/*
 * Checks how node types and their description classes fit together: which type the stage finds for
 * a description, which values a new description starts with, and whether descriptions come back
 * equal after being serialized and loaded. The lookup test goes through a `NodeStage`, where the
 * three extra types are registered beside the image type; the other two work on plain description
 * objects.
 */
using Vornata.Player;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Scene.Nodes;

public class NodeTypeRegistrationTests
{
    [Fact]
    public void EachNodeTypeBuildsItsOwnDescriptionClassWhileEnabled()
    {
        using var stage = new NodeStage();
        var image = stage.Host.NodeTypes.GetBehavior<ImageNode>()!;
        var cases = new (Behavior Type, Scene2D.NodeDescription Description)[]
        {
            (stage.Scroll, new ImageScrollNode.Description()),
            (stage.Text, new TextNode.Description()),
            (stage.CameraAlpha, new CameraAlphaNode.Description()),
        };
        foreach (var (type, d) in cases)
        {
            Assert.Same(type, stage.Host.Stage.FindNodeType(d));
            // The lookup has to respect `Enabled` at the time of each call, with no other type
            // stepping in for a disabled one. The type is switched on again to show that disabling
            // does not unregister it.
            type.Enabled = false;
            Assert.Null(stage.Host.Stage.FindNodeType(d));
            type.Enabled = true;
            Assert.Same(type, stage.Host.Stage.FindNodeType(d));
        }
        // The scrolling description derives from the image one but is not the image node type's.
        Assert.Same(image, stage.Host.Stage.FindNodeType(new ImageNode.Description()));
    }

    [Fact]
    public void DescriptionDefaultsAreThoseOfTheSceneData()
    {
        var scroll = new ImageScrollNode.Description();
        // With these values a scrolling image stands still, undistorted and at its normal texture
        // scale.
        Assert.Equal((0f, 0f, 0f, 0f, 1f, 1f), (scroll.speedx, scroll.speedy, scroll.perspx, scroll.perspy, scroll.scalex, scroll.scaley));
        Assert.Equal((1f, 1f, 1f, 1f, ImageNode.BlendMode.Normal), (scroll.r, scroll.g, scroll.b, scroll.a, scroll.blendMode));
        // A description created without an id still has one; only its length is checked.
        Assert.Equal(36, scroll.id.Length);

        var text = new TextNode.Description();
        Assert.Equal((null, 16, 0f, 0f, 0f, 1f, TextNode.TextAlignment.Center, null, null),
            (text.text, text.fontSize, text.r, text.g, text.b, text.a, text.alignment, text.layer, text.variable));
        // Pins the numeric values. The alignment test in `TextNodeTests` uses 3 as a value outside
        // the enum, so adding a fourth member would change what it tests.
        Assert.Equal([0, 1, 2], new[] { TextNode.TextAlignment.Left, TextNode.TextAlignment.Center, TextNode.TextAlignment.Right }.Select(a => (int)a));

        var fade = new CameraAlphaNode.Description();
        Assert.Null(fade.targets);
        Assert.Equal((0f, 0f, 0f, 0f), (fade.scaleFrom, fade.scaleAlphaFrom, fade.scaleTo, fade.scaleAlphaTo));
    }

    [Fact]
    public void DescriptionsSurviveTheObjectFormatByFieldName()
    {
        // Most fields are set away from their defaults, because a field lost on the way would
        // return as its default and otherwise go unnoticed: `scaley` would come back as 1, not 3.
        var data = new Scene2DData
        {
            width = 10, height = 10,
            descriptions =
            [
                new ImageScrollNode.Description { id = "s", layer = "bg", speedx = -0.5f, perspy = 0.25f, scaley = 3, blendMode = ImageNode.BlendMode.Screen },
                new TextNode.Description { id = "t", text = "Hi", fontSize = 20, alignment = TextNode.TextAlignment.Right, variable = "v", a = 0.5f },
                new CameraAlphaNode.Description { id = "c", targets = ["a", "b"], scaleFrom = 1, scaleAlphaTo = 0.5f },
            ],
        };
        // The drama loader reads the bytes back, so writer and reader must agree on the fields of
        // all three classes.
        var back = DramaDataLoader.LoadScene2DData(BinarySerializer.Serialize(data))!;
        Assert.NotNull(back.descriptions);
        Assert.True(Scene2D.IsEqual(data.descriptions[0], back.descriptions[0]));
        Assert.True(Scene2D.IsEqual(data.descriptions[1], back.descriptions[1]));
        Assert.True(Scene2D.IsEqual(data.descriptions[2], back.descriptions[2]));
        Assert.IsType<CameraAlphaNode.Description>(back.descriptions[2]);
    }
}
