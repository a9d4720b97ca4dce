/*
 * Connects to the X server by its own display connection and sends fake pointer, button and key
 * events through the XTest extension. The constructor opens the connection and then looks for a
 * key code with no symbols, which must exist or construction fails. Each input method ends in
 * XSync, so the server has processed its requests by the time the method returns. The window still
 * has to poll its events before a test can see the input, so callers run frames afterwards.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vornata.WindowTests.UI;

/// <summary>
/// Real pointer and keyboard events for the test window, made by the X server's test extension, so they
/// travel the same way as a person's input: server, window library, input snapshot.
/// </summary>
internal sealed partial class XInjector : IDisposable
{
    private readonly IntPtr _display;
    /// <summary>
    /// A key code that had no symbol in any column at construction; Type gives it a new symbol for
    /// each character.
    /// </summary>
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
        // X counts rows down from the top of the screen, so y is flipped: with the window at Y 100
        // and a height of 240, yFromBottom 0 gives 100 + 240 - 1 - 0 = 339, the window's last row.
        // Screen -1 means the one the pointer is on.
        XTestFakeMotionEvent(_display, -1, (int)(origin.X + x), (int)(origin.Y + h - 1 - yFromBottom), 0);
        XSync(_display, false);
    }

    /// <summary>
    /// A press holds the button down on the server until a second call with press false releases
    /// it.
    /// </summary>
    public void Button(bool press, uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, press, 0);
        XSync(_display, false);
    }

    /// <summary>One wheel notch: up (away from the user) or down.</summary>
    public void Wheel(bool up)
    {
        // X reports the wheel as buttons 4 (up) and 5 (down), and one press and release makes one
        // notch.
        var b = up ? 4u : 5u;
        Button(true, b);
        Button(false, b);
    }

    public void Key(ulong keysym, bool press)
    {
        // The result is 0 when no key of the current keyboard mapping carries the symbol.
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"No key for keysym 0x{keysym:X}.");
        XTestFakeKeyEvent(_display, code, press, 0);
        XSync(_display, false);
    }

    public const ulong Escape = 0xFF1B, Return = 0xFF0D, BackSpace = 0xFF08;

    /// <summary>Types a character by giving a spare key its symbol for the press.</summary>
    public void Type(char c)
    {
        // Latin-1 characters are their own keysyms; others are the code point with 0x01000000 set,
        // so U+3042 becomes 0x01003042.
        ulong keysym = c < 0x100 ? c : 0x01000000UL | c;
        // The symbol fills both the plain and the Shift column, so a held Shift does not change
        // the character.
        var syms = new[] { keysym, keysym };
        XChangeKeyboardMapping(_display, _spareKeycode, 2, syms, 1);
        // The new mapping must be in place on the server before the press, or the key would carry
        // its former symbol.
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
        // Reached only when each code from max down to min has at least one symbol; the finally
        // block has freed Xlib's table by then.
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
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr d, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr d, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
