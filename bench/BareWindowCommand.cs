using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The yardstick for whole-process figures: a bare Raylib window opened the way the game opens its own (resizable,
/// high-DPI, vsync, 60 frames a second) that only clears itself, for a number of frames.
/// <c>bare-window FRAMES [WxH]</c>; it prints how long after the start of the process its first frame was shown, as
/// the game logs its own.
/// </summary>
public static class BareWindowCommand
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 900;
        var (width, height) = (540, 960);
        if (args.Length > 1 && args[1].Split('x') is [var w, var h])
            (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare window");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 44, 60, 255));
            Raylib.EndDrawing();
            if (i == 0)
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {ms:F0} ms after start."));
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
