using System.Globalization;

namespace Vornata.Desktop;

/// <summary>Command-line options of the player.</summary>
public sealed class DesktopOptions
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Shows the fixed test picture instead of starting the application.</summary>
    public bool TestPicture { get; private set; }
    /// <summary>With a screenshot: runs until the story screen shows its first full text line, at most <see cref="Frames"/> frames.</summary>
    public bool WaitForStory { get; private set; }

    public const string Usage = """
        Usage: vornata-player [options]
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --frames N          run N frames, then exit
          --screenshot PATH   after the last frame write what the window shows as PNG (default 3 frames)
          --headless          run without a window (nothing is drawn)
          --test-picture      show the fixed test picture instead of the application
          --wait-for-story    with --screenshot: take it once the first story text is shown (--frames is the limit)
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {a} needs a value.");
            int Positive()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100_000)
                    throw new ArgumentException($"Option {a} needs a whole number from 1 to 100000, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--width": o.Width = Positive(); break;
                case "--height": o.Height = Positive(); break;
                case "--frames": o.Frames = Positive(); break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (o.ScreenshotPath.Length == 0) throw new ArgumentException("Option --screenshot needs a file path.");
                    break;
                case "--headless": o.Headless = true; break;
                case "--test-picture": o.TestPicture = true; break;
                case "--wait-for-story": o.WaitForStory = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        if (o.ScreenshotPath is not null && o.Headless) throw new ArgumentException("A screenshot needs the window; drop --headless.");
        if (o.WaitForStory && o.ScreenshotPath is null) throw new ArgumentException("--wait-for-story needs --screenshot.");
        if (o.WaitForStory && o.TestPicture) throw new ArgumentException("The test picture has no story to wait for.");
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = o.WaitForStory ? 3000 : 3;
        if (o.Headless && o.Frames == 0) o.Frames = 1;
        return o;
    }
}
