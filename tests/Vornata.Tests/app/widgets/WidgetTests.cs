using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.TestSupport;

namespace Vornata.Tests.App.Menus;

/// <summary>The dynamic image (a texture only while enabled) and the rounded-corner material.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly Pictures _pictures = new();

    public WidgetTests()
    {
    }

    public void Dispose() => _s.Dispose();

    /// <summary>Built-in pictures by name, counting the loads.</summary>
    private sealed class Pictures : ResourceProvider
    {
        public readonly Dictionary<string, byte[]> Files = new();
        public int Loads;

        protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
        {
            Loads++;
            onData(Files.GetValueOrDefault(name));
        }
    }

    private DynamicImage Dynamic(string path, bool withImage = true, bool keepAspect = false)
    {
        var a = UiKit.Element("Picture", _s.Root, new System.Numerics.Vector2(50, 50));
        a.SetActive(false);
        if (withImage) a.AddBehavior<UiImage>();
        var d = a.AddBehavior<DynamicImage>();
        d._path = path;
        d._keepAspect = keepAspect;
        d._provider = _pictures;
        return d;
    }

    [Fact]
    public void TheTextureIsDecodedAtEachEnableAndDestroyedAtEachDisable()
    {
        _pictures.Files["logo.png"] = PngEncoder.Encode(new PixelImage(6, 3));
        var d = Dynamic("logo.png", keepAspect: true);
        var seen = new List<Texture>();
        for (var i = 0; i < 2; i++)
        {
            d.Actor.SetActive(true);
            var t = d.HeldTexture!;
            var image = d.Actor.GetBehavior<UiImage>()!;
            Assert.Same(t, image.Sprite!.Texture);
            Assert.Equal(new Rect(0, 0, 6, 3), image.Sprite.Rect);
            Assert.True(image.PreserveAspect);
            d.Actor.SetActive(false);
            Assert.True(t.IsDestroyed);
            Assert.Same(Texture.Black, image.Sprite!.Texture);
            seen.Add(t);
        }
        Assert.Equal(2, _pictures.Loads);
        Assert.NotSame(seen[0], seen[1]);
    }

    [Fact]
    public void ABackgroundLoadShowsThePictureWhenItArrivesAndOneArrivingAfterTheDisableIsDestroyed()
    {
        _pictures.Files["logo.png"] = PngEncoder.Encode(new PixelImage(6, 3));
        var d = Dynamic("logo.png");
        var image = d.Actor.GetBehavior<UiImage>()!;
        _pictures.Decoding = new BackgroundDecoding(RuntimeContext.Current.Loop);
        d.Actor.SetActive(true);
        Assert.Same(Texture.Black, image.Sprite!.Texture);
        FramesUntil(() => d.HeldTexture is not null);
        var shown = d.HeldTexture!;
        Assert.Same(shown, image.Sprite!.Texture);
        d.Actor.SetActive(false);
        Assert.True(shown.IsDestroyed);

        // Enabled and disabled again before the picture arrives: it is thrown away, not held.
        d.Actor.SetActive(true);
        d.Actor.SetActive(false);
        // Loads report in the order they were asked for: once a later one has, the widget's has arrived too.
        Texture? later = null;
        TextureLoader.Load("logo.png", t => later = t, _pictures);
        FramesUntil(() => later is not null);
        later!.Destroy();
        Assert.Null(d.HeldTexture);
        Assert.Same(Texture.Black, image.Sprite!.Texture);
    }

    // Wall time, not a frame count: with tests running side by side the pool may start the decoding late.
    private void FramesUntil(Func<bool> condition) =>
        FrameStepper.RunUntil(() => _s.Frame(), condition, "the background decoding", seconds: 30);

    [Theory]
    [InlineData("")]
    [InlineData("missing.png")]
    public void AnEmptyOrUnknownPathShowsBlackAndAPictureIsAddedWhenMissing(string path)
    {
        var d = Dynamic(path, withImage: false);
        d.Actor.SetActive(true);
        Assert.Null(d.HeldTexture);
        Assert.Same(Texture.Black, d.Actor.GetBehavior<UiImage>()!.Sprite!.Texture);
    }

    [Fact]
    public void RoundedCornersFollowTheRadiusAndTheSizeOfTheElement()
    {
        var image = UiKit.Panel(_s.Root, "Card", Color.White, new System.Numerics.Vector2(120, 80));
        var picture = DialogStage.Picture(4, 4);
        image.Sprite = Sprite.Create(picture);
        var corners = image.Actor.AddBehavior<RoundedCorners>();
        _s.Frame();
        var material = corners.CurrentMaterial!;
        Assert.Same(material, image.Material);
        Assert.Equal(RoundedCorners.ShaderName, material.Shader.Name);
        Assert.Same(picture, material.MainTexture);
        Assert.Equal((120f, 80f, 0f), (material.GetFloat("_Width"), material.GetFloat("_Height"), material.GetFloat("_Radius")));

        corners._radius = 12;
        image.Rect.SizeDelta = new System.Numerics.Vector2(200, 90);
        _s.Frame();
        Assert.Same(material, corners.CurrentMaterial);
        Assert.Equal((200f, 90f, 12f), (material.GetFloat("_Width"), material.GetFloat("_Height"), material.GetFloat("_Radius")));
    }

    [Fact]
    public void WithoutAPictureNoMaterialIsMadeAndAGivenShaderIsUsed()
    {
        var bare = UiKit.Element("Bare", _s.Root).AddBehavior<RoundedCorners>();
        _s.Frame();
        Assert.Null(bare.CurrentMaterial);

        var image = UiKit.Panel(_s.Root, "Plain", Color.White);
        var unknown = Shader.Parse("#pragma shader Test/Other\n--- fragment\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        var corners = image.Actor.AddBehavior<RoundedCorners>();
        corners._shader = unknown;
        _s.Frame();
        Assert.Same(unknown, corners.CurrentMaterial!.Shader);
    }
}
