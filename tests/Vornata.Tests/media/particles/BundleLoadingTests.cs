using System.Text;
using Vornata.Player;
using Vornata.Player.Particles;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;

namespace Vornata.Tests.ParticleSystem;

public class BundleLoadingTests
{
    private const string BundleText = """
        {"emitters":[{"id":4,"name":"glow","infinite":true,"spawnFrequencyMin":0.1,"spawnFrequencyMax":0.1,"spawnCountMin":1,"spawnCountMax":1,
          "core":{"type":"box","params":{}},
          "particleSettings":{"componentType":0,"componentID":"dot","componentParams":{"anchorX":0.5,"anchorY":0.5},
            "durationMin":5,"durationMax":5,"spawn":{}}}]}
        """;

    private static string AtlasText(string image) =>
        "{\"frames\":{\"dot\":{\"frame\":{\"x\":0,\"y\":0,\"w\":2,\"h\":2},\"spriteSourceSize\":{\"x\":0,\"y\":0,\"w\":2,\"h\":2},\"pivot\":{\"x\":0.5,\"y\":0.5}}},"
        + "\"meta\":{\"image\":\"" + image + "\"}}";

    private static byte[] Png() => PngEncoder.Encode(new PixelImage(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()));

    private sealed class Loading : IDisposable
    {
        public readonly StageHost Host = new();
        public readonly MemoryProvider Files = new();
        public readonly List<string> Asked = new();

        public Loading()
        {
            ResourceProvider.provider = new Logging(Files, Asked);
        }

        public void Text(string name, string text) => Files.Files[name] = Encoding.UTF8.GetBytes(text);

        public (ParticleBundle? Bundle, int Calls) Load(params string[] paths)
        {
            var loader = new ParticleBundleLoader();
            var calls = 0;
            loader.Load(paths, () => calls++);
            return (loader.asset, calls);
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class Logging(MemoryProvider inner, List<string> asked) : ResourceProvider
    {
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
        {
            asked.Add(name);
            onData(inner.Files.TryGetValue(name, out var b) ? b : null);
        }
    }

    [Theory]
    [InlineData("fx/fire_atlas.json", "fire.png", "fx/fire.png")]
    [InlineData("fx/fire_atlas.json", "shared/fire.png", "shared/fire.png")]
    [InlineData("fire_atlas.json", "fire.png", "fire.png")]
    [InlineData("a/b/atlas.json", "x.png", "a/b/x.png")]
    [InlineData("a//atlas.json", "x.png", "a/x.png")]
    [InlineData("/atlas.json", "x.png", "x.png")]
    public void AtlasImageIsFoundBesideTheAtlasText(string atlasPath, string image, string expected) =>
        Assert.Equal(expected, ParticleBundleLoader.ImagePath(atlasPath, image));

    [Fact]
    public void BundleLoadsTextAtlasAndImageInTurn()
    {
        using var l = new Loading();
        l.Text("fx/fire.json", BundleText);
        l.Text("fx/fire_atlas.json", AtlasText("fire.png"));
        l.Files.Files["fx/fire.png"] = Png();
        var (bundle, calls) = l.Load("fx/fire.json", "fx/fire_atlas.json");
        Assert.Equal(1, calls);
        Assert.NotNull(bundle);
        Assert.Equal(["fx/fire.json", "fx/fire_atlas.json", "fx/fire.png"], l.Asked);
        Assert.Equal("glow", bundle!.bundle.emitters![0].name);
        Assert.True(bundle.atlas.frames!.ContainsKey("dot"));
        Assert.Equal(4, bundle.texture!.Width);
    }

    public static TheoryData<string[], string?, string?, bool> Failures => new()
    {
        { ["fx/fire.json"], BundleText, AtlasText("fire.png"), true },
        { ["fx/fire.json", ""], BundleText, AtlasText("fire.png"), true },
        { ["fx/fire.json", "fx/fire_atlas.json"], null, AtlasText("fire.png"), true },
        { ["fx/fire.json", "fx/fire_atlas.json"], "null", AtlasText("fire.png"), true },
        { ["fx/fire.json", "fx/fire_atlas.json"], "{ broken", AtlasText("fire.png"), true },
        { ["fx/fire.json", "fx/fire_atlas.json"], BundleText, null, true },
        { ["fx/fire.json", "fx/fire_atlas.json"], BundleText, "{\"frames\":{}}", true },
        { ["fx/fire.json", "fx/fire_atlas.json"], BundleText, AtlasText(""), true },
        { ["fx/fire.json", "fx/fire_atlas.json"], BundleText, AtlasText("fire.png"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryFailureCompletesOnceWithoutABundle(string[] paths, string? bundleText, string? atlasText, bool withImage)
    {
        using var l = new Loading();
        if (bundleText is not null) l.Text("fx/fire.json", bundleText);
        if (atlasText is not null) l.Text("fx/fire_atlas.json", atlasText);
        if (withImage) l.Files.Files["fx/fire.png"] = Png();
        else l.Files.Files["fx/fire.png"] = Encoding.UTF8.GetBytes("this is not an image at all");
        var (bundle, calls) = l.Load(paths);
        Assert.Null(bundle);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("/etc/fire.png")]
    [InlineData("../../fire.png")]
    [InlineData("shared/../../fire.png")]
    public void AnAtlasImageNameThatLeavesItsFolderIsNeverAskedFor(string image)
    {
        using var l = new Loading();
        l.Text("fx/fire.json", BundleText);
        l.Text("fx/fire_atlas.json", AtlasText(image));
        var (bundle, calls) = l.Load("fx/fire.json", "fx/fire_atlas.json");
        Assert.Null(bundle);
        Assert.Equal(1, calls);
        Assert.Equal(["fx/fire.json", "fx/fire_atlas.json"], l.Asked);
    }

    [Fact]
    public void UnloadDestroysTheAtlasTextureOnce()
    {
        using var l = new Loading();
        l.Text("b.json", BundleText);
        l.Text("a.json", AtlasText("a.png"));
        l.Files.Files["a.png"] = Png();
        var loader = new ParticleBundleLoader();
        loader.Load(["b.json", "a.json"], () => { });
        var bundle = loader.asset!;
        var texture = bundle.texture!;
        loader.Unload();
        Assert.True(texture.IsDestroyed);
        Assert.Null(bundle.texture);
        Assert.Null(loader.asset);
        bundle.Release();
        loader.Unload();
    }

    private sealed class Stage : IDisposable
    {
        public readonly Loading Files = new();
        public readonly ParticlesNode Type;
        public readonly ObjectRootNode Root;
        public readonly ResourceSet Set = new();

        public Stage()
        {
            Files.Host.SetUp(1080, 1920, ["bg", "fg"]);
            Type = Files.Host.NodeTypes.AddBehavior(new ParticlesNode { _stage = Files.Host.Stage });
            Root = new ObjectRootNode("Object<o>", Files.Host.Stage.Rig);
            Files.Text("fx/fire.json", BundleText);
            Files.Text("fx/fire_atlas.json", AtlasText("fire.png"));
            Files.Text("fx/other_atlas.json", AtlasText("fire.png"));
            Files.Files.Files["fx/fire.png"] = Png();
        }

        public ParticlesNode.Description Description(Action<ParticlesNode.Description>? change = null)
        {
            var d = new ParticlesNode.Description { id = "sparks", path = "fx/fire.json", atlasPath = "fx/fire_atlas.json", emitter = "glow", layer = "fg" };
            change?.Invoke(d);
            return d;
        }

        public ParticlesNode.Node? Build(ParticlesNode.Description d)
        {
            Type.Preload(Set, d);
            Set.Load(null);
            return (ParticlesNode.Node?)Type.Create(Set, d, Root);
        }

        public void Dispose() => Files.Dispose();
    }

    [Fact]
    public void NodeTypeRegistersWhileEnabled()
    {
        using var s = new Stage();
        Assert.Same(s.Type, s.Files.Host.Stage.FindNodeType(new ParticlesNode.Description()));
        s.Type.Enabled = false;
        Assert.Null(s.Files.Host.Stage.FindNodeType(new ParticlesNode.Description()));
    }

    [Fact]
    public void DescriptionBuildsARunningEffectPlacedInItsLayer()
    {
        using var s = new Stage();
        var node = s.Build(s.Description(d => { d.x = 10; d.y = 20; d.scale = 2; d.rotation = 3.1415927f / 2; }))!;
        var obj = node.effect.sceneObject;
        Assert.Equal("sparks", obj.Name);
        Assert.Same(s.Root.GetLayer("fg"), obj.Parent);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), obj.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), obj.Transform.LocalScale);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Z, 3);
        Assert.Contains(node, s.Root.Children);
        Assert.Empty(node.effect.particles);
        node.Update(0.05f);
        Assert.Single(node.effect.particles);
        node.SetZ(-3);
        Assert.Equal(-3f, obj.Transform.LocalPosition.Z);
        Assert.False(node.HitTest(default));
        Assert.False(node.TryGetBounds(out _));
        node.Destroy();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void PreloadNamesOneEntryForTheTwoTexts()
    {
        using var s = new Stage();
        var requests = new RecordingCollector();
        s.Type.Preload(requests, s.Description());
        s.Type.Preload(requests, s.Description(d => d.atlasPath = ""));
        s.Type.Preload(requests, s.Description(d => d.path = ""));
        s.Type.Preload(requests, new ImageNode.Description { path = "x.png" });
        Assert.Equal(["add ParticleBundleLoader fx/fire.json@fx/fire_atlas.json", "add ParticleBundleLoader fx/fire.json@"], requests.Calls);
    }

    [Fact]
    public void NodesNamingTheSameTextsShareOneBundle()
    {
        using var s = new Stage();
        var a = s.Build(s.Description())!;
        var b = s.Build(s.Description(d => d.id = "second"))!;
        var c = s.Build(s.Description(d => { d.id = "third"; d.atlasPath = "fx/other_atlas.json"; }))!;
        Assert.Same(a.effect.bundle, b.effect.bundle);
        Assert.NotSame(a.effect.bundle, c.effect.bundle);
        Assert.Equal(2, s.Files.Asked.Count(n => n == "fx/fire.json"));
    }

    [Fact]
    public void NodeIsAbsentWithoutLayerBundleOrEmitter()
    {
        using var s = new Stage();
        Assert.Null(s.Build(s.Description(d => d.layer = "nowhere")));
        Assert.Null(s.Build(s.Description(d => d.atlasPath = "")));
        Assert.Null(s.Build(s.Description(d => d.emitter = "Glow")));
        Assert.Null(s.Build(s.Description(d => d.emitter = "missing")));
        Assert.ThrowsAny<Exception>(() => s.Type.Create(s.Set, new ImageNode.Description(), s.Root));
        Assert.DoesNotContain(s.Root.Children, c => c is ParticlesNode.Node);
    }

    [Fact]
    public void ColourReachesTheRendererOnlyForTheNodesLayer()
    {
        using var s = new Stage();
        var node = s.Build(s.Description())!;
        var material = ((ShaderUniformRendrer)node.effect.renderer).material!;
        node.SetColor("bg", new Color(1, 0, 0, 1), 0.5f);
        Assert.Equal(Color.White, material.Color);
        node.SetColor("fg", new Color(1, 0, 0, 1), 0.5f);
        Assert.Equal(new Color(1, 0, 0, 1), material.Color);
        Assert.True(material.IsKeywordEnabled("SATURATION"));
    }

    [Fact]
    public void HiddenNodeFreezesTheEffectWhereItStood()
    {
        using var s = new Stage();
        var node = s.Build(s.Description())!;
        node.Update(0.05f);
        var p = node.effect.particles[0];
        var age = p.age;
        node.SetVisible(false);
        for (var i = 0; i < 120; i++) node.Update(1f / 60f);
        Assert.Equal(age, p.age);
        Assert.Single(node.effect.particles);
        node.SetVisible(true);
        node.Update(0.01f);
        Assert.Equal(age + 0.01f, p.age, 5);
    }

    [Fact]
    public void SceneObjectWithAParticlesDescriptionDrawsItsEffectOnTheStage()
    {
        using var s = new Stage();
        using var draw = new HeadlessHost(s.Files.Host.Context);
        var d = s.Description(x => x.id = "fx");
        s.Files.Host.SetUp(1080, 1920, ["bg", "fg"], d);
        s.Files.Host.Play(new Player.Commands.Scene2D.AddObject { objectID = "o", descriptionID = "fx" });
        var obj = s.Files.Host.Object("o");
        var node = Assert.Single(obj.root.Children.OfType<ParticlesNode.Node>());
        Assert.Same(obj.root.GetLayer("fg"), node.effect.sceneObject.Parent);
        new Actor("updater").AddBehavior(new StageUpdate(s.Files.Host.Stage));
        draw.Recorder.ClearLog();
        draw.RunFrames(3, 0.1f);
        var drawn = draw.Recorder.Draws.Where(x => x.Material.Shader.Name == ShaderUniformRendrer.ShaderName).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.Equal([2, 4, 6], drawn.Select(x => x.Triangles)); // one emission per 0.1 s: one more particle each frame
    }

    private sealed class StageUpdate(Scene2D stage) : Behavior
    {
        protected internal override void OnFrame() => stage.UpdateModule(new Timeline(), 0.1f);
    }
}
