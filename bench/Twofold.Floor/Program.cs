using System.Globalization;
using Raylib_cs;

// The floor for the window benchmarks: the least a raylib window costs. It opens a window with only the
// resizable and vsync flags, paces itself like the game (the monitor's rate, else 60 fps), and clears and
// presents N frames. Usage: Twofold.Floor [--frames N] [--size WxH]
var frames = 300;
int width = 540, height = 960;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames":
            frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"floor: unknown option {args[i]}");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "floor");
if (!Raylib.IsWindowReady()) return 1;
var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
Raylib.SetTargetFPS(rate > 0 ? rate : 60);
for (var n = 0; n < frames && !Raylib.WindowShouldClose(); n++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 19, 36, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
