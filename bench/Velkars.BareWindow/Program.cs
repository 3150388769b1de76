using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens the game's window (the same size and flags) with nothing else loaded, shows one frame and ends, writing
// how long after its process start that frame was shown. The start-up benchmark alternates it with the game.
int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1280;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("the window could not be opened");
    return 1;
}
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
Console.WriteLine("Bare window: first frame shown " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after process start");
Raylib.CloseWindow();
return 0;
