using System.Diagnostics;
using static Vornata.DemoStory.Raster;

namespace Vornata.DemoStory;

/// <summary>The story's short film, the lighthouse beam sweeping over a night sea: frames painted here, encoded by ffmpeg.</summary>
internal static class DemoVideo
{
    public const string Path = "video/beam.mp4";
    private const int Width = 320, Height = 180, Fps = 15, Frames = 45;

    private static Raster Frame(int n)
    {
        var t = n / (float)Fps;
        var r = new Raster(Width, Height).Fill((x, y) => y < 100
            ? Mix(Hex("050814"), Hex("1a2440"), y / 100f)
            : Mix(Hex("0d1626"), Hex("050a12"), (y - 100) / 80f));
        // Swells moving toward the shore.
        for (var row = 0; row < 6; row++)
        {
            var y = 104 + row * row * 2.2f + (t * 6 + row * 3) % 6;
            r.Rect(0, y, Width, y + 1 + row * 0.4f, Hex("3a5a80", 0.35f));
        }
        // The beam turns once in the three seconds, brightest when it faces the viewer.
        var angle = 2 * MathF.PI * t / 3f;
        var facing = 0.5f + 0.5f * MathF.Cos(angle);
        var reach = 300 * MathF.Sin(angle);
        r.Polygon(Hex("fff2c0", 0.15f + 0.35f * facing), (250, 51), (250 - reach, 43 - 30 * facing), (250 - reach, 59 + 30 * facing));
        Lighthouse(r, facing);
        r.Glow(250, 51, 14 + 26 * facing, Hex("fff6d0"));
        r.Polygon(Hex("0a0d14"), (200, 110), (320, 96), (320, 180), (180, 180));
        return r;
    }

    /// <summary>The tower on the cliff, as the harbour pictures draw it: tapered and striped, a gallery, the lit lantern and its roof.</summary>
    private static void Lighthouse(Raster r, float facing)
    {
        const float x = 250, top = 62, foot = 108;
        static float Half(float y) => 4.5f + 3f * (y - top) / (foot - top);
        void Course(float y0, float y1, Vornata.Runtime.Render.Color c) => r.Polygon(c, (x - Half(y0), y0), (x + Half(y0), y0), (x + Half(y1), y1), (x - Half(y1), y1));
        Course(top, foot, Hex("d8d2c4"));
        for (var stripe = 0; stripe < 3; stripe++) Course(70 + stripe * 13, 75 + stripe * 13, Hex("a8302c"));
        r.Rect(x - 7, top - 3, x + 7, top, Hex("22262f"));
        r.Rect(x - 4.5f, 46, x + 4.5f, top - 3, Mix(Hex("c8a860"), Hex("fff0b8"), facing));
        r.Rect(x - 0.6f, 46, x + 0.6f, top - 3, Hex("22262f", 0.6f));
        r.Polygon(Hex("22262f"), (x - 6, 46), (x + 6, 46), (x, 40));
    }

    /// <summary>Encodes the frames into <paramref name="file"/>; bit-exact, so the same frames give the same file.</summary>
    public static void Write(string file)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{Width}x{Height}", "-r", $"{Fps}",
                     "-i", "-", "-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p", "-threads", "1", "-map_metadata", "-1",
                     "-fflags", "+bitexact", "-flags:v", "+bitexact", "-y", file,
                 })
            start.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start"); }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("The demo story's film needs ffmpeg on the PATH (scripts/setup.sh installs it): " + ex.Message, ex);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            using (var input = process.StandardInput.BaseStream)
                for (var n = 0; n < Frames; n++) input.Write(Frame(n).ToRgb24());
            if (!process.WaitForExit(60_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("ffmpeg did not finish the demo story's film");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed on the demo story's film: " + errors.Result);
        }
    }
}
