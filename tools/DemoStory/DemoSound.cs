using System.Buffers.Binary;

namespace Vornata.DemoStory;

/// <summary>The story's music, ambience, effects and voices, synthesised into 16-bit mono WAV files.</summary>
internal static class DemoSound
{
    public const int Rate = 22050;

    public static IEnumerable<(string Path, Func<byte[]> Make)> Sounds()
    {
        yield return ("audio/bgm-harbour.wav", () => Wav(Harbour()));
        yield return ("audio/bgm-storm.wav", () => Wav(Storm()));
        yield return ("audio/amb-sea.wav", () => Wav(Sea()));
        yield return ("audio/amb-rain.wav", () => Wav(Rain()));
        yield return ("audio/sfx-bell.wav", () => Wav(Bell(2.5f, 392f)));
        yield return ("audio/sfx-chime.wav", () => Wav(Bell(1.2f, 1318.5f)));
        yield return ("audio/sfx-thunder.wav", () => Wav(Thunder()));
        yield return ("audio/voice-mara.wav", () => Wav(Voice(0.7f, 260f, 330f)));
        yield return ("audio/voice-tomas.wav", () => Wav(Voice(0.8f, 120f, 100f)));
    }

    private static float[] Samples(float seconds) => new float[(int)(seconds * Rate)];

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Four chords of two seconds, soft pads with a plucked tune on top; ends where it starts.</summary>
    private static float[] Harbour()
    {
        var s = Samples(8);
        int[][] chords = [[-12, -9, -5], [-16, -12, -9], [-21, -17, -14], [-14, -10, -7]];
        int[] tune = [3, 7, 5, 3, 0, 3, 2, -2];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var bar = (int)(t / 2) % 4;
            var inBar = t % 2;
            var envelope = MathF.Min(1, inBar / 0.4f) * MathF.Min(1, (2 - inBar) / 0.4f);
            var pad = 0f;
            foreach (var n in chords[bar]) pad += MathF.Sin(2 * MathF.PI * Note(n) * t) + 0.3f * MathF.Sin(4 * MathF.PI * Note(n) * t);
            var step = (int)(t / 1f) % tune.Length;
            var sinceNote = t % 1f;
            var pluck = MathF.Sin(2 * MathF.PI * Note(tune[step]) * t) * MathF.Exp(-sinceNote * 4);
            s[i] = 0.09f * pad * envelope + 0.18f * pluck;
        }
        return s;
    }

    private static float[] Storm()
    {
        var s = Samples(8);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var tremolo = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 3f * t);
            var drone = MathF.Sin(2 * MathF.PI * 73.4f * t) + 0.5f * MathF.Sin(2 * MathF.PI * 110f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 87.3f * t);
            var swell = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / 8f);
            s[i] = 0.16f * drone * tremolo * (0.5f + 0.5f * swell);
        }
        return s;
    }

    /// <summary>Low-passed noise rising and falling like waves on rock.</summary>
    private static float[] Sea()
    {
        var s = Samples(6);
        var random = new Random(11);
        float low = 0, lower = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)random.NextDouble() * 2 - 1;
            low += 0.05f * (noise - low);
            lower += 0.02f * (low - lower);
            var wave = MathF.Pow(0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / 3f), 2);
            s[i] = 2.4f * lower * (0.25f + 0.75f * wave);
        }
        return s;
    }

    private static float[] Rain()
    {
        var s = Samples(4);
        var random = new Random(13);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var noise = (float)random.NextDouble() * 2 - 1;
            low += 0.3f * (noise - low);
            var drop = random.Next(0, 900) == 0 ? 0.5f : 0f;
            s[i] = 0.22f * low + drop;
        }
        return s;
    }

    private static float[] Bell(float seconds, float pitch)
    {
        var s = Samples(seconds);
        (float Ratio, float Level, float Decay)[] partials = [(1f, 1f, 1.6f), (2.4f, 0.5f, 2.5f), (3f, 0.35f, 3.5f), (4.2f, 0.25f, 5f), (5.4f, 0.15f, 7f)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            foreach (var (ratio, level, decay) in partials) v += level * MathF.Sin(2 * MathF.PI * pitch * ratio * t) * MathF.Exp(-t * decay);
            s[i] = 0.3f * v * MathF.Min(1, t / 0.004f);
        }
        return s;
    }

    private static float[] Thunder()
    {
        var s = Samples(3);
        var random = new Random(17);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            low += 0.015f * ((float)random.NextDouble() * 2 - 1 - low);
            var roll = MathF.Exp(-t * 1.3f) * (1 + 0.6f * MathF.Sin(2 * MathF.PI * 2.3f * t));
            s[i] = 9f * low * roll * MathF.Min(1, t / 0.05f);
        }
        return s;
    }

    /// <summary>A hummed syllable: a glottal buzz through two vowel formants, its pitch gliding.</summary>
    private static float[] Voice(float seconds, float from, float to)
    {
        var s = Samples(seconds);
        float phase = 0, band1 = 0, band1v = 0, band2 = 0, band2v = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var pitch = from + (to - from) * (t / seconds);
            phase += pitch / Rate;
            var buzz = phase % 1f < 0.1f ? 1f : -0.1f;
            (band1, band1v) = Resonate(band1, band1v, buzz, 700f, 0.06f);
            (band2, band2v) = Resonate(band2, band2v, buzz, 1200f, 0.08f);
            var envelope = MathF.Sin(MathF.PI * t / seconds);
            s[i] = 0.12f * (band1 + 0.6f * band2) * envelope;
        }
        return s;
    }

    private static (float, float) Resonate(float y, float v, float input, float frequency, float damping)
    {
        var w = 2 * MathF.PI * frequency / Rate;
        v += w * (input - y) - damping * v;
        y += w * v;
        return (y, v);
    }

    public static byte[] Wav(float[] samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
