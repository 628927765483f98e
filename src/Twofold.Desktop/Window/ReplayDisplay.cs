using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Session;

namespace Twofold.Desktop.Window;

/// <summary>
/// The window showing a replay: the viewer's own keys set its pace, and nothing of the mouse or the keyboard reaches
/// the replayed game, whose input comes from the replay alone. It draws every picture, its banner over the game.
/// </summary>
internal sealed class ReplayDisplay(ReplayViewer viewer, Renderer renderer, bool ownsRenderer = false) : IDisplay, IDisposable
{
    private static readonly (KeyboardKey, ViewerKey)[] Keys =
    [
        (KeyboardKey.Space, ViewerKey.Pause), (KeyboardKey.P, ViewerKey.Pause),
        (KeyboardKey.Period, ViewerKey.Step), (KeyboardKey.KpDecimal, ViewerKey.Step), (KeyboardKey.Right, ViewerKey.Step),
        (KeyboardKey.Equal, ViewerKey.Faster), (KeyboardKey.KpAdd, ViewerKey.Faster), (KeyboardKey.Up, ViewerKey.Faster),
        (KeyboardKey.Minus, ViewerKey.Slower), (KeyboardKey.KpSubtract, ViewerKey.Slower), (KeyboardKey.Down, ViewerKey.Slower),
        (KeyboardKey.Escape, ViewerKey.Leave),
    ];

    private readonly TwofoldScene scene = viewer.Session.Scene;
    // When the picture before began, as a Stopwatch timestamp; 0 before the first.
    private long last;
    private float drawDt;

    public bool Closed => viewer.Left || Raylib.WindowShouldClose();

    // Every picture is drawn: the banner and the pace are the viewer's, and a replay is watched, not left to rest.
    public bool Rest(ScriptPlayer player, long allowed, out long passed)
    {
        passed = 0;
        return false;
    }

    public int BeginFrame(long frame, out float dt)
    {
        scene.Camera.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene.ScreenWidth.Fit();
        var now = Stopwatch.GetTimestamp();
        double? since = last == 0 ? null : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) viewer.Press(Viewer((KeyboardKey)k));
        while (Raylib.GetCharPressed() != 0) { }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) viewer.Press(ViewerKey.Other);
        dt = GameSession.HeadlessFrame;
        var frames = viewer.Frames(since);
        drawDt = frames * GameSession.HeadlessFrame;
        return frames;
    }

    public void EndFrame(float dt)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene, null, drawDt, viewer.Banner());
        Raylib.EndDrawing();
    }

    // A replay that shows someone asking to watch another is not followed into it.
    public void Watch(string replay) { }

    public void Dispose()
    {
        if (ownsRenderer) renderer.Dispose();
    }

    private static ViewerKey Viewer(KeyboardKey key)
    {
        foreach (var (k, v) in Keys)
            if (k == key) return v;
        return ViewerKey.Other;
    }
}
