using Raylib_cs;

// Opens a window, draws one frame and says so the way the player's start-up marks do, then closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(0, 0, 0, 255));
Raylib.EndDrawing();
long rss = 0, hwm = 0;
foreach (var line in File.ReadLines("/proc/self/status"))
{
    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB"));
    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB"));
}
Console.Out.WriteLine($"startup-mark first-frame rss-kb={rss} hwm-kb={hwm}");
Console.Out.Flush();
Raylib.CloseWindow();
