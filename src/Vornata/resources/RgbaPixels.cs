using System.Runtime.InteropServices;

namespace Vornata.Player;

/// <summary>
/// A decoded RGBA32 picture, bottom row first, as <see cref="Runtime.Render.Texture.UploadRows"/> takes it.
/// The pixels live in native memory so that loading full-HD pictures never churns the large-object heap;
/// they are freed on dispose (or, if forgotten, by the finalizer). Disposal is prompt, so no memory
/// pressure is reported: that would only bring on collections while a chapter loads.
/// </summary>
internal sealed unsafe class RgbaPixels : IDisposable
{
    private byte* _data;

    public RgbaPixels(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height * 4 > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} picture cannot be held.");
        Width = width;
        Height = height;
        _data = (byte*)NativeMemory.Alloc((nuint)Length);
    }

    public int Width { get; }
    public int Height { get; }
    public int Stride => Width * 4;
    public int Length => Stride * Height;

    /// <summary>All rows, the bottom one first.</summary>
    public Span<byte> Pixels
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data is null, this);
            return new Span<byte>(_data, Length);
        }
    }

    /// <summary>The row <paramref name="fromTop"/> rows below the top of the picture.</summary>
    public Span<byte> RowFromTop(int fromTop) => Pixels.Slice((Height - 1 - fromTop) * Stride, Stride);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~RgbaPixels() => Free();

    private void Free()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
