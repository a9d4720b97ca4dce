using System.Buffers.Binary;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>KTX 1.1 (little-endian) to a texture; the stored levels are uploaded as they are.</summary>
public static class KtxTextureDecoder
{
    private static readonly byte[] Identifier = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A];
    private const int HeaderSize = 64;

    public static bool IsKtx(byte[]? bytes) =>
        bytes is not null && bytes.Length >= Identifier.Length && bytes.AsSpan(0, Identifier.Length).SequenceEqual(Identifier);

    public static Texture? Load(byte[]? bytes) => TextureLoader.RawUpload(Decode(bytes));

    public static PixelFormat? FormatOf(uint glInternalFormat) => glInternalFormat switch
    {
        0x1907 => PixelFormat.RGB24,
        0x1908 => PixelFormat.RGBA32,
        0x8056 => PixelFormat.RGBA4444,
        0x83F1 => PixelFormat.DXT1,
        0x83F3 => PixelFormat.DXT5,
        0x8C00 => PixelFormat.PVRTC_RGB4,
        0x8C01 => PixelFormat.PVRTC_RGB2,
        0x8C02 => PixelFormat.PVRTC_RGBA4,
        0x8C03 => PixelFormat.PVRTC_RGBA2,
        0x8D62 => PixelFormat.RGB565,
        0x8D64 => PixelFormat.ETC_RGB4,
        0x9274 => PixelFormat.ETC2_RGB,
        0x9276 => PixelFormat.ETC2_RGBA1,
        0x9278 => PixelFormat.ETC2_RGBA8,
        _ => null,
    };

    public static TextureData? Decode(byte[]? bytes)
    {
        if (bytes is null || !IsKtx(bytes) || bytes.Length < HeaderSize) return null;
        var s = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(s[12..]) != 0x04030201) return null;
        var format = FormatOf(BinaryPrimitives.ReadUInt32LittleEndian(s[28..]));
        if (format is null) return null;
        var width = BinaryPrimitives.ReadInt32LittleEndian(s[36..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        var levels = BinaryPrimitives.ReadUInt32LittleEndian(s[56..]);
        var keyValueBytes = BinaryPrimitives.ReadInt32LittleEndian(s[60..]);
        if (width <= 0 || height <= 0) return null;

        long position = HeaderSize + (long)Math.Max(0, keyValueBytes);
        long remaining = bytes.Length - position;
        if (remaining < 0 || levels == 0 || levels * 4L > remaining) return null;

        var buffer = new byte[remaining - 4L * levels];
        var pixelSize = format switch
        {
            PixelFormat.RGB24 => 3,
            PixelFormat.RGBA4444 or PixelFormat.RGB565 => 2,
            _ => 0,
        };
        long offset = 0;
        int w = width, h = height;
        for (var i = 0; i < levels; i++)
        {
            if (position + 4 > bytes.Length) return null;
            var imageSize = BinaryPrimitives.ReadInt32LittleEndian(s[(int)position..]);
            position += 4;
            if (imageSize < 0 || position + imageSize > bytes.Length || offset + imageSize > buffer.Length) return null;

            // Rows of uncompressed levels are padded to four bytes; the upload wants them back to back.
            // A level stored without padding (some writers never pad) is copied as it is.
            long row = (long)w * pixelSize;
            var padded = (row + 3) & ~3L;
            if (pixelSize > 0 && padded != row && imageSize >= padded * (h - 1) + row && imageSize != row * h)
            {
                for (var r = 0; r < h; r++)
                    Buffer.BlockCopy(bytes, (int)(position + r * padded), buffer, (int)(offset + r * row), (int)row);
                offset += row * h;
            }
            else
            {
                Buffer.BlockCopy(bytes, (int)position, buffer, (int)offset, imageSize);
                offset += imageSize;
            }
            position += imageSize;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return TextureData.FromRaw(width, height, format.Value, (int)levels, buffer, (int)offset);
    }
}
