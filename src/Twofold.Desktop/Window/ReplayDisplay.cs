using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Session;

namespace Twofold.Desktop.Window;

/// <summary>
/// The window showing a replay: the viewer's own keys set its pace, and nothing of the mouse or the keyboard reaches
/// the replayed game, whose input comes from the replay alone. It draws its banner over the game, every picture while
/// the replay plays, and rests while it stands still.
/// </summary>
internal sealed class ReplayDisplay(ReplayViewer viewer, Renderer renderer, bool ownsRenderer = false, WindowWatch? watch = null) : IDisplay, IDisposable
{
    private static readonly (KeyboardKey, ViewerKey)[] Keys =
    [
        (KeyboardKey.Space, ViewerKey.Pause), (KeyboardKey.P, ViewerKey.Pause),
        (KeyboardKey.Period, ViewerKey.Step), (KeyboardKey.KpDecimal, ViewerKey.Step), (KeyboardKey.Right, ViewerKey.Step),
        (KeyboardKey.Equal, ViewerKey.Faster), (KeyboardKey.KpAdd, ViewerKey.Faster), (KeyboardKey.Up, ViewerKey.Faster),
        (KeyboardKey.Minus, ViewerKey.Slower), (KeyboardKey.KpSubtract, ViewerKey.Slower), (KeyboardKey.Down, ViewerKey.Slower),
        (KeyboardKey.Escape, ViewerKey.Leave),
        (KeyboardKey.PageUp, ViewerKey.Back10), (KeyboardKey.PageDown, ViewerKey.Forward10),
        (KeyboardKey.Home, ViewerKey.First), (KeyboardKey.End, ViewerKey.Last),
    ];

    /// <summary>A rest ends at least this often, so that a quit asked meanwhile is seen.</summary>
    private const double MaxRestSeconds = 0.25;

    // A seek back plays the replay again in a game of its own.
    private TwofoldScene Scene => viewer.Session.Scene;
    // When the picture before began, as a Stopwatch timestamp; 0 before the first and after a rest.
    private long last;
    private float drawDt;
    // The picture on screen is the still one: the viewer paused, or at its end with nothing moving.
    private bool drawnStill;
    private bool wasFocused;
    // Keys that arrived during a rest, taken from raylib's queue before its next poll empties it.
    private readonly Queue<KeyboardKey> arrived = new();
    private EventWait? events;

    public bool Closed => viewer.Left || Raylib.WindowShouldClose() || watch?.GoneNow() == true;

    /// <summary>The window was destroyed from outside.</summary>
    public bool Gone => watch?.Gone == true;

    // While the viewer stands still and its picture is drawn, the window sleeps until a key, a click, a resize or a
    // change of focus; otherwise every picture is drawn at the viewer's pace.
    public bool Rest(ScriptPlayer player, long allowed, out long passed)
    {
        passed = 0;
        // Paused, an effect stands still with the game; at the end it plays out first.
        if (!drawnStill || !viewer.Still || (renderer.Animating && !viewer.Paused) || Arrived()) return false;
        if (events == null)
        {
            events = new EventWait(GameSession.HeadlessFrame, Arrived);
            if (watch != null) events.AlsoOn(watch.Descriptor);
        }
        var start = Stopwatch.GetTimestamp();
        events.Wait(Math.Min(MaxRestSeconds, allowed * (double)GameSession.HeadlessFrame));
        passed = Math.Clamp((long)(Stopwatch.GetElapsedTime(start).TotalSeconds / GameSession.HeadlessFrame), 1, allowed);
        last = 0;
        return true;
    }

    private bool Arrived()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) arrived.Enqueue((KeyboardKey)k);
        var focused = Raylib.IsWindowFocused();
        var changed = focused != wasFocused;
        wasFocused = focused;
        return arrived.Count > 0 || changed || Raylib.IsWindowResized()
            || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    public int BeginFrame(long frame, out float dt)
    {
        Scene.Camera.screenSize = WindowHost.LogicalSize();
        Scene.ScreenWidth.Fit();
        var now = Stopwatch.GetTimestamp();
        double? since = last == 0 ? null : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        while (arrived.TryDequeue(out var key)) viewer.Press(Viewer(key));
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) viewer.Press(Viewer((KeyboardKey)k));
        while (Raylib.GetCharPressed() != 0) { }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) viewer.Press(ViewerKey.Other);
        dt = GameSession.HeadlessFrame;
        var frames = viewer.Frames(since);
        // At the end the game's movement and the drawers' effects go on at the viewer's pace, with no replay frame.
        drawDt = viewer.Over ? (float)Math.Min(since ?? GameSession.HeadlessFrame, FrameClock.MaxGap) * viewer.Speed : frames * GameSession.HeadlessFrame;
        return frames;
    }

    public void EndFrame(float dt)
    {
        Raylib.BeginDrawing();
        renderer.Draw(Scene, null, drawDt, viewer.Banner(), viewer.OverCard());
        Raylib.EndDrawing();
        drawnStill = viewer.Still;
    }

    // A replay that shows someone asking to watch another is not followed into it.
    public void Watch(string replay) { }

    public void Dispose()
    {
        events?.Dispose();
        if (ownsRenderer) renderer.Dispose();
    }

    private static ViewerKey Viewer(KeyboardKey key)
    {
        foreach (var (k, v) in Keys)
            if (k == key) return v;
        return ViewerKey.Other;
    }
}
