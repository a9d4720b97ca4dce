using System.Runtime.CompilerServices;
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.Video;
using Vornata.WindowTests.Scene;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Video;

/// <summary>A test that needs ffmpeg and ffprobe; skipped where they are not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() => Skip = FfmpegTheoryAttribute.SkipReason;
}

/// <summary>A table of cases that needs ffmpeg and ffprobe; skipped where they are not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = SkipReason;

    internal static string? SkipReason => FfmpegPipeDecoder.IsInstalled ? null : "ffmpeg and ffprobe are not installed";
}

/// <summary>A real clip decoded by the engine back-end and drawn by the video node of a chapter's stage.</summary>
[Collection("Window")]
public class VideoWindowTests
{
    private sealed class ClipProvider(byte[] clip) : ResourceProvider
    {
        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) => onData(name == "clip.mp4" ? clip : null);
    }

    // 16 by 16, ten pictures: top half red with green rising by 25 a picture, bottom half blue.
    internal static string ClipPath() => ClipBeside();

    private static string ClipBeside([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "Vornata.Tests", "fixtures", "media", "clip-16x16-10f.mp4"));

    private static void Show(VideoNode.SeparateAlpha layout, Action<StageWindow, VideoNodeInstance> check) =>
        Show(File.ReadAllBytes(ClipPath()), new VideoNode.Description { loop = true, x = 80, y = 40, w = 160, h = 160, separateAlpha = layout }, check);

    /// <summary>Plays the clip through a video node of a chapter's stage; the check starts once the first picture is on the quad.</summary>
    internal static void Show(byte[] clip, VideoNode.Description movie, Action<StageWindow, VideoNodeInstance> check)
    {
        var root = Path.Combine(Path.GetTempPath(), "vornata-video-window-" + Guid.NewGuid().ToString("N"));
        var previous = Environment.GetEnvironmentVariable(Vornata.Runtime.Storage.AppFolders.DataRootVariable);
        // The temporary copy of the clip goes to this test's own cache folder.
        Environment.SetEnvironmentVariable(Vornata.Runtime.Storage.AppFolders.DataRootVariable, root);
        try
        {
            using var w = new StageWindow();
            new Actor("video node type").AddBehavior(new VideoNode { _shader = null });
            ResourceProvider.provider = new ClipProvider(clip);
            movie.id = "movie";
            movie.path = "clip.mp4";
            movie.layer = "back";
            var data = new Scene2DData { width = W, height = H, layers = [new() { name = "back" }], descriptions = [movie] };
            var chapter = new Chapter { states = [new Chapter.CommandState { id = "s1", commands = [new AddObject { objectID = "movie", descriptionID = "movie" }] }] };
            w.Play(data, chapter);
            var node = (VideoNodeInstance)w.Stage.FindObject("movie")!.root.FindChild("movie")!;
            var end = Environment.TickCount64 + 10000;
            while (node.sceneObject!.GetBehavior<MeshRenderer>() is null)
            {
                Assert.True(Environment.TickCount64 < end, "the first picture did not arrive");
                w.Frames(1);
                Thread.Sleep(2);
            }
            check(w, node);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Vornata.Runtime.Storage.AppFolders.DataRootVariable, previous);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [FfmpegFact]
    public void TheFirstPictureFillsTheQuadTheRightWayUpAndThePicturesMoveOn()
    {
        Show(VideoNode.SeparateAlpha.Interleaved, (w, node) =>
        {
            var first = w.Capture();
            PixelAssert.Near(first, 160, 160, Color.Red, tolerance: 16);
            PixelAssert.Near(first, 160, 80, Color.Blue, tolerance: 16);
            PixelAssert.Near(first, 70, 120, Color.Black);
            PixelAssert.Near(first, 250, 120, Color.Black);
            PixelAssert.Near(first, 160, 30, Color.Black);
            PixelAssert.Near(first, 160, 210, Color.Black);

            // Playing on, the top half turns towards yellow.
            var end = Environment.TickCount64 + 10000;
            while (node.player.texture!.ReadPixel(8, 12).G < 0.3f && Environment.TickCount64 < end)
            {
                w.Frames(1);
                Thread.Sleep(2);
            }
            var later = w.Capture();
            var (_, g, _, _) = later.GetPixelBytes(160, H - 1 - 160);
            Assert.True(g > 60, $"green of the top half stayed at {g}");
        });
    }

    [FfmpegFact]
    public void AMaskOnTheRightShowsOnlyWhereItIsLight()
    {
        // Left half is the picture, right half its mask: light over the red top, dark over the blue bottom.
        Show(VideoNode.SeparateAlpha.AlphaOnRight, (w, _) =>
        {
            var img = w.Capture();
            PixelAssert.Near(img, 160, 160, Color.Red, tolerance: 16);
            PixelAssert.Near(img, 160, 80, Color.Black, tolerance: 16);
        });
    }

    [FfmpegFact]
    public void AMaskOnTheBottomStretchesTheTopHalfOverTheQuad()
    {
        // The picture is the red top half, its mask the blue bottom half, which has no red: all transparent.
        Show(VideoNode.SeparateAlpha.AlphaOnBottom, (w, _) =>
        {
            var img = w.Capture();
            PixelAssert.Near(img, 160, 160, Color.Black, tolerance: 16);
            PixelAssert.Near(img, 160, 80, Color.Black, tolerance: 16);
        });
    }
}
