using System.Globalization;
using System.Runtime.InteropServices;

// Answers the questions of a first start as a reader would, by real pointer clicks on the X display, while the
// player runs in a 1280 x 720 window at the screen's origin: OK under the offered language, then the first
// season, whose point is also OK of the name question. Each point lies on empty dialog space in the other
// screens, so clicking them in turn is safe whichever is up; on the story screen a click is a tap.
// Runs until the given process ends.
//   first-start PID
if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
{
    Console.Error.WriteLine("Usage: first-start PID");
    return 2;
}
var display = X.XOpenDisplay(null);
if (display == IntPtr.Zero)
{
    Console.Error.WriteLine("No X display.");
    return 1;
}
(int X, int Y)[] points = [(640, 564), (532, 500)];
for (var i = 0; ProcessAlive(pid); i++)
{
    Thread.Sleep(1500);
    var (x, y) = points[i % points.Length];
    X.XTestFakeMotionEvent(display, -1, x, y, 0);
    X.XSync(display, false);
    Thread.Sleep(100);
    X.XTestFakeButtonEvent(display, 1, true, 0);
    X.XSync(display, false);
    Thread.Sleep(100);
    X.XTestFakeButtonEvent(display, 1, false, 0);
    X.XSync(display, false);
}
X.XCloseDisplay(display);
return 0;

static bool ProcessAlive(int pid)
{
    try
    {
        using var p = System.Diagnostics.Process.GetProcessById(pid);
        return !p.HasExited;
    }
    catch (ArgumentException)
    {
        return false;
    }
}

internal static partial class X
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
