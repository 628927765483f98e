using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Desktop.Window;

/// <summary>
/// The window as the play loop's display. While anything is under way, in the game or in the renderer's own effects,
/// it plays the game frames of 1/60 s that real time calls for (a script's, one per display refresh) and draws once.
/// While nothing is, it draws nothing and sleeps until input, a resize or a focus change, or until the script or
/// --frames needs the next frame.
/// </summary>
internal sealed class WindowDisplay : IDisplay, IDisposable
{
    /// <summary>A longer frame (a dragged window, a stall) is drawn as this long, so nothing jumps across the board.</summary>
    public const float MaxFrameTime = (float)FrameClock.MaxGap;

    private readonly GameSession session;
    private readonly TwofoldScene scene;
    private readonly Renderer renderer;
    private readonly WindowInput input;
    private readonly float frameSeconds;
    // The unit of a rest: a display frame under a script, whose waits count them; a game frame played by hand, which the
    // replay then waits through as frames of 1/60 s.
    private readonly float restSeconds;
    private readonly FrameClock clock = new();
    // How long the picture drawn next stands for, in seconds.
    private float drawDt;
    private readonly EventWait events;
    private readonly CancellationTokenRegistration wakeOnQuit;
    private readonly CancellationToken quit;
    private readonly bool scripted;
    // When the frame before began, as a Stopwatch timestamp; 0 when there was a rest between.
    private long lastFrameStart;
    // Where the mouse hovers this frame, in logical screen pixels.
    private Vector2? hover;

    private readonly WindowWatch? watch;

    public WindowDisplay(GameSession session, Renderer renderer, ScriptFeed? script, ISystemPointer? pointer, WindowWatch? watch, CancellationToken quit)
    {
        this.watch = watch;
        this.session = session;
        var scene = this.scene = session.Scene;
        this.renderer = renderer;
        input = new WindowInput(scene.Input, pointer, at => scene.ButtonAt(scene.Camera.ScreenToWorld(Layout.ToGameScreen(scene, at))), () => scene.Opening);
        scripted = script != null;
        // The window's own pacing (see WindowHost's OpenWindow) is the length of a display frame.
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        frameSeconds = 1f / (rate > 0 ? rate : 60);
        restSeconds = scripted ? frameSeconds : GameSession.HeadlessFrame;
        events = new EventWait(frameSeconds, input.Arrived);
        if (pointer is X11Pointer x11) events.AlsoOn(x11.Descriptor);
        if (watch != null) events.AlsoOn(watch.Descriptor);
        if (script != null) script.Arrived = events.Wake;
        wakeOnQuit = quit.Register(events.Wake);
        this.quit = quit;
        input.PlacePointer();
    }

    /// <summary>Closed by the player, or destroyed from outside: asked before each frame, once the server has said
    /// all it has, so that no frame reaches for a window that is gone.</summary>
    public bool Closed => Raylib.WindowShouldClose() || watch?.GoneNow() == true;

    /// <summary>The window was destroyed from outside: nothing more is drawn, and it is no longer there to be asked anything.</summary>
    public bool Gone => watch?.Gone == true;

    /// <summary>The window's place before it filled the screen.</summary>
    public WindowPlacement? Windowed { get; private set; }

    // Nothing would change: the game has nothing under way, the renderer no effect running, the script needs no
    // frame yet, and the input polled at the end of the last frame brought nothing.
    public bool Rest(ScriptPlayer player, long allowed, out long passed)
    {
        passed = 0;
        if (lastFrameStart == 0 || renderer.Animating) return false;
        allowed = IdleTime.Allowed(scene, player, allowed, restSeconds);
        if (allowed == 0 || input.Arrived()) return false;
        var start = Stopwatch.GetTimestamp();
        var woke = events.Wait(allowed == long.MaxValue ? double.PositiveInfinity : allowed * (double)restSeconds);
        passed = woke ? Math.Min(allowed, (long)(Stopwatch.GetElapsedTime(start).TotalSeconds / restSeconds)) : allowed;
        IdleTime.Passed(scene, passed, restSeconds);
        lastFrameStart = 0;
        return true;
    }

    public int BeginFrame(long frame, out float dt)
    {
        // The camera follows the window's logical size; the mouse is reported in the same units, whatever the DPI.
        scene.Camera.screenSize = WindowHost.LogicalSize();
        scene.ScreenWidth.Fit();
        var now = Stopwatch.GetTimestamp();
        var afterRest = lastFrameStart == 0;
        var since = afterRest ? frameSeconds : MathF.Min((float)Stopwatch.GetElapsedTime(lastFrameStart, now).TotalSeconds, MaxFrameTime);
        lastFrameStart = now;
        hover = input.Gather(frame);
        // A wide window draws some of the game elsewhere: the game hears of a point where it has what is drawn there.
        if (scene.ScreenWidth.landscape)
        {
            var given = scene.Input;
            if (given.released) given.screenPosition = Layout.ToGameScreen(scene, given.screenPosition);
            if (given.pointer is { } p) given.pointer = Layout.ToGameScreen(scene, p);
            if (hover is { } h) hover = Layout.ToGameScreen(scene, h);
        }
        session.Hover = hover;
        // Every game frame is 1/60 s, as headless, so that a script and the replay of a game played by hand play the
        // same game again. A script plays one a refresh; play by hand as many as real time calls for.
        dt = GameSession.HeadlessFrame;
        drawDt = scripted ? dt : since;
        // A script keeps its pace whatever the preferences, so that its waits mean what they say.
        // Reduce motion moves the blocks at least twice as fast.
        var prefs = scene.Preferences;
        return scripted ? 1 : clock.Next(afterRest ? null : since, scene.Input.Any, prefs.reduceMotion ? Math.Max(2, prefs.speed) : prefs.speed);
    }

    public void EndFrame(float dt)
    {
        ApplyFullscreen();
        Raylib.BeginDrawing();
        // A script that placed the pointer is drawn with it there, as the game saw it.
        renderer.Draw(scene, session.PointerOnScreen ?? hover, drawDt);
        Raylib.EndDrawing();
    }

    /// <summary>Shows a replay the game asked to watch in this window, returning when the viewer leaves it; without it
    /// (or under a script, which cannot work the viewer's keys) the replay is played at once and its verdict logged.</summary>
    public Action<string>? ShowReplay { get; init; }

    public void Watch(string replay)
    {
        if (scripted || ShowReplay == null)
        {
            session.Log?.Log(ReplayRun.Answer(replay, quit));
            return;
        }
        ShowReplay(replay);
        // The time spent watching is not time the game catches up on, and the viewer's keys and clicks are not its.
        lastFrameStart = 0;
        input.Forget();
    }

    /// <summary>Where the window is now, or, while it fills the screen, where it was before.</summary>
    public WindowPlacement Placement(bool fullscreen)
    {
        if (fullscreen && Windowed is { } w) return w with { Fullscreen = true };
        // A window that is gone is where it last stood.
        var (x, y) = Gone && watch!.Position is { } last ? last : ((int)Raylib.GetWindowPosition().X, (int)Raylib.GetWindowPosition().Y);
        // In pixels, as the window system sizes windows: on a scaled display the logical size would come back smaller.
        return new WindowPlacement(x, y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), fullscreen);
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
