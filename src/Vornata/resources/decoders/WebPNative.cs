using System.Reflection;
using System.Runtime.InteropServices;

namespace Vornata.Player;

/// <summary>libwebp, bound under the name "webp". Debian ships only the versioned file name.</summary>
internal static unsafe class WebPNative
{
    private const string Library = "webp";
    private static readonly string[] Candidates = ["libwebp.so.7", "libwebp.so", "libwebp.7.dylib", "libwebp.dll"];

    static WebPNative()
    {
        try { NativeLibrary.SetDllImportResolver(typeof(WebPNative).Assembly, Resolve); }
        catch (InvalidOperationException) { /* another part of this assembly installed a resolver first */ }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        foreach (var candidate in Candidates)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern byte* WebPDecodeRGBAInto(byte* data, nuint dataSize, byte* output, nuint outputSize, int outputStride);

    /// <summary>True when libwebp wrote the image into <paramref name="output"/>.</summary>
    public static bool DecodeRgbaInto(byte[] input, byte[] output, int stride)
    {
        fixed (byte* i = input)
        fixed (byte* o = output)
            return WebPDecodeRGBAInto(i, (nuint)input.Length, o, (nuint)output.Length, stride) != null;
    }
}
