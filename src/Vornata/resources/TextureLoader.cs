using System.Buffers.Binary;
using StbImageSharp;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// Loads textures from the current resource provider: recognises the container by its first bytes and
/// hands it to the matching decoder.
/// </summary>
public sealed partial class TextureLoader
{
    /// <summary>Asks the provider for the bytes of name, decodes them and calls onLoaded exactly once.</summary>
    public static void Load(string? name, Action<Texture?> onLoaded, ResourceProvider? provider = null)
    {
        provider ??= ResourceProvider.provider;
        ResourceProvider.LoadData(provider, name, data =>
        {
            Texture? texture;
            try { texture = Decode(data); }
            catch (Exception ex)
            {
                // A decoder fault must not leave the caller waiting for its callback.
                Log.Exception(ex, "Decoding texture '" + name + "' failed");
                texture = null;
            }
            if (texture is not null) texture.Name = name ?? "";
            onLoaded(texture);
        });
    }

    /// <summary>Chooses the decoder by the first bytes. The array may be longer than the resource.</summary>
    public static Texture? Decode(byte[]? bytes)
    {
        if (bytes is null || bytes.Length < 16) return null;
        if (IsJpeg(bytes) || IsPng(bytes)) return DecodeWithPlatform(bytes);
        if (WebPTextureLoader.IsWebP(bytes)) return WebPTextureLoader.Load(bytes);
        if (HeicImageProbe.IsHeic(bytes)) return HeicImageProbe.Load(bytes);
        if (KtxTextureDecoder.IsKtx(bytes)) return KtxTextureDecoder.Load(bytes);
        if (DdsTextureDecoder.IsDds(bytes)) return DdsTextureDecoder.Load(bytes, -1);
        if (IsBmp(bytes)) return DecodeBmp(bytes);
        if (TgaDecoder.IsTga(bytes)) return TgaDecoder.Load(bytes);
        return DecodeWithPlatform(bytes);
    }

    /// <summary>Frees a texture unless it is one of the built-in plain textures.</summary>
    public static void DestroyTexture(Texture? texture)
    {
        if (texture is null) return;
        if (ReferenceEquals(texture, Texture.Black) || ReferenceEquals(texture, Texture.White))
        {
            Log.Error("Tried to destroy built-in texture");
            return;
        }
        texture.Destroy();
    }

    public static bool IsJpeg(byte[]? bytes) => bytes is { Length: >= 3 } && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    public static bool IsPng(byte[]? bytes) =>
        bytes is { Length: >= 4 } && bytes[0] == 0x89 && bytes[1] == 0x50 && bytes[2] == 0x4E && bytes[3] == 0x47;

    public static bool IsBmp(byte[]? bytes) => bytes is { Length: >= 2 } && bytes[0] == 0x42 && bytes[1] == 0x4D;

    /// <summary>Reads the size from a PNG or JPEG header.</summary>
    public static bool GetResolution(byte[]? bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes is null || bytes.Length < 24) return false;
        int U16(long offset) => bytes[offset] << 8 | bytes[offset + 1];

        if (IsJpeg(bytes))
        {
            var length = U16(4);
            if (length == 0) return false;
            long p = length + 4;
            while (p < bytes.Length - 8)
            {
                var segment = U16(p + 2);
                if (segment == 0) return false;
                if ((bytes[p + 1] & 0xFC) == 0xC0)
                {
                    width = U16(p + 7);
                    height = U16(p + 5);
                    return true;
                }
                p += 2 + segment;
            }
            return false;
        }
        if (IsPng(bytes) && BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12)) == 0x49484452)
        {
            width = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
            height = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
            return true;
        }
        return false;
    }

    /// <summary>PNG and JPEG through the platform decoder; the CPU copy is dropped after upload.</summary>
    public static Texture? DecodeWithPlatform(byte[]? bytes)
    {
        var image = DecodePlatformImage(bytes);
        if (image is null) return null;
        if (image.Width == 8 && image.Height == 8 && !(GetResolution(bytes, out var w, out var h) && w == 8 && h == 8))
            return null;
        return RawUpload(image);
    }

    /// <summary>BMP through the platform decoder with alpha; this texture has a mip chain and stays readable.</summary>
    public static Texture? DecodeBmp(byte[]? bytes)
    {
        var image = DecodePlatformImage(bytes);
        if (image is null) return null;
        return new Texture(WithMipChain(image), readable: true);
    }

    /// <summary>Creates the texture of a raw upload: the CPU copy is dropped (the texture is not readable).</summary>
    internal static Texture? RawUpload(TextureData? data)
    {
        if (data is null) return null;
        var drop = data.HasMipChain ? Math.Min(Math.Max(0, TextureQuality.MipReduction), data.LevelCount - 1) : 0;
        if (drop > 0) data = DropLevels(data, drop);
        return new Texture(data, readable: false);
    }

    private static TextureData DropLevels(TextureData data, int count)
    {
        long offset = 0;
        int w = data.Width, h = data.Height;
        for (var i = 0; i < count; i++)
        {
            offset += TextureData.LevelSize(data.Format, w, h);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var rest = new byte[data.Data.Length - offset];
        Buffer.BlockCopy(data.Data, (int)offset, rest, 0, rest.Length);
        return new TextureData(w, h, data.Format, data.LevelCount - count, rest);
    }

    /// <summary>Decodes with the platform decoder to RGBA, bottom row first; null when it cannot.</summary>
    internal static TextureData? DecodePlatformImage(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || !PlatformImageCheck.IsWhole(bytes)) return null;
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                // No real file packs more than a few thousand pixels into a byte; refuse a header that
                // claims more before the decoder allocates for it.
                if (info is null || info.Value.Width <= 0 || info.Value.Height <= 0
                    || (long)info.Value.Width * info.Value.Height > bytes.Length * 16384L + (1 << 20)) return null;
            }
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Width <= 0 || result.Height <= 0) return null;
            var row = result.Width * 4;
            WebPTextureLoader.FlipRows(result.Data, row, result.Height);
            return new TextureData(result.Width, result.Height, PixelFormat.RGBA32, 1, result.Data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Adds box-filtered mip levels below an RGBA32 image.</summary>
    private static TextureData WithMipChain(TextureData image)
    {
        var levels = TextureData.FullChainLength(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var data = new byte[total];
        Buffer.BlockCopy(image.Data, 0, data, 0, image.Width * image.Height * 4);
        int pw = image.Width, ph = image.Height, prev = 0, next = pw * ph * 4;
        for (var level = 1; level < levels; level++)
        {
            int cw = Math.Max(1, pw / 2), ch = Math.Max(1, ph / 2);
            for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            for (var c = 0; c < 4; c++)
            {
                int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                var sum = data[prev + (y0 * pw + x0) * 4 + c] + data[prev + (y0 * pw + x1) * 4 + c]
                        + data[prev + (y1 * pw + x0) * 4 + c] + data[prev + (y1 * pw + x1) * 4 + c];
                data[next + (y * cw + x) * 4 + c] = (byte)((sum + 2) / 4);
            }
            prev = next;
            next += cw * ch * 4;
            pw = cw;
            ph = ch;
        }
        return new TextureData(image.Width, image.Height, PixelFormat.RGBA32, levels, data);
    }
}
