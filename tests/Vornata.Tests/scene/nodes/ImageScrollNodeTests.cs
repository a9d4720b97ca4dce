/*
 * Exercises the scrolling image node, which wraps an ordinary image node, takes its place in the
 * object tree and feeds the `_Offset`, `_Scale` and `_Perspective` vectors to the materials the
 * two share. Some tests place the object with `stage.Play` and step `Frames`, so the stage builds
 * and updates the node; others call `stage.Scroll.Create` under a fresh root and call `Update`
 * themselves. Each test makes and disposes its own `NodeStage`, whose layers are "bg" and "fg".
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using static Vornata.Tests.Scene.Nodes.NodeStage;

namespace Vornata.Tests.Scene.Nodes;

public class ImageScrollNodeTests
{
    /// <summary>
    /// The layer has to be one that `NodeStage` sets up, since `Create` returns null for an unknown
    /// one. Speeds, perspective and scale keep their defaults, so a test changes only the fields it
    /// is about.
    /// </summary>
    private static ImageScrollNode.Description Scroll(string id = "s", ImageNode.BlendMode mode = ImageNode.BlendMode.Normal) =>
        new() { id = id, layer = "bg", x = 10, y = 20, w = 100, h = 50, blendMode = mode };

    /// <summary>
    /// Reads the first material only, which is enough for these single-axis checks; the two-pass
    /// test looks at both materials itself.
    /// </summary>
    private static Vector4 Offset(ScrollImageNodeInstance s) => s.Materials[0].GetVector("_Offset");

    [Fact]
    public void PlacedObjectHoldsTheScrollingNodeInPlaceOfTheImageItWraps()
    {
        using var stage = new NodeStage(Scroll("s", ImageNode.BlendMode.Overlay));
        stage.Play(Add("o", "s"));
        var root = stage.Host.Object("o").root;
        var scroll = Assert.IsType<ScrollImageNodeInstance>(Assert.Single(root.Children));
        // Looking up the description's id must give the wrapper. If the wrapped image answered
        // instead, callers would bypass the scrolling.
        Assert.Same(scroll, root.FindNode("s"));
        // The image's objects stay under the object's layer transform.
        Assert.Same(root.GetLayer("bg"), scroll.Image.SpriteObject!.Parent);
        // Z is copied from the object itself, so only x and y are really compared.
        Assert.Equal(new Vector3(10, 20, scroll.Image.SpriteObject.Transform.LocalPosition.Z), scroll.Image.SpriteObject.Transform.LocalPosition);

        // Both passes of a two-pass mode run on the scrolling shader and keep their blend settings.
        Assert.Equal(2, scroll.Materials.Count);
        // Same list, not an equal one: vectors set through the wrapper reach the materials the
        // sprite is drawn with.
        Assert.Same(scroll.Image.GetMaterials(), scroll.Materials);
        Assert.All(scroll.Materials, m => Assert.Equal("Player/ScrollingImage", m.Shader.Name));
        Assert.Equal(["BLEND_OVERLAY"], scroll.Materials[0].ShaderKeywords);
        Assert.Equal(["BLEND_OVERLAY2"], scroll.Materials[1].ShaderKeywords);
        // These belong to the second pass alone and would be lost if moving to the scrolling
        // shader reset the material's blend state.
        Assert.Equal((2, 0, 0), (scroll.Materials[1].GetInt("_SrcBlend"), scroll.Materials[1].GetInt("_DstBlend"), scroll.Materials[1].GetInt("_BlendOp")));

        // Speed is zero here, yet `_Offset` must still be written on both passes. Default
        // perspective amounts of 0 come out as four ones, and the default scale of 1 passes
        // through.
        stage.Frames(10, 0.1f);
        Assert.All(scroll.Materials, m =>
        {
            Assert.Equal(new Vector4(1, 1, 1, 1), m.GetVector("_Perspective"));
            Assert.Equal(new Vector4(1, 1, 0, 0), m.GetVector("_Scale"));
            Assert.True(m.HasOwnValue("_Offset"));
        });
    }

    /// <summary>
    /// Speed, seconds and expected x offset, which is the product less its floor. 0.5 * 2.25 =
    /// 1.125 gives 0.125; -0.25 * 1 gives 0.75 rather than -0.25; -0.25 * 4 = -1 lands on 0.
    /// </summary>
    public static TheoryData<float, float, float> Offsets => new()
    {
        { 0.5f, 1f, 0.5f },
        { 0.5f, 3f, 0.5f },
        { 0.5f, 2.25f, 0.125f },
        { -0.25f, 1f, 0.75f },
        { -0.25f, 4f, 0f },
        { 0f, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void OffsetIsTheFractionOfElapsedTimesSpeed(float speed, float seconds, float expected)
    {
        using var stage = new NodeStage();
        var d = Scroll();
        d.speedx = speed;
        // A different speed on y shows up any mixing of the axes. With speed -0.25 for one second,
        // y is -0.125 and wraps to 0.875.
        d.speedy = speed / 2;
        var s = (ScrollImageNodeInstance)stage.Scroll.Create(new DictionarySource(), d, stage.NewRoot())!;
        // Quarter seconds add up exactly, so the table can be exact.
        for (var t = 0f; t < seconds; t += 0.25f) s.Update(0.25f);
        var o = Offset(s);
        Assert.Equal(expected, o.X, 5);
        var y = seconds * speed / 2;
        Assert.Equal(y - MathF.Floor(y), o.Y, 5);
        Assert.Equal((0f, 0f), (o.Z, o.W));
        Assert.InRange(o.X, 0f, 1f);
    }

    /// <summary>
    /// Each sign of each amount lowers one component by its size: negative `py` lowers X, negative
    /// `px` Y, positive `py` Z and positive `px` W. So (0.2, -0.5) gives X = 1 - 0.5 and W = 1 -
    /// 0.2, with the other two left at 1.
    /// </summary>
    public static TheoryData<float, float, Vector4> Perspectives => new()
    {
        { 0.2f, -0.5f, new Vector4(0.5f, 1, 1, 0.8f) },
        { -0.3f, 0.25f, new Vector4(1, 0.7f, 0.75f, 1) },
        { 0f, 0f, new Vector4(1, 1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Perspectives))]
    public void PerspectiveAmountsNarrowOneSideEach(float px, float py, Vector4 expected)
    {
        using var stage = new NodeStage();
        var d = Scroll();
        d.perspx = px;
        d.perspy = py;
        var s = (ScrollImageNodeInstance)stage.Scroll.Create(new DictionarySource(), d, stage.NewRoot())!;
        // No `Update` has run, so the vector must already be set by `Create`.
        var p = s.Materials[0].GetVector("_Perspective");
        Assert.Equal(expected.X, p.X, 5);
        Assert.Equal(expected.Y, p.Y, 5);
        Assert.Equal(expected.Z, p.Z, 5);
        Assert.Equal(expected.W, p.W, 5);
    }

    /// <summary>
    /// A magnitude below 0.001 is raised to 0.001 with its sign kept, and zero counts as positive.
    /// Larger values such as 2 and -3 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(-0.0005f, -0.001f)]
    [InlineData(0.0005f, 0.001f)]
    [InlineData(2f, 2f)]
    [InlineData(-3f, -3f)]
    public void TextureScaleKeepsAwayFromZeroWithItsSign(float scale, float expected)
    {
        using var stage = new NodeStage();
        var d = Scroll();
        d.scalex = scale;
        d.scaley = 0.5f;
        var s = (ScrollImageNodeInstance)stage.Scroll.Create(new DictionarySource(), d, stage.NewRoot())!;
        Assert.Equal(new Vector4(expected, 0.5f, 0, 0), s.Materials[0].GetVector("_Scale"));
    }

    [Fact]
    public void EverythingButColourAndUpdateGoesToTheWrappedImage()
    {
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        var s = (ScrollImageNodeInstance)stage.Scroll.Create(new DictionarySource(), Scroll(), root)!;
        var image = s.Image;
        var layer = root.GetLayer("bg")!.Transform;
        // Both points are chosen in layer coordinates and transformed, because `HitTest` takes
        // positions outside the layer's own space. They share y = 40, so x alone decides the
        // result.
        var inside = layer.TransformPoint(new Vector3(50, 40, 0));
        var outside = layer.TransformPoint(new Vector3(150, 40, 0));

        Assert.Equal(["bg"], s.GetNames());
        Assert.True(s.HitTest(new Vector2(inside.X, inside.Y)));
        Assert.False(s.HitTest(new Vector2(outside.X, outside.Y)));
        Assert.True(s.TryGetBounds(out var b));
        Assert.True(image.TryGetBounds(out var ib));
        Assert.Equal(ib, b);

        // Z and visibility are set on the wrapper and read back from the wrapped image's sprite
        // object.
        s.SetZ(-0.25f);
        Assert.Equal(-0.25f, image.SpriteObject!.Transform.LocalPosition.Z);
        s.SetVisible(false);
        Assert.False(image.SpriteObject.ActiveSelf);
        Assert.False(s.TryGetBounds(out _));
        s.SetVisible(true);

        // A layer tint does not reach the scrolling materials.
        s.SetColor("bg", new Color(0.2f, 0.4f, 0.6f, 1), 0.5f);
        Assert.All(s.Materials, m =>
        {
            Assert.Equal(Color.White, m.Color);
            Assert.DoesNotContain("SATURATION", m.ShaderKeywords);
            Assert.False(m.HasOwnValue("_Saturation"));
        });

        // Kept in a local because `Destroy` clears `SpriteObject` on the image.
        var sprite = image.SpriteObject;
        s.Destroy();
        Assert.True(sprite.IsDestroyed);
        Assert.Null(image.SpriteObject);
    }

    [Fact]
    public void HiddenObjectKeepsItsOffsetAndTimeGoesOnWhenShownAgain()
    {
        using var stage = new NodeStage(new ImageScrollNode.Description { id = "s", layer = "bg", w = 10, h = 10, speedx = 0.1f });
        stage.Play(Add("o", "s"));
        var o = stage.Host.Object("o");
        var s = (ScrollImageNodeInstance)o.root.FindChild("s")!;
        // Two half-second frames at 0.1 per second give 0.1. The four hidden frames add nothing,
        // so the next visible one gives 0.15; counting the hidden two seconds would have given
        // 0.35.
        stage.Frames(2, 0.5f);
        Assert.Equal(0.1f, Offset(s).X, 5);
        o.SetVisible(false);
        stage.Frames(4, 0.5f);
        Assert.Equal(0.1f, Offset(s).X, 5);
        o.SetVisible(true);
        stage.Frames(1, 0.5f);
        Assert.Equal(0.15f, Offset(s).X, 5);
    }

    [Fact]
    public void ScrollingImageThatCannotBeMadeIsAbsentAndLeavesNoImageBehind()
    {
        using var stage = new NodeStage();
        var root = stage.NewRoot();
        var source = new DictionarySource();
        // An unknown layer and a texture the source does not hold both yield null rather than an
        // exception.
        Assert.Null(stage.Scroll.Create(source, new ImageScrollNode.Description { layer = "nowhere", w = 1, h = 1 }, root));
        Assert.Null(stage.Scroll.Create(source, new ImageScrollNode.Description { layer = "bg", path = "missing.png", w = 1, h = 1 }, root));
        // A plain image description is refused before anything is built.
        Assert.ThrowsAny<Exception>(() => stage.Scroll.Create(source, new ImageNode.Description { layer = "bg", w = 1, h = 1 }, root));
        // Checked after all three attempts, so a wrapper left in the root or a sprite left in the
        // layer by any of them fails the test.
        Assert.Empty(root.Children);
        Assert.Empty(root.GetLayer("bg")!.Children);
    }

    [Fact]
    public void PreloadNamesTheTextureThroughTheImageNodeType()
    {
        using var stage = new NodeStage();
        var c = new RecordingCollector();
        stage.Scroll.Preload(c, new ImageScrollNode.Description { path = "waves.png" });
        stage.Scroll.Preload(c, new ImageScrollNode.Description());
        // The list holds the calls of both preloads in order. Only the first description has a
        // path, hence the single "add".
        Assert.Equal(["keep TextureLoader 3", "add TextureLoader waves.png", "keep TextureLoader 3"], c.Calls);
        // The wrapped image is not reported as a child description.
        Assert.Null(stage.Scroll.GetChildren(new ImageScrollNode.Description(), new()));
    }

    [Fact]
    public void TextureFromTheChapterResourcesScrolls()
    {
        using var stage = new NodeStage(new ImageScrollNode.Description { id = "s", layer = "bg", path = "waves.png", w = 20, h = 20, speedy = 1 });
        var provider = new MemoryProvider();
        // 2 x 2 pixels at four bytes each make the 16 bytes. The node is 20 wide, so a texture
        // width of 2 can only come from this image. The provider has to be in place before `Play`
        // builds the node.
        provider.Files["waves.png"] = PngEncoder.Encode(new PixelImage(2, 2, new byte[16]));
        ResourceProvider.provider = provider;
        stage.Play(Add("o", "s"));
        var s = Assert.IsType<ScrollImageNodeInstance>(stage.Host.Object("o").root.FindChild("s"));
        Assert.Equal(2, s.Image.SpriteObject!.GetBehavior<SpriteRenderer>()!.Sprite!.Texture.Width);
        stage.Frames(1, 0.25f);
        // 0.25 has an exact binary form, so no tolerance is needed.
        Assert.Equal(new Vector4(0, 0.25f, 0, 0), Offset(s));
    }
}
