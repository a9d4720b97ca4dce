using System.Diagnostics;
using Raylib_cs;
using Vornata.Player;

namespace Vornata.Bench.SideBySide;

/// <summary>
/// One full-HD PNG and JPEG decoded and uploaded: the texture loader against raylib's LoadImageFromMemory
/// and LoadTextureFromImage, and the loader's main-thread part alone when decoding runs on the pool.
/// </summary>
internal static class DecodeFigure
{
    public static void Run()
    {
        using var run = new WindowedRun();
        var rgba = Decoders.BenchImages.Rgba();
        foreach (var (kind, bytes) in new[] { (".png", Decoders.BenchImages.Png(rgba)), (".jpg", Decoders.BenchImages.Jpeg(rgba)) })
        {
            double Time(Action body) => Figures.MedianMs(body, runs: 9, warmup: 2);
            var native = Time(() =>
            {
                var image = Raylib.LoadImageFromMemory(kind, bytes);
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.UnloadTexture(texture);
            });
            var ours = Time(() => TextureLoader.Decode(bytes)!.Destroy());
            using var decoded = TextureLoader.DecodePlatformPixels(bytes);
            var upload = Time(() => TextureLoader.UploadPlatformImage(bytes, decoded)!.Destroy());
            Figures.Row($"{kind} raylib decode + upload", native, "ms");
            Figures.Row($"{kind} loader decode + upload", ours, "ms", $"ratio {ours / native:0.00} to raylib");
            Figures.Row($"{kind} loader main thread (pool decodes)", upload, "ms", $"ratio {upload / native:0.00} to raylib");
        }
    }
}
