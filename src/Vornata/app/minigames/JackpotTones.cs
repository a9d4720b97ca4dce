using Vornata.Runtime.Audio;

namespace Vornata.Player.Kestrin;

/// <summary>The jackpot's music and effects as short synthesised tones, under the clip names the screen plays.</summary>
internal static class JackpotTones
{
    private const int Rate = 22050;

    public static SoundClip[] Effects() =>
    [
        Clip("click001", Note(1400, 0.04f, 0.5f)),
        Clip("click002", Note(900, 0.06f, 0.5f)),
        Clip("click003", Concat(Note(700, 0.05f, 0.5f), Note(1050, 0.08f, 0.5f))),
        Clip("charge001", Sweep(300, 1200, 1.2f, 0.35f)),
        Clip("win001", Concat(Note(660, 0.15f, 0.4f), Note(880, 0.3f, 0.4f))),
        Clip("coins001", Concat(Note(2000, 0.05f, 0.3f), Note(2400, 0.05f, 0.3f), Note(2200, 0.05f, 0.3f), Note(2600, 0.08f, 0.3f))),
        Clip("chest001", Concat(Note(110, 0.12f, 0.6f), Note(990, 0.25f, 0.35f))),
        Clip("win003", Concat(Note(523, 0.12f, 0.4f), Note(659, 0.12f, 0.4f), Note(784, 0.12f, 0.4f), Note(1047, 0.4f, 0.4f))),
    ];

    /// <summary>Eight bars of a plain melody that loops.</summary>
    public static SoundClip Music()
    {
        float[] melody = [392, 440, 494, 523, 494, 440, 392, 330, 349, 392, 440, 392, 349, 330, 294, 330];
        var parts = melody.Select(f => Note(f, 0.3f, 0.25f, decay: 4)).ToArray();
        return Clip("jackpot-music", Concat(parts));
    }

    private static SoundClip Clip(string name, float[] samples) => SoundClip.Create(name, samples, 1, Rate);

    private static float[] Note(float frequency, float seconds, float volume, float decay = 18)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            s[i] = volume * MathF.Sin(2 * MathF.PI * frequency * t) * MathF.Exp(-decay * t / MathF.Max(seconds, 0.01f) * 0.25f);
        }
        return s;
    }

    private static float[] Sweep(float from, float to, float seconds, float volume)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            phase += 2 * Math.PI * (from + (to - from) * k) / Rate;
            s[i] = volume * (float)Math.Sin(phase) * MathF.Min(1, (1 - k) * 8);
        }
        return s;
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();
}
