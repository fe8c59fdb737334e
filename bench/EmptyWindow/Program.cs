using Raylib_cs;

// Opens a window of the game's default size, draws one frame and says how long that took from the
// process's start and how much memory it needed (see bench/startup.sh).
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "empty");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine(Desktop.StartupReport.Line());
Raylib.CloseWindow();
