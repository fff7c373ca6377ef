using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's window: the window library at its plainest, a window of the given size that
// clears itself 60 times a second, paced by the library itself. It says when its first frame was shown,
// counted from the start of the process as the game counts its own, and runs for the given seconds.
var width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10;
var processStart = Process.GetCurrentProcess().StartTime;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Bare window");
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
var first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(108, 203, 95, 255));
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {(DateTime.Now - processStart).TotalMilliseconds:0} ms after the process started."));
    }
}
Raylib.CloseWindow();
