using System.Diagnostics;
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
        // Before the game starts: its start-up takes the data directory and may write to it (help.json at a first start).
        if (DisplayCheck.Problem() is { } problem)
        {
            Echo($"cannot open a window: {problem}; --headless plays without one");
            return 1;
        }
        var dataDir = options.DataDir ?? Options.DefaultDataDir();
        ScriptFeed? script = null;
        if (options.Script != null)
        {
            try
            {
                script = new ScriptFeed(options.Script);
            }
            catch (ShownException e)
            {
                Echo(e.Message);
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
        X11Pointer? pointer = null;
        var windowOpen = false;
        try
        {
            windowOpen = OpenWindow(options.Size);
            if (!windowOpen)
            {
                Echo("could not open a window (is there a display?)");
                return 1;
            }
            // At once: a click in the window while the game still sets itself up must not be lost.
            pointer = X11Pointer.Open();
            void Log(string line)
            {
                session.Log?.Log(line);
                Echo(line);
            }
            ApplyPacing(session.Scene.Display);
            audio.Open(Log);
            session.Scene.Sound.noDevice = !audio.DeviceOpen;
            renderer = new Renderer(Log);

            // A window played by hand opens where it was left; scripted and timed runs open as they are told.
            var byHand = options.Script == null && options.Frames == null;
            if (byHand && options.Size == null && WindowPlacement.Load(dataDir, Echo, session.WritesFiles) is { } placed && OnAMonitor(placed))
            {
                Raylib.SetWindowSize(placed.Width, placed.Height);
                Raylib.SetWindowPosition(placed.X, placed.Y);
                session.Scene.Display.fullscreen = placed.Fullscreen;
            }
            var loop = new Loop(session, renderer, script, options.Frames ?? long.MaxValue, quit.Token, pointer);
            loop.Run();
            if (byHand && session.WritesFiles) loop.Placement(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)).Save(dataDir, Echo);
            // Scripted and timed runs say how much they drew, so that resting can be seen from outside.
            if (options.Script != null || options.Frames != null) Echo($"drew {loop.Drawn} frames in {loop.Frames} frames of display time");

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
            pointer?.Dispose();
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
        SetIcon();
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        return true;
    }

    /// <summary>Whether a kept placement still lies on a monitor, which may have been unplugged since.</summary>
    private static bool OnAMonitor(WindowPlacement p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (p.X + p.Width / 2 >= at.X && p.X + p.Width / 2 < at.X + Raylib.GetMonitorWidth(m)
                && p.Y + p.Height / 2 >= at.Y && p.Y + p.Height / 2 < at.Y + Raylib.GetMonitorHeight(m))
                return true;
        }
        return false;
    }

    /// <summary>The window's icon, the same picture as the menu entry's.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "twofold.png");
        if (!PlainFiles.IsRegular(path, Renderer.MaxAssetBytes)) return;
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

    /// <summary>Draws the final state once more and saves it as a PNG, written as a dump is: whole, through a link,
    /// never over anything but a file, and with the reason when it cannot be.</summary>
    private static unsafe bool SaveScreenshot(TwofoldScene scene, Renderer renderer, string path)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene, null, 0);
        // Flush the pending batch so the read sees everything drawn, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        byte[]? png = null;
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data != null)
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
        }
        Raylib.UnloadImage(image);
        try
        {
            if (png == null) throw new ShownException($"cannot write the screenshot {Shown.Path(path)}: the picture could not be made into a PNG");
            PlainFiles.WriteWhole("the screenshot", path, png);
            return true;
        }
        catch (ShownException e)
        {
            Echo(e.Message);
            return false;
        }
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
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.B, Key.B),
    ];

    /// <summary>
    /// The display loop. While anything is under way, in the game or in the renderer's own effects, it runs one game
    /// frame per display refresh and draws it. While nothing is, it draws nothing and sleeps until input, a resize or a
    /// focus change, or until the script or --frames needs the next frame. Display time is counted in frames, drawn or
    /// not, so --frames and a script's waits last as long as they would with every frame drawn.
    /// </summary>
    private sealed class Loop
    {
        private readonly TwofoldScene scene;
        private readonly Renderer renderer;
        private readonly ScriptPlayer player;
        private readonly long frameLimit;
        private readonly CancellationToken quit;
        private readonly float frameSeconds;
        private readonly EventWait events;
        private readonly CancellationTokenRegistration wakeOnQuit;
        private readonly bool scripted;
        // The server's own view of the pointer: releases raylib's once-a-frame state misses, and where it is at start.
        private readonly X11Pointer? pointer;
        // The primary button was seen held since its last release, so raylib will report that release itself.
        private bool sawDown;
        private long lastRelease = -100;
        private int touchesBefore;
        private Vector2 lastTouch;
        private bool wasFocused, wasOnScreen;
        // When the frame before began, as a Stopwatch timestamp; 0 when there was a rest between.
        private long lastFrameStart;

        public Loop(GameSession session, Renderer renderer, ScriptFeed? script, long frameLimit, CancellationToken quit, X11Pointer? pointer)
        {
            this.pointer = pointer;
            scene = session.Scene;
            this.renderer = renderer;
            player = new ScriptPlayer(session, script);
            scripted = script != null;
            this.frameLimit = frameLimit;
            this.quit = quit;
            // The window's own pacing (see OpenWindow and ApplyPacing) is the length of a display frame.
            var target = scene.Display.targetFrameRate;
            var rate = target > 0 ? target : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            frameSeconds = 1f / (rate > 0 ? rate : 60);
            events = new EventWait(frameSeconds, InputArrived);
            if (pointer != null) events.AlsoOn(pointer.Descriptor);
            if (script != null) script.Arrived = events.Wake;
            wakeOnQuit = quit.Register(events.Wake);
        }

        /// <summary>Display time so far, in frames: those drawn and those that passed while the window rested.</summary>
        public long Frames { get; private set; }
        /// <summary>Frames drawn so far.</summary>
        public long Drawn { get; private set; }

        public void Run()
        {
            PlacePointer();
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
            scene.ScreenWidth.Fit();
            // The first frame after a rest plays as one display frame: the time slept is not time the game must catch up on.
            var now = Stopwatch.GetTimestamp();
            // A script plays frames of exactly 1/60 s, as it does headless, so the same seed and script play the same game.
            var dt = scripted ? GameSession.HeadlessFrame
                : lastFrameStart == 0 ? frameSeconds : MathF.Min((float)Stopwatch.GetElapsedTime(lastFrameStart, now).TotalSeconds, MaxFrameTime);
            lastFrameStart = now;
            var hover = GatherInput();
            if (!player.Step(dt)) return false;
            ApplyFullscreen();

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
            !scene.Underway() && !renderer.Animating && player.RestFrames() > 0 && !InputArrived();

        private void Rest()
        {
            var allowed = Math.Min(player.RestFrames(), frameLimit - Frames);
            // An outside service may change on a timer of its own (the banner's tip): the rest ends when it is due.
            var due = scene.Services.NextChangeDue();
            if (float.IsFinite(due)) allowed = Math.Min(allowed, Math.Max(1, (long)Math.Ceiling(due / frameSeconds)));
            var start = Stopwatch.GetTimestamp();
            var woke = events.Wait(allowed == long.MaxValue ? double.PositiveInfinity : allowed * (double)frameSeconds);
            var passed = woke ? Math.Min(allowed, (long)(Stopwatch.GetElapsedTime(start).TotalSeconds / frameSeconds)) : allowed;
            Frames += passed;
            player.Rested(passed);
            scene.Services.Rested(passed * frameSeconds);
            lastFrameStart = 0;
        }

        /// <summary>raylib knows the pointer only from its first motion; tell it where the pointer already is.</summary>
        private void PlacePointer()
        {
            if (PointerInWindow() is { } at) Raylib.SetMousePosition((int)at.X, (int)at.Y);
        }

        /// <summary>Where the server says the pointer is, in the window's own units, when it is over the window.</summary>
        private Vector2? PointerInWindow()
        {
            if (pointer?.Position() is not var (x, y)) return null;
            var window = Raylib.GetWindowPosition();
            var local = new Vector2(x - window.X, y - window.Y);
            return local.X >= 0 && local.Y >= 0 && local.X < Raylib.GetScreenWidth() && local.Y < Raylib.GetScreenHeight() ? local : null;
        }

        /// <summary>The game's F11 asks the window to fill the screen, or to stop: borderless, as desktops do it now.</summary>
        private void ApplyFullscreen()
        {
            var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (scene.Display.fullscreen == full) return;
            if (!full) Windowed = Placement(fullscreen: false);
            Raylib.ToggleBorderlessWindowed();
        }

        /// <summary>Where the window is now, or, while it fills the screen, where it was before.</summary>
        public WindowPlacement Placement(bool fullscreen)
        {
            if (fullscreen && Windowed is { } w) return w with { Fullscreen = true };
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
        }

        /// <summary>The window's place before it filled the screen.</summary>
        public WindowPlacement? Windowed { get; set; }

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
                || Raylib.GetKeyPressed() != 0
                || pointer?.Pending == true;
        }

        /// <summary>Puts this frame's pointer release and keys into the scene; returns where the mouse hovers, if over the window.</summary>
        private Vector2? GatherInput()
        {
            var input = scene.Input;
            var mouse = Raylib.GetMousePosition();
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (Raylib.IsMouseButtonDown(MouseButton.Left)) sawDown = true;
            if (released)
            {
                sawDown = false;
                lastRelease = Frames;
            }
            var at = mouse;
            // A release the server saw whose press raylib never did: a click shorter than a frame, where the server
            // says the pointer is. One raylib reported a frame or two ago, or will report, is the same click.
            if ((pointer?.TakeReleases() ?? 0) > 0 && !released && !sawDown && Frames - lastRelease > 2 && PointerInWindow() is { } quick)
            {
                released = true;
                at = quick;
            }
            // A touch counts as released on the frame its last finger lifts, where that finger was.
            var touches = Raylib.GetTouchPointCount();
            if (touches > 0) lastTouch = Raylib.GetTouchPosition(0);
            var byTouch = touchesBefore > 0 && touches == 0;
            if (!released && byTouch)
            {
                released = true;
                at = lastTouch;
            }
            touchesBefore = touches;
            if (released)
            {
                input.released = true;
                input.screenPosition = at;
                input.touch = byTouch;
            }

            var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            // A letter held with Ctrl is a Ctrl key of its own, never the letter's.
            foreach (var (key, game) in Keys)
                if (Raylib.IsKeyPressed(key) && !(ctrl && game is Key.D or Key.S or Key.B or Key.M or Key.U or Key.H)) input.Press(game);
            if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) input.Press(Key.CtrlZ);
            if (ctrl && Raylib.IsKeyPressed(KeyboardKey.N)) input.Press(Key.CtrlN);
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.Press(shift ? Key.ShiftTab : Key.Tab);

            return Raylib.IsCursorOnScreen() ? mouse : null;
        }
    }
}
