using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Cli;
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
                keepLog: options.Dump != null || options.Script != null, echo: Echo);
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
            audio.Open(Log);
            renderer = new Renderer(Log);

            var loop = new Loop(session, renderer, script, options.Frames ?? long.MaxValue, quit.Token);
            loop.Run();
            // Scripted and timed runs say how much they drew, so that resting can be seen from outside.
            if (options.Script != null || options.Frames != null) Echo($"drew {loop.Drawn} frames in {loop.Frames} frames of display time");

            var code = 0;
            if (options.Screenshot != null && !SaveScreenshot(session.Scene, renderer, options.Screenshot)) code = 1;
            if (options.Dump != null && !WriteDump(session, options.Dump)) code = 1;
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        var (w, h) = size ?? (DesignWidth / 2, DesignHeight / 2);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady()) return false;
        if (size == null) FitToMonitor();
        Raylib.SetWindowMinSize(240, 240);
        // Escape is the game's key (it opens menus), not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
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
    private static bool SaveScreenshot(Scene scene, Renderer renderer, string path)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Echo($"cannot write the dump {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The display loop. While anything is under way, in the game or in the renderer's own effects, it runs one game
    /// frame per display refresh and draws it. While nothing is, it draws nothing and sleeps until input, a resize or a
    /// focus change, or until the script or --frames needs the next frame. Display time is counted in frames, drawn or
    /// not, so --frames and a script's waits last as long as they would with every frame drawn.
    /// </summary>
    private sealed class Loop
    {
        private readonly Scene scene;
        private readonly Renderer renderer;
        private readonly ScriptPlayer player;
        private readonly long frameLimit;
        private readonly CancellationToken quit;
        private readonly float frameSeconds;
        private readonly EventWait events;
        private readonly CancellationTokenRegistration wakeOnQuit;
        private int touchesBefore;
        private Vector2 lastTouch;
        private bool wasFocused, wasOnScreen;
        // When the frame before began, as a Stopwatch timestamp; 0 when there was a rest between.
        private long lastFrameStart;

        public Loop(GameSession session, Renderer renderer, ScriptFeed? script, long frameLimit, CancellationToken quit)
        {
            scene = session.Scene;
            this.renderer = renderer;
            player = new ScriptPlayer(session, script);
            this.frameLimit = frameLimit;
            this.quit = quit;
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            frameSeconds = 1f / (rate > 0 ? rate : 60);
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
            events = new EventWait(frameSeconds, InputArrived);
            if (script != null) script.Arrived = events.Wake;
            wakeOnQuit = quit.Register(events.Wake);
        }

        /// <summary>Display time so far, in frames: those drawn and those that passed while the window rested.</summary>
        public long Frames { get; private set; }
        /// <summary>Frames drawn so far.</summary>
        public long Drawn { get; private set; }

        public void Run()
        {
            try
            {
                while (!quit.IsCancellationRequested && !Raylib.WindowShouldClose() && Frames < frameLimit)
                {
                    if (lastFrameStart != 0 && MayRest())
                    {
                        Rest();
                        continue;
                    }
                    if (!DrawFrame()) return;
                }
            }
            finally
            {
                wakeOnQuit.Dispose();
                events.Dispose();
            }
        }

        /// <summary>One game frame and its picture; false, with neither, once the script has ended.</summary>
        private bool DrawFrame()
        {
            // The camera follows the window's logical size; the mouse is reported in the same units, whatever the DPI.
            scene.Camera.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            scene.Camera.FitDesign();
            // The first frame after a rest plays as one display frame: the time slept is not time the game must catch up on.
            var now = Stopwatch.GetTimestamp();
            var dt = lastFrameStart == 0 ? frameSeconds : MathF.Min((float)Stopwatch.GetElapsedTime(lastFrameStart, now).TotalSeconds, MaxFrameTime);
            lastFrameStart = now;
            var hover = GatherInput();
            if (!player.Step(dt)) return false;

            Raylib.BeginDrawing();
            renderer.Draw(scene, hover, dt);
            Raylib.EndDrawing();
            Frames++;
            Drawn++;
            return true;
        }

        // Nothing would change: the game has nothing under way, the renderer no effect running, the script needs no
        // frame yet, and the input polled at the end of the last frame brought nothing.
        private bool MayRest() =>
            !scene.Playfield.Underway() && !renderer.Animating && player.RestFrames() > 0 && !InputArrived();

        private void Rest()
        {
            var allowed = Math.Min(player.RestFrames(), frameLimit - Frames);
            var start = Stopwatch.GetTimestamp();
            var woke = events.Wait(allowed == long.MaxValue ? double.PositiveInfinity : allowed * (double)frameSeconds);
            var passed = woke ? Math.Min(allowed, (long)(Stopwatch.GetElapsedTime(start).TotalSeconds / frameSeconds)) : allowed;
            Frames += passed;
            player.Rested(passed);
            lastFrameStart = 0;
        }

        /// <summary>Whether the input polled last brought anything the game or the picture may answer: the pointer, a key, a resize, focus.</summary>
        private bool InputArrived()
        {
            bool focused = Raylib.IsWindowFocused(), onScreen = Raylib.IsCursorOnScreen();
            var changed = focused != wasFocused || onScreen != wasOnScreen;
            wasFocused = focused;
            wasOnScreen = onScreen;
            return changed
                || Raylib.IsWindowResized()
                || Raylib.GetMouseDelta() != Vector2.Zero
                || Raylib.IsMouseButtonPressed(MouseButton.Left)
                || Raylib.IsMouseButtonReleased(MouseButton.Left)
                || Raylib.GetTouchPointCount() != touchesBefore
                || Raylib.GetKeyPressed() != 0;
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

            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Press(Key.Enter);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Press(Key.Escape);
            if (Raylib.IsKeyPressed(KeyboardKey.Space)) input.Press(Key.Space);
            if (Raylib.IsKeyPressed(KeyboardKey.M)) input.Press(Key.M);
            if (Raylib.IsKeyPressed(KeyboardKey.Left)) input.Press(Key.Left);
            if (Raylib.IsKeyPressed(KeyboardKey.Right)) input.Press(Key.Right);

            return Raylib.IsCursorOnScreen() ? mouse : null;
        }
    }
}
