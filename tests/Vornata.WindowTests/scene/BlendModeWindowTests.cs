using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;
using static Vornata.WindowTests.Scene.StageWindow;

namespace Vornata.WindowTests.Scene;

[Collection("Window")]
public class BlendModeWindowTests
{
    // Each channel tests another side of the light modes' 0.5 split.
    private static readonly float[] Source = [0.7f, 0.5f, 0.2f];
    private const int Column = 20;

    /// <summary>
    /// The colour each mode gives over backdrop d with full alpha on an 8-bit target: the textbook
    /// blend where the blend state can express it, the backdrop where it cannot (burns and dodges
    /// would need values outside 0..1), and the two-pass result for the light modes.
    /// </summary>
    private static float Expected(ImageNode.BlendMode mode, float s, float d)
    {
        static float C(float v) => Math.Clamp(v, 0f, 1f);
        var low = s < 0.5f;
        return mode switch
        {
            ImageNode.BlendMode.Normal => s,
            ImageNode.BlendMode.Darken => Math.Min(s, d),
            ImageNode.BlendMode.Multiply => s * d,
            ImageNode.BlendMode.ColorBurn or ImageNode.BlendMode.LinearBurn or ImageNode.BlendMode.ColorDodge => d,
            ImageNode.BlendMode.Lighten => Math.Max(s, d),
            ImageNode.BlendMode.Screen => 1 - (1 - s) * (1 - d),
            ImageNode.BlendMode.LinearDodge => C(s + d),
            ImageNode.BlendMode.Overlay => C(d * (s + d)),
            ImageNode.BlendMode.SoftLight => C(d * (0.25f + 0.5f * s + d)),
            ImageNode.BlendMode.HardLight => low ? 2 * s * d : 2 * (1 - s) * C(C((2 * s - 1) / (2 * (1 - s))) + d),
            ImageNode.BlendMode.VividLight => low ? 2 * s * d : (2 * s - 1) + d * (1 - (2 * s - 1)),
            ImageNode.BlendMode.LinearLight => C(d + 2 * s - 1),
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
    }

    [Fact]
    public void EveryBlendModeOverAGradientGivesItsColourAtSampledPoints()
    {
        using var w = new StageWindow();
        // Grey ramp from black at the bottom row to white at the top.
        var ramp = new PixelImage(2, 256);
        for (var row = 0; row < 256; row++)
            for (var x = 0; x < 2; x++) ramp.SetPixel(x, row, Color.FromBytes((byte)(255 - row), (byte)(255 - row), (byte)(255 - row)));
        w.AddFile("ramp.png", ramp);
        var modes = Enum.GetValues<ImageNode.BlendMode>();
        var strip = new TransformNode.Description { id = "modes" };
        foreach (var m in modes)
            strip.AddChild(Image("mode" + (int)m, "front", (int)m * Column + 2, 0, Column - 4, H, Source[0], Source[1], Source[2], mode: m));
        var data = new Scene2DData
        {
            width = W, height = H,
            layers = [new() { name = "back" }, new() { name = "front" }],
            descriptions = [Image("ramp", "back", 0, 0, W, H, path: "ramp.png"), strip],
        };
        var chapter = new Chapter
        {
            states = [new Chapter.CommandState { commands = [new AddObject { objectID = "ramp", descriptionID = "ramp" }, new AddObject { objectID = "modes", descriptionID = "modes" }] }],
        };
        w.Play(data, chapter);
        var img = w.Capture();

        var failures = new List<string>();
        foreach (var y in new[] { 60, 120, 180 })
        {
            // The backdrop as drawn, from the free column at the right edge.
            var d = img.GetPixel(W - 5, H - 1 - y).R;
            foreach (var m in modes)
            {
                var px = img.GetPixelBytes((int)m * Column + Column / 2, H - 1 - y);
                var got = new[] { px.R, px.G, px.B };
                for (var ch = 0; ch < 3; ch++)
                {
                    var want = (int)MathF.Round(Expected(m, Source[ch], d) * 255f);
                    if (Math.Abs(got[ch] - want) > 4) failures.Add($"{m} at y {y} (backdrop {d * 255:0}) channel {ch}: {got[ch]}, expected {want}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
