using System.Buffers.Binary;
using StbImageSharp;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// Loads textures from the current resource provider: recognises the container by its first bytes and
/// hands it to the matching decoder.
/// </summary>
public sealed class TextureLoader : AssetLoader<Texture>
{
    /// <summary>Loads the first path with the current provider; further paths are ignored.</summary>
    public override void Load(string[] paths, Action onLoaded) =>
        Load(paths[0], texture =>
        {
            asset = texture;
            onLoaded();
        });

    public override void Unload()
    {
        DestroyTexture(asset);
        asset = null;
    }

    /// <summary>
    /// Asks the provider for the bytes of name, decodes them and calls onLoaded exactly once. With the provider's
    /// background decoding, PNG and JPEG loads decode on the thread pool and report from a later frame's start, in
    /// the order they were asked for; otherwise every load decodes and reports before the provider returns.
    /// </summary>
    public static void Load(string? name, Action<Texture?> onLoaded, ResourceProvider? provider = null)
    {
        provider ??= ResourceProvider.provider;
        var queue = provider?.Decoding?.Textures;
        // Where the provider would only read a file, the pool reads it too.
        if (queue is not null && provider is not null && !string.IsNullOrEmpty(name) && provider.TryGetPlainFile(name, out var filePath))
        {
            if (filePath is null) queue.Add(name, null, onLoaded);
            else queue.AddFile(name, filePath, onLoaded);
            return;
        }
        ResourceProvider.LoadData(provider, name, (data, _, lent) =>
        {
            if (queue is not null)
            {
                // A lent buffer is only valid during this call.
                queue.Add(name, lent is null || data is null ? data : (byte[])data.Clone(), onLoaded);
                return;
            }
            Texture? texture;
            try { texture = Decode(data); }
            catch (Exception ex)
            {
                // A decoder fault must not leave the caller waiting for its callback.
                Log.Exception(ex, "Decoding texture '" + name + "' failed");
                texture = null;
            }
            Report(name, texture, onLoaded);
        });
    }

    internal static void Report(string? name, Texture? texture, Action<Texture?> onLoaded)
    {
        if (texture is not null) texture.Name = name ?? "";
        onLoaded(texture);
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
        if (texture.IsBuiltIn)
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

    /// <summary>PNG and JPEG through the platform decoders; the CPU copy is dropped after upload.</summary>
    public static Texture? DecodeWithPlatform(byte[]? bytes)
    {
        using var image = DecodePlatformPixels(bytes);
        return UploadPlatformImage(bytes, image);
    }

    /// <summary>The upload half of <see cref="DecodeWithPlatform"/>, for an image decoded elsewhere.</summary>
    internal static Texture? UploadPlatformImage(byte[]? bytes, RgbaPixels? image)
    {
        var texture = IsPlaceholder(bytes, image) ? null : Create(TextureFormat.RGBA32, image!.Width, image.Height, 1);
        if (texture is null || texture.UploadRaw(image!.Pixels)) return texture;
        texture.Destroy();
        return null;
    }

    /// <summary>
    /// The texture a decoded platform image goes into, not yet filled: its rows follow with
    /// <see cref="Texture.UploadRows"/>. Null for no image; a stand-in must have been ruled out before.
    /// </summary>
    internal static Texture? CreateForRows(RgbaPixels? image) =>
        image is null ? null : Create(TextureFormat.RGBA32, image.Width, image.Height, 1);

    // A failed platform decode may come back as an 8 x 8 stand-in: no texture unless the file says 8 x 8.
    internal static bool IsPlaceholder(byte[]? bytes, RgbaPixels? image) =>
        image is null || image.Width == 8 && image.Height == 8 && !(GetResolution(bytes, out var w, out var h) && w == 8 && h == 8);

    /// <summary>BMP through the platform decoder with alpha; this texture has a mip chain and stays readable.</summary>
    public static Texture? DecodeBmp(byte[]? bytes)
    {
        if (bytes is null) return null;
        var image = BmpDecoder.Decode(bytes) ?? DecodePlatformImage(bytes);
        if (image is null) return null;
        var texture = Create((TextureFormat)image.Format, image.Width, image.Height, TextureFormats.FullChainLength(image.Width, image.Height));
        if (texture is null) return null;
        if (texture.UploadRaw(image.Data, generateMips: true, keepReadable: true)) return texture;
        texture.Destroy();
        return null;
    }

    /// <summary>
    /// Creates the texture of a raw upload from the front of the data, without regenerating mip levels;
    /// the CPU copy is dropped (the texture is not readable).
    /// </summary>
    internal static Texture? RawUpload(TextureData? data)
    {
        if (data is null) return null;
        var texture = Create((TextureFormat)data.Format, data.Width, data.Height, data.LevelCount);
        if (texture is null) return null;
        if (texture.UploadRaw(data.Data)) return texture;
        texture.Destroy();
        return null;
    }

    private static Texture? Create(TextureFormat format, int width, int height, int levels)
    {
        // Compressed formats this device cannot sample are refused rather than shown wrong.
        if (!Texture.SupportsFormat(format))
        {
            Log.Error($"Texture format {format} is not supported by this device; {width}x{height} texture not loaded");
            return null;
        }
        try { return Texture.Create(format, width, height, levels); }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>Decodes with the general managed decoder to RGBA, bottom row first; null when it cannot.</summary>
    internal static TextureData? DecodePlatformImage(byte[]? bytes)
    {
        try
        {
            var result = IsPlausible(bytes) ? DecodeGeneral(bytes!) : null;
            if (result is null) return null;
            WebPTextureLoader.FlipRows(result.Data, result.Width * 4, result.Height);
            return new TextureData(result.Width, result.Height, PixelFormat.RGBA32, 1, result.Data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// Decodes a PNG or JPEG (or anything the general decoder reads) to RGBA, bottom row first, in native
    /// memory; null when it cannot. Safe on any thread.
    /// </summary>
    internal static RgbaPixels? DecodePlatformPixels(byte[]? bytes)
    {
        try
        {
            if (!IsPlausible(bytes)) return null;
            if (IsPng(bytes) && PngRowDecoder.TryDecode(bytes!, out var png)) return png;
            if (IsJpeg(bytes) && NativeJpegDecoder.TryDecode(bytes!, out var jpeg)) return jpeg;
            var result = DecodeGeneral(bytes!);
            if (result is null) return null;
            var pixels = new RgbaPixels(result.Width, result.Height);
            for (var y = 0; y < result.Height; y++) result.Data.AsSpan(y * pixels.Stride, pixels.Stride).CopyTo(pixels.RowFromTop(y));
            return pixels;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    // Whole, and with a header that claims no more pixels than its bytes can hold: no real file packs more than
    // a few thousand pixels into a byte, so a bigger claim is refused before any decoder allocates for it.
    private static bool IsPlausible(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || !PlatformImageCheck.IsWhole(bytes)) return false;
        using var probe = new MemoryStream(bytes, writable: false);
        var info = ImageInfo.FromStream(probe);
        return info is not null && info.Value.Width > 0 && info.Value.Height > 0
            && (long)info.Value.Width * info.Value.Height <= bytes.Length * 16384L + (1 << 20);
    }

    private static ImageResult? DecodeGeneral(byte[] bytes)
    {
        var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return result is null || result.Width <= 0 || result.Height <= 0 ? null : result;
    }
}
