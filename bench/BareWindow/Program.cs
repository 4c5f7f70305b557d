using System.Diagnostics;
using Raylib_cs;

// Opens a 540 × 960 window, draws one rectangle, reports how long after the process started that frame
// was drawn (the same measure the game logs), and quits.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(30, 28, 60, 255));
Raylib.DrawRectangle(170, 380, 200, 200, new Color(255, 170, 60, 255));
Raylib.EndDrawing();
Console.Error.WriteLine($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
Raylib.CloseWindow();
