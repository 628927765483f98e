using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Desktop.Window;

/// <summary>
/// The window as the play loop's display. While anything is under way, in the game or in the renderer's own effects,
/// it plays one game frame per display refresh and draws it. While nothing is, it draws nothing and sleeps until
/// input, a resize or a focus change, or until the script or --frames needs the next frame.
/// </summary>
internal sealed class WindowDisplay : IDisplay, IDisposable
{
    /// <summary>A longer frame (a dragged window, a stall) is played as this long, so nothing jumps across the board.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly GameSession session;
    private readonly TwofoldScene scene;
    private readonly Renderer renderer;
    private readonly WindowInput input;
    private readonly float frameSeconds;
    private readonly EventWait events;
    private readonly CancellationTokenRegistration wakeOnQuit;
    private readonly bool scripted;
    // When the frame before began, as a Stopwatch timestamp; 0 when there was a rest between.
    private long lastFrameStart;
    // Where the mouse hovers this frame, in logical screen pixels.
    private Vector2? hover;

    public WindowDisplay(GameSession session, Renderer renderer, ScriptFeed? script, X11Pointer? pointer, CancellationToken quit)
    {
        this.session = session;
        var scene = this.scene = session.Scene;
        this.renderer = renderer;
        input = new WindowInput(scene.Input, pointer);
        scripted = script != null;
        // The window's own pacing (see WindowHost's OpenWindow and ApplyPacing) is the length of a display frame.
        var target = scene.Display.targetFrameRate;
        var rate = target > 0 ? target : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        frameSeconds = 1f / (rate > 0 ? rate : 60);
        events = new EventWait(frameSeconds, input.Arrived);
        if (pointer != null) events.AlsoOn(pointer.Descriptor);
        if (script != null) script.Arrived = events.Wake;
        wakeOnQuit = quit.Register(events.Wake);
        input.PlacePointer();
    }

    public bool Closed => Raylib.WindowShouldClose();

    /// <summary>The window's place before it filled the screen.</summary>
    public WindowPlacement? Windowed { get; private set; }

    // Nothing would change: the game has nothing under way, the renderer no effect running, the script needs no
    // frame yet, and the input polled at the end of the last frame brought nothing.
    public bool Rest(ScriptPlayer player, long allowed, out long passed)
    {
        passed = 0;
        if (lastFrameStart == 0 || renderer.Animating) return false;
        allowed = IdleTime.Allowed(scene, player, allowed, frameSeconds);
        if (allowed == 0 || input.Arrived()) return false;
        var start = Stopwatch.GetTimestamp();
        var woke = events.Wait(allowed == long.MaxValue ? double.PositiveInfinity : allowed * (double)frameSeconds);
        passed = woke ? Math.Min(allowed, (long)(Stopwatch.GetElapsedTime(start).TotalSeconds / frameSeconds)) : allowed;
        IdleTime.Passed(scene, passed, frameSeconds);
        lastFrameStart = 0;
        return true;
    }

    public float BeginFrame(long frame)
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
        hover = input.Gather(frame);
        return dt;
    }

    public void EndFrame(float dt)
    {
        ApplyFullscreen();
        Raylib.BeginDrawing();
        // A script that placed the pointer is drawn with it there, as the game saw it.
        renderer.Draw(scene, session.PointerOnScreen ?? hover, dt);
        Raylib.EndDrawing();
    }

    /// <summary>Where the window is now, or, while it fills the screen, where it was before.</summary>
    public WindowPlacement Placement(bool fullscreen)
    {
        if (fullscreen && Windowed is { } w) return w with { Fullscreen = true };
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    public void Dispose()
    {
        wakeOnQuit.Dispose();
        events.Dispose();
    }

    /// <summary>The game's F11 asks the window to fill the screen, or to stop: borderless, as desktops do it now.</summary>
    private void ApplyFullscreen()
    {
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (scene.Display.fullscreen == full) return;
        if (!full) Windowed = Placement(fullscreen: false);
        Raylib.ToggleBorderlessWindowed();
    }
}
