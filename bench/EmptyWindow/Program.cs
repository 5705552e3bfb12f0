using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs.Raylib;

// Opens a window, draws one cleared frame, prints the milliseconds from the process's start to that
// frame (as the game logs its own first frame) and closes. The game's windows start hidden and are shown
// once placed; this one opens as a plain window does.
//   EmptyWindow [WIDTH HEIGHT] [--stay SECONDS]
// --stay keeps drawing empty frames at 60 a second for that long, for a long run to hold the game's
// memory against (the soak samples this window's beside the game's).
int width = args.Length >= 2 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var w) ? w : 1280;
int height = args.Length >= 2 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var h) ? h : 720;
RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
RL.InitWindow(width, height, "EmptyWindow");
RL.BeginDrawing();
RL.ClearBackground(Raylib_cs.Color.Black);
RL.EndDrawing();
double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT start.empty {ms:F1}"));
int stay = Array.IndexOf(args, "--stay") is int at && at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var s) ? s : 0;
if (stay > 0)
{
    RL.SetTargetFPS(60);
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < stay && !RL.WindowShouldClose())
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
    }
}
RL.CloseWindow();
return 0;
