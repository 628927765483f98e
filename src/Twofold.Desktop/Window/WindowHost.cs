using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>The real window: raylib drawing, mouse, touch and keyboard, and audio.</summary>
public static class WindowHost
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;
    public const string Title = "Twofold";
    /// <summary>A longer frame (a dragged window, a stall) is played as this long, so nothing jumps across the board.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Plays in a window until it is closed, the script ends or --frames is reached; returns the exit code.</summary>
    public static int Run(Options options)
    {
        var dataDir = options.DataDir ?? Options.DefaultDataDir();
        ScriptFeed? script = null;
        if (options.Script != null)
        {
            try
            {
                script = new ScriptFeed(options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Echo($"cannot read the script {options.Script}: {e.Message}");
                return 2;
            }
        }

        var audio = new AudioBank();
        GameSession session;
        try
        {
            // The log is kept only when something will read it; a window may play for hours.
            session = GameSession.Create(dataDir, options.Seed, options.Shuffle, audio.Players,
                keepLog: options.Dump != null || options.Script != null, echo: Echo,
                config: options.Config(Echo), local: LocalServices.Shipped(repeatable: false),
                url: new SystemUrlOpener(Echo));
        }
        catch
        {
            script?.Dispose();
            throw;
        }

        using var quit = new CancellationTokenSource();
        var signals = Program.OnQuitSignal(quit.Cancel);
        Renderer? renderer = null;
        var windowOpen = false;
        try
        {
            if (DisplayCheck.Problem() is { } problem)
            {
                Echo($"cannot open a window: {problem}; --headless plays without one");
                return 1;
            }
            windowOpen = OpenWindow(options.Size);
            if (!windowOpen)
            {
                Echo("could not open a window (is there a display?)");
                return 1;
            }
            void Log(string line)
            {
                session.Log?.Log(line);
                Echo(line);
            }
            ApplyPacing(session.Scene.Display);
            audio.Open(Log);
            renderer = new Renderer(Log);

            new Loop(session, renderer, script, options.Frames ?? long.MaxValue, quit.Token).Run();

            var code = 0;
            if (options.Screenshot != null && !SaveScreenshot(session.Scene, renderer, options.Screenshot)) code = 2;
            if (options.Dump != null && !WriteDump(session, options.Dump)) code = 2;
            return code;
        }
        finally
        {
            session.Flush();
            // raylib's resources go before the window that owns their context.
            renderer?.Dispose();
            audio.Dispose();
            if (windowOpen) Raylib.CloseWindow();
            foreach (var s in signals) s.Dispose();
            script?.Dispose();
            session.Dispose();
        }
    }

    private static void Echo(string line) => Console.Error.WriteLine("twofold: " + line);

    private static bool OpenWindow((int Width, int Height)? size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var (w, h) = size ?? (DesignWidth / 2, DesignHeight / 2);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady()) return false;
        if (size == null) FitToMonitor();
        Raylib.SetWindowMinSize(240, 240);
        // Escape is the game's key (it opens menus), not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        return true;
    }

    /// <summary>The window's icon, the same picture as the menu entry's.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "twofold.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The game's display pacing. raylib waits for one refresh or none; -1 keeps the window's own target, the display's rate.</summary>
    private static void ApplyPacing(DisplaySettings pacing)
    {
        if (pacing.vSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (pacing.targetFrameRate > 0) Raylib.SetTargetFPS(pacing.targetFrameRate);
    }

    /// <summary>The design's portrait shape, as tall as the monitor comfortably allows, centred on it.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var dpi = Raylib.GetWindowScaleDPI();
        var mw = Raylib.GetMonitorWidth(monitor) / MathF.Max(dpi.X, 1);
        var mh = Raylib.GetMonitorHeight(monitor) / MathF.Max(dpi.Y, 1);
        if (mw <= 0 || mh <= 0) return;
        var h = MathF.Min(DesignHeight, mh * 0.85f);
        var w = h * DesignWidth / DesignHeight;
        if (w > mw * 0.9f)
        {
            w = mw * 0.9f;
            h = w * DesignHeight / DesignWidth;
        }
        Raylib.SetWindowSize((int)w, (int)h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)(origin.X + (mw - w) / 2), (int)(origin.Y + (mh - h) / 2));
    }

    /// <summary>Draws the final state once more and saves it; ExportImage writes where it is told, unlike TakeScreenshot.</summary>
    private static bool SaveScreenshot(TwofoldScene scene, Renderer renderer, string path)
    {
        var full = Path.GetFullPath(path);
        Raylib.BeginDrawing();
        renderer.Draw(scene, null, 0);
        // Flush the pending batch so the read sees everything drawn, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved) Echo($"cannot write the screenshot {full}");
        return saved;
    }

    private static bool WriteDump(GameSession session, string path)
    {
        try
        {
            Dump.Write(path, session.Scene, session.LogLines);
            return true;
        }
        catch (IOException e)
        {
            Echo(e.Message);
            return false;
        }
    }

    /// <summary>The keyboard's keys and the game's keys they press.</summary>
    private static readonly (KeyboardKey, Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.M, Key.M), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.U, Key.U), (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11), (KeyboardKey.H, Key.H),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Kp5, Key.Digit5),
    ];

    /// <summary>The display loop: one game frame and one drawn frame per display refresh.</summary>
    private sealed class Loop(GameSession session, Renderer renderer, ScriptFeed? script, long frameLimit, CancellationToken quit)
    {
        private readonly TwofoldScene scene = session.Scene;
        private readonly ScriptPlayer player = new(session, script);
        private int touchesBefore;
        private Vector2 lastTouch;

        public void Run()
        {
            while (!quit.IsCancellationRequested && !Raylib.WindowShouldClose() && scene.FrameCount < frameLimit)
            {
                // The camera follows the window's logical size; the mouse is reported in the same units, whatever the DPI.
                scene.Camera.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                scene.ScreenWidth.Fit();
                var dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
                var hover = GatherInput();
                if (!player.Step(dt)) return;

                Raylib.BeginDrawing();
                renderer.Draw(scene, hover, dt);
                Raylib.EndDrawing();
            }
        }

        /// <summary>Puts this frame's pointer release and keys into the scene; returns where the mouse hovers, if over the window.</summary>
        private Vector2? GatherInput()
        {
            var input = scene.Input;
            var mouse = Raylib.GetMousePosition();
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            var at = mouse;
            // A touch counts as released on the frame its last finger lifts, where that finger was.
            var touches = Raylib.GetTouchPointCount();
            if (touches > 0) lastTouch = Raylib.GetTouchPosition(0);
            if (!released && touchesBefore > 0 && touches == 0)
            {
                released = true;
                at = lastTouch;
            }
            touchesBefore = touches;
            if (released)
            {
                input.released = true;
                input.screenPosition = at;
            }

            foreach (var (key, game) in Keys)
                if (Raylib.IsKeyPressed(key)) input.Press(game);
            var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) input.Press(Key.CtrlZ);

            return Raylib.IsCursorOnScreen() ? mouse : null;
        }
    }
}
