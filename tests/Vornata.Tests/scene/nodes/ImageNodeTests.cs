/*
 * Checks what an image description turns into: a sprite with its place, size, tint, blend settings
 * and hit area, and its removal. Fixture sets up two layers and an object root, and Build calls
 * the node type directly, so no command list or timeline takes part. A test that uses a texture
 * must put it into Source before Build, because Create fetches it from there. Blend modes, tint
 * and shader changes are read from GetMaterials, which lists the image's own material first and
 * then, for two-pass modes, the overlay's.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene;

public class ImageNodeTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly StageHost Host = new();
        public readonly ImageNode Type;
        public readonly ObjectRootNode Root;
        public readonly DictionarySource Source = new();

        public Fixture()
        {
            // The layers are set up before the root is made under the rig, so that GetLayer on the
            // root can answer for "bg" and "fg".
            Host.SetUp(1080, 1920, ["bg", "fg"]);
            Type = Host.NodeTypes.GetBehavior<ImageNode>()!;
            Root = new ObjectRootNode("Object<o>", Host.Stage.Rig);
        }

        /// <summary>
        /// Null means that the image could not be made. Tests that expect an image use the
        /// null-forgiving operator, so a failed build shows up at the first access.
        /// </summary>
        public ImageNodeInstance? Build(ImageNode.Description d) => (ImageNodeInstance?)Type.Create(Source, d, Root);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PlainImageIsAColourRectangleOfItsSizeAtItsCorner()
    {
        using var f = new Fixture();
        var img = f.Build(new ImageNode.Description { id = "rect", layer = "bg", x = 10, y = 20, w = 100, h = 50, r = 1, g = 0, b = 0 })!;
        var obj = img.SpriteObject!;
        Assert.Equal("rect", obj.Name);
        Assert.Same(f.Root.GetLayer("bg"), obj.Parent);
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.LocalPosition);
        // The scale is the wanted size over the texture size: 100 / 4 = 25 and 50 / 4 = 12.5.
        Assert.Equal(new Vector3(25, 12.5f, 1), obj.Transform.LocalScale); // the white texture is 4 by 4 texels
        var r = obj.GetBehavior<SpriteRenderer>()!;
        Assert.Same(Texture.White, r.Sprite!.Texture);
        Assert.Equal(new Color(1, 0, 0, 1), r.Color);
        Assert.Contains(img, f.Root.Children);
        // A tap anywhere inside hits, just outside misses (the object root sits at the rig's origin).
        var world = f.Root.GetLayer("bg")!.Transform;
        // The rectangle spans 10 to 110 and 20 to 70. The first two points lie one unit inside
        // opposite corners, and the third lies one unit past the right edge.
        Assert.True(img.HitTest(P(world, 11, 21)));
        Assert.True(img.HitTest(P(world, 109, 69)));
        Assert.False(img.HitTest(P(world, 111, 40)));
    }

    /// <summary>
    /// HitTest takes world coordinates, so canvas points of the layer are converted before they are
    /// passed in.
    /// </summary>
    private static Vector2 P(ActorTransform layer, float x, float y)
    {
        var w = layer.TransformPoint(new Vector3(x, y, 0));
        return new Vector2(w.X, w.Y);
    }

    [Fact]
    public void ImageThatCannotBeMadeIsAbsent()
    {
        using var f = new Fixture();
        // An empty layer, an unknown layer and a texture that is not loaded each give null, so the
        // rest of an object can still be built. A description of the wrong type is a caller's
        // mistake and throws instead.
        Assert.Null(f.Build(new ImageNode.Description { layer = "", w = 1, h = 1 }));
        Assert.Null(f.Build(new ImageNode.Description { layer = "nowhere", w = 1, h = 1 }));
        Assert.Null(f.Build(new ImageNode.Description { layer = "bg", path = "not-loaded.png", w = 1, h = 1 }));
        Assert.ThrowsAny<Exception>(() => f.Type.Create(f.Source, new TransformNode.Description(), f.Root));
    }

    [Fact]
    public void TextureIsStretchedToTheSizeAndHitsFollowTexelAlpha()
    {
        using var f = new Fixture();
        // Left half transparent, right half at the smallest visible alpha.
        var tex = TestTextures.Make(200, 100, (x, _) => (255, 255, 255, (byte)(x < 100 ? 0 : 1)));
        f.Source.Assets["pic.png"] = tex;
        // The texture is 200 texels wide and shown 400 wide, hence the scale of 2. Canvas x 150
        // falls on texel 75, which is transparent, and 250 falls on texel 125, whose alpha of 1 is
        // enough for a hit.
        var img = f.Build(new ImageNode.Description { id = "pic", layer = "bg", path = "pic.png", w = 400, h = 100 })!;
        Assert.Equal(new Vector3(2, 1, 1), img.SpriteObject!.Transform.LocalScale);
        // Clamping keeps filtering at one edge from picking up texels of the opposite edge.
        Assert.Equal(TextureWrapMode.Clamp, tex.WrapMode);
        var layer = f.Root.GetLayer("bg")!.Transform;
        Assert.False(img.HitTest(P(layer, 150, 50)));
        Assert.True(img.HitTest(P(layer, 250, 50)));

        // Hidden images still answer taps; only the bounds report them inactive.
        img.SetVisible(false);
        Assert.True(img.HitTest(P(layer, 250, 50)));
        Assert.False(img.TryGetBounds(out var b));
        // The bounds are filled in even when the method returns false. The image is 400 * 0.01 = 4
        // world units wide, and 4 / 200 = 0.02.
        Assert.Equal(2f * 0.01f, b.Size.X / 200f, 5);
        img.SetVisible(true);
        Assert.True(img.TryGetBounds(out _));
    }

    /// <summary>
    /// Columns are the mode, the main material's keyword, its source, destination and operation
    /// integers, the overlay's keyword and the overlay's three integers packed into one. A null
    /// keyword means that none is set, and a null overlay keyword means a single-pass mode.
    /// </summary>
    public static TheoryData<int, string?, int, int, int, string?, int> Modes => new()
    {
        { 0, null, 5, 10, 0, null, 0 },
        { 1, "BLEND_DARKEN", 1, 1, 3, null, 0 },
        { 2, "BLEND_MULTIPLY", 2, 10, 0, null, 0 },
        { 3, "BLEND_COLOR_BURN", 1, 6, 0, null, 0 },
        { 4, "BLEND_LINEAR_BURN", 1, 1, 0, null, 0 },
        { 5, "BLEND_LIGHTEN", 1, 1, 4, null, 0 },
        { 6, "BLEND_MULTIPLY", 1, 6, 0, null, 0 },
        { 7, "BLEND_COLOR_DODGE", 2, 0, 0, null, 0 },
        { 8, null, 5, 1, 0, null, 0 },
        { 9, "BLEND_OVERLAY", 2, 2, 0, "BLEND_OVERLAY2", 200 },
        { 10, "BLEND_SOFT_LIGHT", 2, 2, 0, "BLEND_SOFT_LIGHT2", 200 },
        { 11, "BLEND_HARD_LIGHT", 1, 1, 0, "BLEND_HARD_LIGHT2", 200 },
        { 12, "BLEND_VIVID_LIGHT", 2, 0, 0, "BLEND_VIVID_LIGHT2", 160 },
        { 13, "BLEND_LINEAR_LIGHT", 1, 1, 0, "BLEND_LINEAR_LIGHT2", 112 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void BlendModesSetKeywordAndBlendIntegersAndTwoPassModesGetOneOverlay(int mode, string? keyword, int src, int dst, int op,
        string? overlayKeyword, int overlayCodes)
    {
        using var f = new Fixture();
        var img = f.Build(new ImageNode.Description { id = "m", layer = "bg", w = 4, h = 4, blendMode = (ImageNode.BlendMode)mode })!;
        var main = img.GetMaterials()[0];
        Assert.Equal(keyword is null ? [] : [keyword], main.ShaderKeywords);
        Assert.Equal((src, dst, op), (main.GetInt("_SrcBlend"), main.GetInt("_DstBlend"), main.GetInt("_BlendOp")));
        Assert.Equal("Vornata/Stage/Image", main.Shader.Name);
        var children = img.SpriteObject!.Children;
        // Single-pass modes must not leave an overlay child or a second material behind.
        if (overlayKeyword is null)
        {
            Assert.Empty(children);
            Assert.Single(img.GetMaterials());
            return;
        }
        var overlay = Assert.Single(children);
        Assert.Equal("m_add_blend", overlay.Name);
        // The overlay sits slightly nearer to the camera than the image, so it is drawn after it
        // while staying next to it in depth.
        Assert.Equal(-0.001f, overlay.Transform.LocalPosition.Z, 6);
        var om = overlay.GetBehavior<SpriteRenderer>()!.Material!;
        Assert.Equal([overlayKeyword], om.ShaderKeywords);
        // src * 100 + dst * 10 + op, to keep the table short
        Assert.Equal(overlayCodes, om.GetInt("_SrcBlend") * 100 + om.GetInt("_DstBlend") * 10 + om.GetInt("_BlendOp"));
        Assert.Equal([main, om], img.GetMaterials());
    }

    [Fact]
    public void UnknownBlendModeKeepsTheShadersOwnSettings()
    {
        using var f = new Fixture();
        // Mode 14 is one past the last mode in the table above. The image is still built, and with
        // no value of its own the material falls back to the shader's default.
        var img = f.Build(new ImageNode.Description { id = "m", layer = "bg", w = 4, h = 4, blendMode = (ImageNode.BlendMode)14 })!;
        var m = Assert.Single(img.GetMaterials());
        Assert.Empty(m.ShaderKeywords);
        Assert.False(m.HasOwnValue("_SrcBlend"));
        Assert.Empty(img.SpriteObject!.Children);
    }

    [Fact]
    public void TintAppliesOnlyToTheOwnLayerAndSaturationSwitchesItsKeywordOnForGood()
    {
        using var f = new Fixture();
        // Overlay is a two-pass mode, so both materials can be checked for the saturation value
        // and keyword.
        var img = f.Build(new ImageNode.Description { id = "t", layer = "bg", w = 4, h = 4, r = 1, g = 0.5f, b = 0, a = 0.5f, blendMode = ImageNode.BlendMode.Overlay })!;
        var mats = img.GetMaterials();
        // The colour is addressed to another layer and must be ignored. The material's alpha is 1
        // although the description says 0.5, because that alpha goes to the sprite renderer, as
        // the last check shows.
        img.SetColor("fg", new Color(0, 0, 0, 1), 0);
        Assert.Equal(new Color(1, 0.5f, 0, 1), mats[0].Color);

        // A saturation of 1.0005 counts as unchanged, so the keyword stays off although the value
        // is stored. The tints multiply to 1 * 0.5 and 0.5 * 1.
        img.SetColor("bg", new Color(0.5f, 1, 1, 0.25f), 1.0005f);
        Assert.DoesNotContain("SATURATION", mats[0].ShaderKeywords);
        Assert.Equal(0.5f, mats[0].Color.R, 3);
        Assert.Equal(0.5f, mats[0].Color.G, 3);
        Assert.Equal(1f, mats[0].Color.A); // the material keeps its own alpha
        Assert.Equal(1.0005f, mats[1].GetFloat("_Saturation"), 5);

        img.SetColor("bg", Color.White, 0.5f);
        Assert.All(mats, m => Assert.Contains("SATURATION", m.ShaderKeywords));
        // The grey level of (1, 0.5, 0) is 0.299 + 0.587 * 0.5 = 0.5925, with nothing added by
        // blue. Half saturation puts red midway between grey and 1, at 0.79625.
        var grey = 0.299f + 0.587f * 0.5f;
        Assert.Equal(grey + (1 - grey) * 0.5f, mats[0].Color.R, 4);
        img.SetColor("bg", Color.White, 1);
        // The keyword stays on after a return to 1, so code must not read it as a sign that
        // saturation is currently changed.
        Assert.All(mats, m => Assert.Contains("SATURATION", m.ShaderKeywords));
        Assert.Equal(1f, mats[0].GetFloat("_Saturation"));
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), img.SpriteObject!.GetBehavior<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void ReplacingTheShaderKeepsKeywordsAndBlendIntegersButNotTheColour()
    {
        using var f = new Fixture();
        var img = f.Build(new ImageNode.Description { id = "t", layer = "bg", w = 4, h = 4, r = 0.2f, blendMode = ImageNode.BlendMode.HardLight })!;
        img.SetColor("bg", Color.White, 0.3f);
        var before = img.GetMaterials();
        var other = Shader.Find("Sprites/Default")!;
        img.ReplaceShader(other);
        var after = img.GetMaterials();
        // The materials are replaced and a new list is returned, so a list fetched before the call
        // is out of date and must be fetched again.
        Assert.NotSame(before, after);
        Assert.Equal(2, after.Count);
        Assert.All(after, m => Assert.Same(other, m.Shader));
        Assert.Equal(["BLEND_HARD_LIGHT", "SATURATION"], after[0].ShaderKeywords.Order());
        Assert.Equal(["BLEND_HARD_LIGHT2", "SATURATION"], after[1].ShaderKeywords.Order());
        Assert.Equal((1, 1, 0), (after[0].GetInt("_SrcBlend"), after[0].GetInt("_DstBlend"), after[0].GetInt("_BlendOp")));
        // The tint is lost with the old material: the description's red of 0.2 is back to white
        // until a colour is set again.
        Assert.Equal(Color.White, after[0].Color);
        Assert.Same(after, img.GetMaterials());
    }

    [Fact]
    public void PreloadSetsTheTextureKeepLimitAndNamesOnlyRealPaths()
    {
        using var f = new Fixture();
        var c = new RecordingCollector();
        f.Type.Preload(c, new ImageNode.Description { path = "a.png" });
        f.Type.Preload(c, new ImageNode.Description { path = "" });
        f.Type.Preload(c, new TransformNode.Description());
        // The keep limit is set on each call, even for an empty path or another description type.
        // Unlike Create, Preload must accept a foreign description without throwing.
        Assert.Equal(["keep TextureLoader 3", "add TextureLoader a.png", "keep TextureLoader 3", "keep TextureLoader 3"], c.Calls);
    }

    [Fact]
    public void NamesAreTheLayerOrNothingAndDestroyRemovesTheSprite()
    {
        using var f = new Fixture();
        // LinearLight is a two-pass mode, which gives the sprite an overlay child that has to
        // disappear along with it.
        var img = f.Build(new ImageNode.Description { id = "n", layer = "fg", w = 4, h = 4, blendMode = ImageNode.BlendMode.LinearLight })!;
        Assert.Equal(["fg"], img.GetNames());
        // Both actors are fetched before Destroy, because SpriteObject is null afterwards.
        var obj = img.SpriteObject!;
        var overlay = obj.Children[0];
        img.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.True(overlay.IsDestroyed);
        Assert.Null(img.SpriteObject);
        // Built by hand without a layer, since Create would refuse such a description. GetNames
        // then returns null and not a list with an empty entry.
        var noLayer = new ImageNodeInstance(null, new Actor("x"), new ImageNode.Description());
        Assert.Null(noLayer.GetNames());
    }
}
