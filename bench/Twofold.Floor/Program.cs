using System.Globalization;
using Raylib_cs;

// The floor for the window benchmarks: the least a raylib window costs. It opens a window with only the
// resizable and vsync flags, paces itself like the game (the monitor's rate, else 60 fps), and clears and
// presents N frames. With --rect it also draws one small rectangle a frame: under a software renderer that alone
// compiles a shader, which a window that only clears never does. Usage: Twofold.Floor [--frames N] [--size WxH] [--rect]
var frames = 300;
int width = 540, height = 960;
var rect = false;
for (var i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--rect")
    {
        rect = true;
        i--;
        continue;
    }
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"floor: {args[i]} needs a value");
        return 2;
    }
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
    if (rect) Raylib.DrawRectangle(10, 10, 50, 50, new Color(240, 180, 60, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
