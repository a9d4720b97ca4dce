using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vornata.Player;

/// <summary>
/// Reads the PNGs pictures are nearly always saved as (8 bits a sample, not interlaced; grey, grey and alpha,
/// RGB, RGBA or a palette) with the runtime's native inflater, and writes each row straight to its place in a
/// bottom-row-first RGBA buffer, so no pass turns the picture over afterwards. Anything else is left to the
/// general decoder.
/// </summary>
internal static class PngRowDecoder
{
    private const uint Ihdr = 0x49484452, Plte = 0x504C5445, Trns = 0x74524E53, Idat = 0x49444154, Iend = 0x49454E44, Cgbi = 0x43674249;

    /// <summary>
    /// False when the PNG is not one this decoder reads (nothing allocated); true otherwise, with null pixels
    /// when its image data is damaged.
    /// </summary>
    public static bool TryDecode(byte[] bytes, out RgbaPixels? pixels)
    {
        pixels = null;
        ReadOnlySpan<byte> png = bytes;
        if (png.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(png[12..]) != Ihdr)
            return false;
        var width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        int depth = png[24], colour = png[25];
        if (depth != 8 || png[26] != 0 || png[27] != 0 || png[28] != 0 || width <= 0 || height <= 0) return false;
        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (long)width * height * 4 > Array.MaxLength) return false;

        var parts = new List<(int Offset, int Length)>();
        ReadOnlySpan<byte> palette = default, alpha = default;
        var p = 33;
        while (true)
        {
            if (p + 12 > png.Length) return false;
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[p..]);
            var type = BinaryPrimitives.ReadUInt32BigEndian(png[(p + 4)..]);
            if (length > int.MaxValue || p + 12L + length > png.Length) return false;
            var body = png.Slice(p + 8, (int)length);
            if (type == Iend) break;
            if (type == Idat) parts.Add((p + 8, (int)length));
            else if (type == Plte) palette = body;
            // A colour key, and the pre-multiplied BGR of some phone PNGs, are the general decoder's to handle.
            else if (type == Trns && colour != 3 || type == Cgbi) return false;
            else if (type == Trns) alpha = body;
            p += 12 + (int)length;
        }
        if (parts.Count == 0 || colour == 3 && (palette.Length == 0 || palette.Length % 3 != 0 || palette.Length > 768 || alpha.Length > 256))
            return false;

        var lookup = colour == 3 ? Palette(palette, alpha) : null;
        var stride = width * channels;
        // Each row buffer starts with one pixel of zeros (the left neighbour of the first) and ends with a spare byte.
        var rows = ArrayPool<byte>.Shared.Rent(2 * (stride + channels + 1));
        var image = new RgbaPixels(width, height);
        try
        {
            var cur = rows.AsSpan(0, stride + channels + 1);
            var prev = rows.AsSpan(stride + channels + 1, stride + channels + 1);
            cur.Clear();
            prev.Clear();
            using var inflater = new ZLibStream(new ChunkStream(bytes, parts), CompressionMode.Decompress);
            for (var y = 0; y < height; y++)
            {
                inflater.ReadExactly(cur.Slice(channels - 1, stride + 1));
                var filter = cur[channels - 1];
                cur[channels - 1] = 0;
                Unfilter(filter, cur, prev, channels, stride);
                Expand(cur.Slice(channels, stride), image.RowFromTop(y), colour, lookup);
                var swap = cur;
                cur = prev;
                prev = swap;
            }
            pixels = image;
            image = null;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
        }
        finally
        {
            image?.Dispose();
            ArrayPool<byte>.Shared.Return(rows);
        }
        return true;
    }

    private static uint[] Palette(ReadOnlySpan<byte> palette, ReadOnlySpan<byte> alpha)
    {
        var lookup = new uint[256];
        for (var i = 0; i < palette.Length / 3; i++)
        {
            uint a = i < alpha.Length ? alpha[i] : 255u;
            lookup[i] = palette[3 * i] | (uint)palette[3 * i + 1] << 8 | (uint)palette[3 * i + 2] << 16 | a << 24;
        }
        return lookup;
    }

    /// <summary>PNG colour type of rows with this many 8-bit channels (1 grey, 2 grey and alpha, 3 RGB, 4 RGBA).</summary>
    public static int ColourOf(int channels) => channels switch { 1 => 0, 2 => 4, 3 => 2, _ => 6 };

    /// <summary>Widens one row of 8-bit samples of a PNG colour type to RGBA.</summary>
    public static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int colour, uint[]? lookup = null)
    {
        if (colour == 6)
        {
            row.CopyTo(rgba);
            return;
        }
        var output = MemoryMarshal.Cast<byte, uint>(rgba);
        switch (colour)
        {
            case 2:
                var done = 0;
                // Four pixels a step where sixteen bytes can be read.
                var opaque = Vector128.Create(0xFF000000).AsByte();
                var spread = Vector128.Create((byte)0, 1, 2, 0x80, 3, 4, 5, 0x80, 6, 7, 8, 0x80, 9, 10, 11, 0x80);
                for (; done * 3 + 16 <= row.Length; done += 4)
                    (Vector128.Shuffle(Vector128.Create(row.Slice(done * 3, 16)), spread) | opaque).AsUInt32().CopyTo(output[done..]);
                for (int i = done * 3, o = done; o < output.Length; i += 3, o++)
                    output[o] = row[i] | (uint)row[i + 1] << 8 | (uint)row[i + 2] << 16 | 0xFF000000;
                break;
            case 0:
                for (var o = 0; o < output.Length; o++) output[o] = row[o] * 0x010101u | 0xFF000000;
                break;
            case 4:
                for (int i = 0, o = 0; o < output.Length; i += 2, o++) output[o] = row[i] * 0x010101u | (uint)row[i + 1] << 24;
                break;
            default:
                for (var o = 0; o < output.Length; o++) output[o] = lookup![row[o]];
                break;
        }
    }

    /// <summary>Undoes a row's filter in place; both rows start with a pixel of zeros.</summary>
    private static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, int stride)
    {
        var end = bpp + stride;
        switch (filter)
        {
            case 0:
                return;
            case 2:
                var i = bpp;
                for (; i + Vector128<byte>.Count <= end; i += Vector128<byte>.Count)
                    (Vector128.Create(cur.Slice(i, 16)) + Vector128.Create(prev.Slice(i, 16))).CopyTo(cur[i..]);
                for (; i < end; i++) cur[i] += prev[i];
                return;
            case 1 or 3 or 4 when bpp >= 3:
                UnfilterPixels(filter, cur, prev, bpp, end);
                return;
            case 1:
                for (var k = bpp; k < end; k++) cur[k] += cur[k - bpp];
                return;
            case 3:
                for (var k = bpp; k < end; k++) cur[k] += (byte)((cur[k - bpp] + prev[k]) >> 1);
                return;
            case 4:
                for (var k = bpp; k < end; k++) cur[k] += PaethByte(cur[k - bpp], prev[k], prev[k - bpp]);
                return;
            default:
                throw new InvalidDataException($"PNG row filter {filter} is unknown.");
        }
    }

    private static byte PaethByte(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>Sub, average and Paeth for three or four bytes a pixel, one pixel per vector step.</summary>
    private static void UnfilterPixels(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, int end)
    {
        var left = Vector128<short>.Zero;
        var upLeft = Vector128<short>.Zero;
        for (var i = bpp; i < end; i += bpp)
        {
            // The spare byte at the end of each row lets a three-byte pixel be read as four.
            var raw = Widen(MemoryMarshal.Read<uint>(cur[i..]));
            var up = Widen(MemoryMarshal.Read<uint>(prev[i..]));
            var predicted = filter switch
            {
                1 => left,
                3 => (left + up) >>> 1,
                _ => Paeth(left, up, upLeft),
            };
            left = raw + predicted;
            upLeft = up;
            var packed = Vector128.Narrow(left.AsUInt16(), left.AsUInt16()).AsUInt32().ToScalar();
            // Left is kept modulo 256 for the next step.
            left &= Vector128.Create((short)0xFF);
            if (bpp == 4) MemoryMarshal.Write(cur[i..], packed);
            else
            {
                MemoryMarshal.Write(cur[i..], (ushort)packed);
                cur[i + 2] = (byte)(packed >> 16);
            }
        }
    }

    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    private static Vector128<short> Paeth(Vector128<short> a, Vector128<short> b, Vector128<short> c)
    {
        var pa = Vector128.Abs(b - c);
        var pb = Vector128.Abs(a - c);
        var pc = Vector128.Abs(a + b - c - c);
        var useA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
        return Vector128.ConditionalSelect(useA, a, Vector128.ConditionalSelect(Vector128.LessThanOrEqual(pb, pc), b, c));
    }

    /// <summary>The image data chunks read one after the other as one stream.</summary>
    private sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> parts) : Stream
    {
        private int _part, _position;

        public override int Read(Span<byte> buffer)
        {
            while (_part < parts.Count)
            {
                var (offset, length) = parts[_part];
                var n = Math.Min(buffer.Length, length - _position);
                if (n > 0)
                {
                    png.AsSpan(offset + _position, n).CopyTo(buffer);
                    _position += n;
                    return n;
                }
                _part++;
                _position = 0;
            }
            return 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
