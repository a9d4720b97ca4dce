using Vornata.Desktop;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

using var ctx = RuntimeContext.Create(new RuntimeOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
if (options.Headless)
{
    using var headless = new HeadlessHost(ctx);
    TestPicture.Build(ctx);
    headless.RunFrames(options.Frames);
    Log.Info($"Ran {options.Frames} frame(s) headless; {headless.Recorder.Draws.Count} draw(s) recorded.");
    return 0;
}

WindowHost host;
try
{
    host = new WindowHost(ctx, new WindowOptions { Title = "Vornata", Width = options.Width, Height = options.Height });
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
using (host)
{
    TestPicture.Build(ctx);
    if (options.Frames > 0)
    {
        host.Run(options.Frames - 1);
        if (options.ScreenshotPath is not null) host.RequestScreenshot(options.ScreenshotPath);
        host.RunFrame();
        if (options.ScreenshotPath is not null && !File.Exists(options.ScreenshotPath))
        {
            Console.Error.WriteLine($"The screenshot {options.ScreenshotPath} could not be written.");
            return 1;
        }
    }
    else host.Run();
}
return 0;
