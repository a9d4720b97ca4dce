using System.Diagnostics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Render;
using Vornata.WindowTests.Scene;

namespace Vornata.WindowTests.Video;

/// <summary>
/// Videos with a 1 kHz tone in their sound track, made by ffmpeg for the test, played through a video
/// node while the test listens to the mixer's output.
/// </summary>
[Collection("Window")]
public class VideoSoundWindowTests
{
    private const int Rate = AudioSystem.OutputRate;
    private const int Fps = 30;
    private const double Tone = 1000;
    private const float Amplitude = 0.5f;

    /// <summary>
    /// 32 by 32 at 30 pictures a second, each picture's number spelt in its colour (red: number mod 16,
    /// green: the next four bits, blue: the rest), with the given sound expression of t.
    /// </summary>
    private static byte[] MakeClip(double seconds, string sound)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornata-video-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "clip.mp4");
            var d = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[]
            {
                "-nostdin", "-v", "error", "-y",
                "-f", "lavfi", "-i", $"color=c=black:s=32x32:r={Fps}:d={d},format=rgb24,geq=r='mod(N\\,16)*16+8':g='mod(floor(N/16)\\,16)*16+8':b='floor(N/256)*32+16'",
                "-f", "lavfi", "-i", $"aevalsrc='{sound}|{sound}':s={Rate}:d={d}",
                "-c:v", "libx264", "-pix_fmt", "yuv444p", "-qp", "0", "-c:a", "aac", "-b:a", "192k", file,
            })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60000) && p.ExitCode == 0, "ffmpeg could not make the clip: " + errors);
            return File.ReadAllBytes(file);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static int PictureNumber(Texture t)
    {
        var c = t.ReadPixel(16, 16);
        int Bits(float v, int offset, int step) => (int)Math.Round((v * 255 - offset) / step);
        return Bits(c.R, 8, 16) + 16 * Bits(c.G, 8, 16) + 256 * Bits(c.B, 16, 32);
    }

    /// <summary>Everything the mixer put out, left channel, and how much had been mixed at each frame.</summary>
    private sealed class Listener
    {
        public readonly List<float> Heard = new();

        public Listener() => AudioSystem.Current.Tap = block =>
        {
            lock (Heard)
                for (var i = 0; i < block.Length; i += 2) Heard.Add(block[i]);
        };

        public int Count { get { lock (Heard) return Heard.Count; } }

        /// <summary>Amplitude of the component at the frequency over a span, by the Goertzel filter.</summary>
        public double Level(int from, int length, double frequency = Tone)
        {
            var k = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
            double s1 = 0, s2 = 0;
            lock (Heard)
                for (var i = from; i < from + length; i++)
                {
                    var s0 = Heard[i] + k * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
            var power = s1 * s1 + s2 * s2 - k * s1 * s2;
            return 2 * Math.Sqrt(Math.Max(0, power)) / length;
        }

        /// <summary>Where the tone sets in after at least a quarter of a second of silence.</summary>
        public List<int> Onsets(int from, int to)
        {
            var found = new List<int>();
            var quiet = 0;
            lock (Heard)
                for (var i = from; i < to; i++)
                {
                    if (Math.Abs(Heard[i]) > Amplitude / 8)
                    {
                        if (quiet >= Rate / 4) found.Add(i);
                        quiet = 0;
                    }
                    else if (Math.Abs(Heard[i]) < 0.02f) quiet++;
                }
            return found;
        }
    }

    [FfmpegFact]
    public void EachPictureShowsWithItsSoundForAWholeMinute()
    {
        // The tone sounds in the second half of every two seconds: onsets at 1 s, 3 s, ... 59 s.
        var clip = MakeClip(60, $"if(gte(mod(t\\,2)\\,1)\\,{Amplitude}*sin(2*PI*{Tone}*t)\\,0)");
        VideoWindowTests.Show(clip, new VideoNode.Description { x = 80, y = 40, w = 160, h = 160 }, (w, node) =>
        {
            var ears = new Listener();
            var frames = new List<(int Mixed, int Picture)>();
            var texture = node.player.texture!;
            var end = Environment.TickCount64 + 120000;
            while (PictureNumber(texture) < 60 * Fps - 1 && Environment.TickCount64 < end)
            {
                w.Frames(1);
                frames.Add((ears.Count, PictureNumber(texture)));
            }
            Assert.Equal(60 * Fps - 1, PictureNumber(texture));

            var onsets = ears.Onsets(0, ears.Count);
            Assert.Equal(30, onsets.Count);
            for (var n = 0; n < onsets.Count; n++)
            {
                // The picture of the onset's time, and the first frame that showed it.
                var picture = (2 * n + 1) * Fps;
                var at = frames.FindIndex(f => f.Picture >= picture);
                var shownAt = frames[at].Mixed;
                var late = shownAt - onsets[n];
                // A frame slowed by a busy machine mixes more than a frame's worth of sound: the picture may trail
                // its sound by what that one frame mixed, never by more.
                var frameSound = Math.Max(Rate / Fps, at > 0 ? shownAt - frames[at - 1].Mixed : 0);
                // A millisecond of slack for the sound codec smearing the onset.
                Assert.True(late >= -Rate / 1000, $"picture {picture} showed {-late} samples before its sound");
                Assert.True(late <= frameSound, $"picture {picture} showed {late} samples after its sound (its frame mixed {frameSound})");
            }

            // The tone is the one in the file.
            var loud = onsets[0] + Rate / 10;
            Assert.InRange(ears.Level(loud, Rate / 10), Amplitude * 0.9, Amplitude * 1.1);
            Assert.True(ears.Level(loud, Rate / 10, Tone * 1.5) < Amplitude * 0.05);

            // And the screen shows the picture the texture holds.
            var shot = w.Capture();
            var (r, g, b, _) = shot.GetPixelBytes(160, StageWindow.H - 1 - 120);
            var c = texture.ReadPixel(16, 16);
            Assert.True(Math.Abs(r - c.R * 255) < 8 && Math.Abs(g - c.G * 255) < 8 && Math.Abs(b - c.B * 255) < 8, $"screen {r},{g},{b} texture {c}");
        });
    }

    [FfmpegFact]
    public void TheLevelFollowsTheVolumePauseSilencesAndALoopRepeatsTheTone()
    {
        // One second, the tone in its first half.
        var clip = MakeClip(1, $"if(lt(t\\,0.5)\\,{Amplitude}*sin(2*PI*{Tone}*t)\\,0)");
        VideoWindowTests.Show(clip, new VideoNode.Description { loop = true, x = 80, y = 40, w = 160, h = 160 }, (w, node) =>
        {
            var ears = new Listener();
            var end = Environment.TickCount64 + 10000;
            while (!ears.Heard.Any(v => v != 0) && Environment.TickCount64 < end)
            {
                w.Frames(1);
                Thread.Sleep(2);
            }
            // Loudest 20 ms (twenty whole periods) of each second-long stretch played at a volume.
            double Loudest(int from) =>
                Enumerable.Range(0, Rate / 960).Max(i => ears.Level(from + i * 960, 960));
            var levels = new List<double>();
            var starts = new List<int>();
            foreach (var volume in new[] { 1f, 0.5f, 0f, 1f })
            {
                node.player.Playback.SetVolume(volume);
                starts.Add(ears.Count);
                w.Frames(2 * 60);
                levels.Add(Loudest(starts[^1] + Rate / 2));
            }
            Assert.InRange(levels[0], Amplitude * 0.9, Amplitude * 1.1);
            Assert.InRange(levels[1] / levels[0], 0.47, 0.53);
            Assert.True(levels[2] < Amplitude * 0.01, $"muted level {levels[2]}");
            Assert.InRange(levels[3] / levels[0], 0.95, 1.05);

            // Looping, the tone comes back every second.
            var onsets = ears.Onsets(starts[0], starts[2]);
            Assert.True(onsets.Count >= 3, $"{onsets.Count} onsets");
            foreach (var (a, b) in onsets.Zip(onsets.Skip(1)))
                Assert.InRange(b - a, Rate - Rate / Fps, Rate + Rate / Fps);

            // Hidden, the node pauses and nothing is heard; shown again, the tone goes on.
            node.SetVisible(false);
            var pausedAt = ears.Count;
            w.Frames(60);
            Assert.All(ears.Heard.Skip(pausedAt), v => Assert.Equal(0f, v));
            node.SetVisible(true);
            var resumedAt = ears.Count;
            w.Frames(90);
            Assert.True(Loudest(resumedAt) > Amplitude * 0.9);
        });
    }
}
