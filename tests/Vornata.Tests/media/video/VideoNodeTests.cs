/*
 * Tests a video as a node of a 2D scene: loading its bytes or file, building the node, and the
 * quad that appears with the first picture. Fixture sets up a stage with the VideoNode type and a
 * fake back-end; a test calls Build, then BecomeReady on the back-end, and steps frames before it
 * reads mesh and material. Until then the node has an object but no renderer. FileProvider stands
 * in for the resource source, and StripesDecoder feeds the engine's own player in one test that
 * decodes in real time.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.Video;
using Vornata.Tests.Scene;

namespace Vornata.Tests.VideoPlayback;

public class VideoNodeTests
{
    /// <summary>
    /// The factory has to be in place before Build, because the back-end is made during the build.
    /// The clip carries bytes and no file path, so a build tries LoadData first and a file only
    /// when that is refused.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly StageHost Host = new();
        public readonly VideoNode Type;
        public readonly ObjectRootNode Root;
        public readonly DictionarySource Source = new();

        /// <param name="realBackEnd">Leaves the back-end to the player's own choice (the engine's player on this desktop).</param>
        public Fixture(Action<FakeVideoBackEnd>? setUp = null, bool realBackEnd = false)
        {
            Type = Host.NodeTypes.AddBehavior(new VideoNode { _stage = Host.Stage, _shader = null });
            if (!realBackEnd) Type.Playback.UseImplementation(FakeVideoBackEnd.Factory(setUp));
            Host.SetUp(1080, 1920, ["bg", "fg"]);
            Root = new ObjectRootNode("Object<o>", Host.Stage.Rig);
            Source.Assets["clip.mp4"] = new VideoSource { bytes = [1, 2, 3] };
        }

        public VideoNodeInstance? Build(VideoNode.Description d) => (VideoNodeInstance?)Type.Create(Source, d, Root);

        public FakeVideoBackEnd BackEnd => FakeVideoBackEnd.Made[^1];

        public void Frames(int n = 2) => Host.Context.RunFrames(n, 1f / 60f);

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    /// <summary>
    /// A size of 0 means automatic: it is worked out from the other side and the shape of the
    /// video. Of the tint just r and a are set; g and b stay 1, as the colour check on the material
    /// shows.
    /// </summary>
    private static VideoNode.Description Clip(float x = 0, float y = 0, float w = 0, float h = 0, bool loop = false,
        VideoNode.SeparateAlpha alpha = VideoNode.SeparateAlpha.Interleaved) =>
        new() { id = "movie", path = "clip.mp4", layer = "bg", x = x, y = y, w = w, h = h, loop = loop, separateAlpha = alpha, r = 0.5f, a = 0.75f };

    [Fact]
    public void TheLoopFlagChoosesTheLoaderAndTheFirstRequestOfAPathWins()
    {
        using var f = new Fixture();
        var set = new ResourceSet();
        // Both requests for a.mp4 share one entry: the first, with loop, fixes VideoBytesLoader
        // and the second does not change it. The empty path and the image description add nothing.
        f.Type.Preload(set, new VideoNode.Description { path = "a.mp4", loop = true });
        f.Type.Preload(set, new VideoNode.Description { path = "a.mp4", loop = false });
        f.Type.Preload(set, new VideoNode.Description { path = "b.mp4" });
        f.Type.Preload(set, new VideoNode.Description { path = "" });
        f.Type.Preload(set, new ImageNode.Description { path = "c.png" });
        Assert.Equal(["a.mp4", "b.mp4"], set.Entries.Keys.Order());
        Assert.IsType<VideoBytesLoader>(set.Entries["a.mp4"].loader);
        Assert.IsType<VideoFileLoader>(set.Entries["b.mp4"].loader);
        Assert.Null(f.Type.GetChildren(Clip(), new Dictionary<string, string>()));
    }

    /// <summary>
    /// Answers within the call itself. The lent form appends two bytes beyond the stated length, so
    /// a loader that ignored the length would yield 1,2,3,238,238. A null filePath means that the
    /// resource has no file of its own.
    /// </summary>
    private sealed class FileProvider(string? filePath, byte[]? bytes) : ResourceProvider
    {
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) => onData(bytes);

        // A lent buffer longer than the resource, as shared read buffers are.
        protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData) =>
            onData(bytes is null ? null : [.. bytes, 0xEE, 0xEE], bytes?.Length ?? 0, null);

        protected override bool TryGetFilePathImplementation(string name, out string? path)
        {
            path = filePath;
            return filePath is not null;
        }
    }

    /// <summary>
    /// Columns: loop, the provider's file path, whether it has bytes, then the expected path and
    /// bytes. The path is used when the video does not loop; without one the bytes are read, and
    /// with neither the asset is null, though the callback still fires once.
    /// </summary>
    [Theory]
    [InlineData(false, "/videos/clip.mp4", true, "/videos/clip.mp4", "")]
    [InlineData(true, "/videos/clip.mp4", true, null, "1,2,3")] // a looping video is held in memory all the same
    [InlineData(false, null, true, null, "1,2,3")]
    [InlineData(false, null, false, null, null)]
    public void LoadersGiveAFileOrAPrivateCopyOfTheBytes(bool loop, string? filePath, bool hasBytes, string? expectedFile, string? expectedBytes)
    {
        using var f = new Fixture();
        byte[] bytes = [1, 2, 3];
        ResourceProvider.provider = new FileProvider(filePath, hasBytes ? bytes : null);
        AssetLoader<VideoSource> loader = loop ? new VideoBytesLoader() : new VideoFileLoader();
        var done = 0;
        loader.Load(["clip.mp4"], () => done++);
        Assert.Equal(1, done);
        if (expectedBytes is null && expectedFile is null)
        {
            Assert.Null(loader.asset);
            return;
        }
        var source = loader.asset!;
        Assert.Equal(expectedFile, source.filePath);
        Assert.Equal(expectedFile is not null, source.HasFilePath);
        if (expectedFile is null)
        {
            Assert.Equal(expectedBytes, string.Join(",", source.bytes!));
            // The provider only lends its buffer, while the source goes on being used after the
            // call, so the loader has to copy.
            Assert.NotSame(bytes, source.bytes);
        }
    }

    [Fact]
    public void AVideoThatCannotBeMadeIsAbsent()
    {
        // Refused data is not what fails the first three builds: they lack a layer, a loaded asset
        // and a path in turn. Later the file is refused as well, and at last there is no back-end
        // at all.
        using var f = new Fixture(b => b.AcceptData = false);
        var d = Clip();
        d.layer = "";
        Assert.Null(f.Build(d));
        d.layer = "bg";
        d.path = "not-loaded.mp4";
        Assert.Null(f.Build(d));
        d.path = "";
        Assert.Null(f.Build(d));
        // A back-end refusing the bytes, then the file: no node and no object left behind.
        FakeVideoBackEnd.Made.Clear();
        f.Type.Playback.UseImplementation(FakeVideoBackEnd.Factory(b => { b.AcceptData = false; b.AcceptLocal = false; }));
        Assert.Null(f.Build(Clip()));
        Assert.Null(f.Root.GetLayer("bg")!.FindChild("movie"));
        f.Type.Playback.UseImplementation(null);
        Assert.Null(f.Build(Clip()));
    }

    [Fact]
    public void TheQuadAppearsWithTheFirstFrameSizedByTheVideo()
    {
        using var f = new Fixture();
        var node = f.Build(Clip(x: 100, y: 50, h: 720))!;
        var obj = node.sceneObject!;
        Assert.Equal("movie", obj.Name);
        Assert.Same(f.Root.GetLayer("bg"), obj.Parent);
        Assert.Equal(obj.Parent!.Layer, obj.Layer);
        Assert.Contains(node, f.Root.Children);
        node.SetZ(-3);
        f.Frames();
        Assert.Null(obj.GetBehavior<MeshRenderer>());
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(Vector2.Zero));

        f.BackEnd.BecomeReady(1920, 1080);
        f.Frames();
        Assert.Equal(1, f.BackEnd.Count("Play"));
        // A height of 720 and a 1920 by 1080 picture give a width of 720 * 1920 / 1080 = 1280, so
        // x moves from 100 to 100 - 640 = -540. The depth set before the first picture must
        // survive this placing.
        var r = obj.GetBehavior<MeshRenderer>()!;
        // w from the height and the video's shape; x becomes the centre, y stays the lower edge.
        Assert.Equal(new Vector3(100 - 640, 50, -3), obj.Transform.LocalPosition);
        Assert.Equal([new(0, 0, 0), new(1280, 0, 0), new(0, 720, 0), new(1280, 720, 0)], r.Mesh!.Vertices);
        // 1080 is not a multiple of 16 (67.5 times), so the lower edge is moved in by 1.5 picture
        // rows; 1920 is 120 * 16 and keeps its full width.
        var v = 1.5f / 1080;
        Assert.Equal([new(0, v), new(1, v), new(0, 1), new(1, 1)], r.Mesh.Uv);
        Assert.Equal([0, 2, 1, 2, 3, 1], r.Mesh.Triangles);
        var m = r.Material!;
        Assert.Same(f.BackEnd.Texture, m.MainTexture);
        Assert.Equal(new Color(0.5f, 1, 1, 0.75f), m.Color);
        Assert.Equal((5, 10, 0), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_BlendOp")));
        Assert.Equal(VideoNode.DefaultShaderName, m.Shader.Name);

        Assert.True(node.TryGetBounds(out var bounds));
        // Both points are given in the layer's space, where the quad covers x from -540 to 740 and
        // y from 50 to 770: (0, 400) lies inside, (800, 400) to the right of it.
        var world = f.Root.GetLayer("bg")!.Transform;
        var inside = world.TransformPoint(new Vector3(0, 400, 0));
        Assert.True(node.HitTest(new Vector2(inside.X, inside.Y)));
        var outside = world.TransformPoint(new Vector3(800, 400, 0));
        Assert.False(node.HitTest(new Vector2(outside.X, outside.Y)));
        node.SetVisible(false);
        Assert.False(node.TryGetBounds(out _));
        Assert.NotEqual(default, bounds);
    }

    /// <summary>
    /// The automatic side is the one that gets centred: with w = -200 and a 100 by 50 video, h is
    /// -200 * 50 / 100 = -100 and y becomes 0 + 50, while x stays. A height of 0.005 counts as
    /// automatic too, giving 300 * 10 / 20 = 150 and y = -75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 16, 16, 0f, 0f, 0f, 0f)] // both automatic: zero size from the zero values
    [InlineData(-200f, 0f, 100, 50, 0f, 50f, -200f, -100f)] // a negative width mirrors; h follows the given w
    [InlineData(300f, 0.005f, 20, 10, 0f, -75f, 300f, 150f)]
    public void SizesOfTheQuad(float w, float h, int vw, int vh, float x, float y, float quadW, float quadH)
    {
        using var f = new Fixture();
        var node = f.Build(Clip(w: w, h: h))!;
        f.BackEnd.BecomeReady(vw, vh);
        f.Frames();
        var mesh = node.sceneObject!.GetBehavior<MeshRenderer>()!.Mesh!;
        // Corner 3 lies opposite the corner at the origin, so it holds the signed width and
        // height. Its u falls short of 1 when 16 does not divide the video's width: 1 - 1.5 / 100
        // = 0.985.
        Assert.Equal(new Vector3(quadW, quadH, 0), mesh.Vertices[3]);
        Assert.Equal(new Vector3(x, y, 0), node.sceneObject.Transform.LocalPosition);
        // 16 divides both sides: the whole picture.
        if (vw == 16) Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.Uv);
        else Assert.Equal(1 - 1.5f / vw, mesh.Uv[3].X);
    }

    /// <summary>
    /// With alpha on the right or at the bottom, one axis is 0.5 and its offset is 0.5: x with z,
    /// or y with w. Interleaved sets neither keyword nor vector, so the zeros in its row are not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(VideoNode.SeparateAlpha.Interleaved, false, 0, 0, 0, 0)]
    [InlineData(VideoNode.SeparateAlpha.AlphaOnRight, true, 0.5f, 1, 0.5f, 0)]
    [InlineData(VideoNode.SeparateAlpha.AlphaOnBottom, true, 1, 0.5f, 0, 0.5f)]
    public void TheAlphaLayoutSetsKeywordAndOffset(VideoNode.SeparateAlpha layout, bool keyword, float x, float y, float z, float w)
    {
        using var f = new Fixture();
        var node = f.Build(Clip(alpha: layout))!;
        f.BackEnd.BecomeReady(16, 16);
        f.Frames();
        var m = node.sceneObject!.GetBehavior<MeshRenderer>()!.Material!;
        Assert.Equal(keyword, m.IsKeywordEnabled("SEPARATE_ALPHA"));
        Assert.Equal(keyword, m.HasOwnValue("_AlphaOffset"));
        if (keyword) Assert.Equal(new Vector4(x, y, z, w), m.GetVector("_AlphaOffset"));
    }

    [Fact]
    public void HiddenBeforeTheFirstFrameItWaitsForShowingAgain()
    {
        using var f = new Fixture();
        var node = f.Build(Clip(h: 100))!;
        node.SetVisible(false);
        Assert.False(node.sceneObject!.ActiveSelf);
        f.BackEnd.BecomeReady(16, 16);
        f.Frames();
        // Play is held back although the picture has come, because the node is hidden. Showing it
        // plays at once and hiding it pauses at once, with no frame in between.
        Assert.Equal(0, f.BackEnd.Count("Play"));
        node.SetVisible(true);
        Assert.Equal(1, f.BackEnd.Count("Play"));
        node.SetVisible(false);
        Assert.Equal(1, f.BackEnd.Count("Pause"));
    }

    [Fact]
    public void DestroyRemovesTheQuadAndStopsAndReleasesThePlayer()
    {
        using var f = new Fixture();
        var node = f.Build(Clip(h: 100))!;
        f.BackEnd.BecomeReady(16, 16);
        f.Frames();
        var obj = node.sceneObject!;
        node.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.Null(node.sceneObject);
        Assert.Equal(["Stop", "Release"], f.BackEnd.Calls.Where(c => c is "Stop" or "Release"));
        Assert.False(node.player.IsOpen());
        Assert.False(node.TryGetBounds(out _));
    }

    [Fact]
    public void TheVideoCommandPlacesAFullHeightVideoCentredOnTheCanvas()
    {
        using var f = new Fixture();
        ResourceProvider.provider = new FileProvider(null, [7, 7, 7]);
        f.Host.Play(new AddObject { objectID = "hero", descriptionID = "none" }, new Video { path = "intro.mp4", layer = "fg", startTime = 0 });
        var o = Assert.Single(f.Host.Stage.Objects!.Values, x => x.objectID.StartsWith("video_", StringComparison.Ordinal));
        var node = Assert.IsType<VideoNodeInstance>(Assert.Single(o.root.Children));
        f.BackEnd.BecomeReady(32, 16);
        f.Frames();
        var mesh = node.sceneObject!.GetBehavior<MeshRenderer>()!.Mesh!;
        // The canvas height of 1920 and a 32 by 16 picture give a width of 3840. Half of that is
        // taken from the canvas centre, 1080 / 2 = 540, which puts the left edge at -1380.
        Assert.Equal(new Vector3(3840, 1920, 0), mesh.Vertices[3]);
        Assert.Equal(540 - 1920, node.sceneObject.Transform.LocalPosition.X);
        Assert.Equal(0, node.sceneObject.Transform.LocalPosition.Y);
    }

    private sealed class StripesDecoder : IVideoFrameDecoder
    {
        public bool Disposed;
        public int Width => 20;
        public int Height => 10;
        public double FrameRate => 25;

        /// <summary>Bottom half green, top half red, every picture alike.</summary>
        public bool ReadFrame(byte[] frame)
        {
            // A pixel is four bytes, red, green, blue, alpha, and the bottom row comes first. Of
            // the 200 pixels, 0 to 99 form the green lower half and 100 to 199 the red upper half.
            for (var i = 0; i < Width * Height; i++)
            {
                var top = i >= Width * Height / 2;
                frame[i * 4] = (byte)(top ? 255 : 0);
                frame[i * 4 + 1] = (byte)(top ? 0 : 255);
                frame[i * 4 + 2] = 0;
                frame[i * 4 + 3] = 255;
            }
            return true;
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void ThroughTheEngineBackEndAFileBecomesAQuadWithItsPicture()
    {
        using var f = new Fixture(realBackEnd: true);
        var decoders = new List<StripesDecoder>();
        f.Type.Playback.UseImplementation(() => new EngineVideoPlayer(new VideoDecoders(_ => { var d = new StripesDecoder(); decoders.Add(d); return d; })));
        var dir = Path.Combine(Path.GetTempPath(), "vornata-video-node-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "clip.mp4");
            File.WriteAllBytes(file, [0]);
            f.Source.Assets["clip.mp4"] = new VideoSource { filePath = file };
            var node = f.Build(Clip(w: 200))!;
            var end = Environment.TickCount64 + 10000;
            // The picture comes from a decoding thread in real time, so frames alternate with
            // short sleeps. After 10 seconds the loop gives up, and the missing renderer then
            // fails the test.
            while (node.sceneObject!.GetBehavior<MeshRenderer>() is null && Environment.TickCount64 < end)
            {
                f.Frames(1);
                Thread.Sleep(2);
            }
            var r = node.sceneObject.GetBehavior<MeshRenderer>()!;
            Assert.Equal(new Vector3(200, 100, 0), r.Mesh!.Vertices[3]);
            var tex = r.Material!.MainTexture!;
            Assert.Equal((20, 10), (tex.Width, tex.Height));
            // y counts from the bottom: row 9 is in the red half, row 0 in the green one.
            Assert.Equal(Color.Red, tex.ReadPixel(5, 9));
            Assert.Equal(Color.Green, tex.ReadPixel(5, 0));
            node.Destroy();
            Assert.All(decoders, d => Assert.True(d.Disposed));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheNodeTypeIsRegisteredOnlyWhileEnabled()
    {
        using var f = new Fixture();
        var set = new ResourceSet();
        f.Host.Stage.CollectResources([new Video { path = "intro.mp4", layer = "bg" }], set);
        Assert.IsType<VideoFileLoader>(set.Entries["intro.mp4"].loader);
        f.Type.Enabled = false;
        // A fresh set is needed, as the first still holds the entry collected while the type was
        // enabled.
        var none = new ResourceSet();
        f.Host.Stage.CollectResources([new Video { path = "intro.mp4", layer = "bg" }], none);
        Assert.Empty(none.Entries);
    }
}
