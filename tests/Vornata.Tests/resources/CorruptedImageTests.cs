/*
 * Damages sample images by overwriting bytes and by cutting off the end, and passes when every
 * decode returns, whether it gives a texture or nothing to destroy.
 */
using Vornata.Player;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Decoders;

public class CorruptedImageTests
{
    [Theory]
    [InlineData("quad.jpg")]
    [InlineData("quad.png")]
    [InlineData("quad-alpha.bmp")]
    [InlineData("quad24-rle.tga")]
    [InlineData("quad32-top-rle.tga")]
    [InlineData("quad-lossless.webp")]
    [InlineData("quad-lossy-alpha.webp")]
    [InlineData("quad-dxt1-mips.dds")]
    [InlineData("quad-rgb565.dds")]
    [InlineData("odd-rgb.ktx")]
    public void DamagedFilesDecodeOrGiveNoneButNeverThrowOrHang(string file)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });
        var original = Media.Read(file);
        // The seed depends on the length of the file name, so each run damages the same bytes and
        // a failure can be repeated; "quad.jpg" gives 8 * 7919 = 63352.
        var random = new Random(file.Length * 7919);
        for (var round = 0; round < 400; round++)
        {
            var bytes = (byte[])original.Clone();
            for (var k = 0; k < 1 + round % 4; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            TextureLoader.DestroyTexture(TextureLoader.Decode(bytes));
        }
        for (var cut = 16; cut < original.Length; cut++)
            TextureLoader.DestroyTexture(TextureLoader.Decode(original[..cut]));
    }
}
