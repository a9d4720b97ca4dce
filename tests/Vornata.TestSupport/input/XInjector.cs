using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vornata.TestSupport;

/// <summary>
/// Real pointer and keyboard events for the test window, made by the X server's test extension, so they
/// travel the same way as a person's input: server, window library, input snapshot.
/// </summary>
public sealed partial class XInjector : IDisposable
{
    private readonly IntPtr _display;
    private readonly int _spareKeycode;

    public XInjector()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("No X display to inject input into.");
        _spareKeycode = FindSpareKeycode();
    }

    /// <summary>Moves the pointer to a window position given from the bottom left, as the runtime counts.</summary>
    public void MoveTo(float x, float yFromBottom)
    {
        var origin = Raylib.GetWindowPosition();
        var h = Raylib.GetScreenHeight();
        XTestFakeMotionEvent(_display, -1, (int)(origin.X + x), (int)(origin.Y + h - 1 - yFromBottom), 0);
        XSync(_display, false);
    }

    public void Button(bool press, uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, press, 0);
        XSync(_display, false);
    }

    /// <summary>One wheel notch: up (away from the user) or down.</summary>
    public void Wheel(bool up)
    {
        var b = up ? 4u : 5u;
        Button(true, b);
        Button(false, b);
    }

    public void Key(ulong keysym, bool press)
    {
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"No key for keysym 0x{keysym:X}.");
        XTestFakeKeyEvent(_display, code, press, 0);
        XSync(_display, false);
    }

    public const ulong Escape = 0xFF1B, Return = 0xFF0D, BackSpace = 0xFF08, Space = 0x20;

    /// <summary>Asks the window under the pointer to close, as a window manager's close button does.</summary>
    public void CloseWindowUnderPointer()
    {
        var root = XDefaultRootWindow(_display);
        XQueryPointer(_display, root, out _, out var child, out _, out _, out _, out _, out _);
        if (child == 0) throw new InvalidOperationException("No window under the pointer.");
        var protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.
        var e = new byte[192];
        BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
        BitConverter.TryWriteBytes(e.AsSpan(32), child);
        BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
        BitConverter.TryWriteBytes(e.AsSpan(48), 32);
        BitConverter.TryWriteBytes(e.AsSpan(56), delete);
        XSendEvent(_display, child, false, 0, e);
        XSync(_display, false);
    }

    /// <summary>Types a character by giving a spare key its symbol for the press.</summary>
    public void Type(char c)
    {
        ulong keysym = c < 0x100 ? c : 0x01000000UL | c;
        var syms = new[] { keysym, keysym };
        XChangeKeyboardMapping(_display, _spareKeycode, 2, syms, 1);
        XSync(_display, false);
        XTestFakeKeyEvent(_display, (uint)_spareKeycode, true, 0);
        XTestFakeKeyEvent(_display, (uint)_spareKeycode, false, 0);
        XSync(_display, false);
    }

    private int FindSpareKeycode()
    {
        XDisplayKeycodes(_display, out var min, out var max);
        var count = max - min + 1;
        var map = XGetKeyboardMapping(_display, (byte)min, count, out var per);
        try
        {
            for (var code = max; code >= min; code--)
            {
                var empty = true;
                for (var k = 0; k < per; k++)
                    if (Marshal.ReadInt64(map, ((code - min) * per + k) * 8) != 0) { empty = false; break; }
                if (empty) return code;
            }
        }
        finally { XFree(map); }
        throw new InvalidOperationException("No spare key code to type with.");
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr d, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr p);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr d, ulong keysym);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayKeycodes(IntPtr d, out int min, out int max);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XGetKeyboardMapping(IntPtr d, byte first, int count, out int perCode);
    [LibraryImport("libX11.so.6")] private static partial int XChangeKeyboardMapping(IntPtr d, int first, int perCode, ulong[] syms, int count);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6")] [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr d, ulong w, out ulong root, out ulong child, out int rootX, out int rootY, out int x, out int y, out uint mask);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr d, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr d, ulong w, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] xevent);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr d, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr d, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
