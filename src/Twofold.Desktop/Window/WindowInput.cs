using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The window's input, put into the scene once a frame: the pointer's release (a click of any length, or the last
/// finger of a touch lifting) and the keys. The system's own view of the pointer (<see cref="ISystemPointer"/>: the X
/// server, Windows' messages, macOS's window server) adds the releases that raylib's once-a-frame state misses, and where
/// the pointer is at start; raylib's queue of pressed keys adds the key taps that fall between two frames. Keys go to the game one a frame, in the order they were typed, and
/// wait while something the player asked for opens (<paramref name="opening"/>), so that keys typed ahead reach it.
/// </summary>
internal sealed class WindowInput(FrameInput input, ISystemPointer? pointer, Func<Vector2, Button?>? buttonAt = null, Func<bool>? opening = null)
{
    /// <summary>Keys wait no longer than this for what opens, in frames of display time, whatever holds it.</summary>
    public const int MostHeld = 30;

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
        (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.B, Key.B), (KeyboardKey.T, Key.T),
    ];

    /// <summary>The keys that make a Ctrl chord: on macOS Cmd does, as there everywhere, and Ctrl still does.</summary>
    private static readonly KeyboardKey[] CtrlKeys = OperatingSystem.IsMacOS()
        ? [KeyboardKey.LeftSuper, KeyboardKey.RightSuper, KeyboardKey.LeftControl, KeyboardKey.RightControl]
        : [KeyboardKey.LeftControl, KeyboardKey.RightControl];

    // The primary button was seen held since its last release, so raylib will report that release itself.
    private bool sawDown;
    private long lastRelease = -100;
    private int touchesBefore;
    private Vector2 lastTouch;
    // Where the server's pointer was at the last frame, on the screen.
    private (int X, int Y)? lastRoot;
    private bool wasFocused, wasOnScreen;

    // The keys raylib queued as pressed, in order, taken out of its queue before the next poll empties it; with
    // whether a Ctrl or a Shift key came before them in the same batch: a chord typed whole between two frames, whose
    // modifier is up again by the frame that reads it.
    private readonly List<(KeyboardKey Key, bool AfterCtrl, bool AfterShift)> queued = new();
    // The game's keys typed and not yet given to the game, oldest first, and since when the first has waited.
    private readonly Queue<Key> typed = new();
    private long heldFrom = -1;
    // Ctrl was down at the last frame: a chord split across two frames' input has its Ctrl up by the second.
    private bool ctrlBefore;
    // Frames in a row at which the server had the primary button held and raylib did not: one may be a quick click
    // that raylib reads at the next poll, two are a press made elsewhere.
    private int heldUnseen;
    // raylib saw the primary button go down, over this button (or none), and it has not come up since.
    private bool pressSeen;
    private Button? pressedOn;

    /// <summary>raylib knows the pointer only from its first motion; tell it where the pointer already is, in the
    /// server's pixels, which it scales as it does the pointer's motions.</summary>
    public void PlacePointer()
    {
        if (PointerInWindow() is { } at) Raylib.SetMousePosition((int)at.X, (int)at.Y);
    }

    /// <summary>Whether the input polled last brought anything the game or the picture may answer: the pointer, a key, a resize, focus.</summary>
    public bool Arrived()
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
            || TakeQueuedKeys()
            || typed.Count > 0
            || pointer?.Pending == true;
    }

    /// <summary>
    /// Puts this frame's pointer release and keys into the scene; returns where the mouse hovers, if over the window.
    /// <paramref name="frame"/> is display time so far, in frames.
    /// </summary>
    public Vector2? Gather(long frame)
    {
        // One look at the server's pointer a frame: its place and its primary button.
        var server = pointer?.State();
        // raylib scales the mouse by the display's scale as it seemed when the window opened, which a window manager
        // that shrank the first window to fit the screen skews; the window's own units are its pixels over the scale.
        if (!OperatingSystem.IsMacOS())
        {
            var units = WindowHost.PixelsPerUnit();
            Raylib.SetMouseScale(1 / units.X, 1 / units.Y);
        }
        Resync(server);
        var mouse = Raylib.GetMousePosition();
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) sawDown = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pressSeen = true;
            pressedOn = buttonAt?.Invoke(mouse);
        }
        // As anywhere on a desktop, a button acts only when pressed and released on it: a press dragged off a button,
        // or onto one, clicks nothing. A drag across the board still drops where it is released.
        var dragged = released && pressSeen && buttonAt != null && buttonAt(mouse) != pressedOn;
        if (released)
        {
            sawDown = false;
            lastRelease = frame;
            pressSeen = false;
        }
        released &= !dragged;
        var at = mouse;
        // A release the server saw whose press raylib never did: a click shorter than a frame, where the server
        // says the pointer is. One raylib reported a frame or two ago, or will report, is the same click.
        // A button held, as the server says, over frames in which raylib never saw it go down was pressed
        // elsewhere (outside the window, then dragged in): its release is no click of ours.
        var releases = pointer?.TakeReleases() ?? 0;
        var pressedElsewhere = heldUnseen >= 2;
        heldUnseen = server is (_, _, true) && !Raylib.IsMouseButtonDown(MouseButton.Left) ? heldUnseen + 1 : 0;
        if (releases > 0 && !pressedElsewhere && !released && !sawDown && frame - lastRelease > 2
            && server is var (x, y, _) && InWindow((x, y)) is { } quick)
        {
            released = true;
            at = Logical(quick);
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

        // Every press raylib queued since the last frame, as well as those its once-a-frame state shows: a key
        // pressed and released between two frames shows only in the queue.
        TakeQueuedKeys();
        foreach (var (key, _) in Keys) AlsoPressed(key);
        foreach (var key in (ReadOnlySpan<KeyboardKey>)[KeyboardKey.Z, KeyboardKey.N, KeyboardKey.V, KeyboardKey.Comma, KeyboardKey.Tab]) AlsoPressed(key);
        var ctrl = Array.Exists(CtrlKeys, k => Raylib.IsKeyDown(k));
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (key, afterCtrl, afterShift) in queued)
            if (GameKey(key, ctrl || ctrlBefore || afterCtrl, shift || afterShift) is { } game)
                typed.Enqueue(game);
        queued.Clear();
        ctrlBefore = ctrl;
        // One key a frame, so that each meets the game as the one before left it: Esc opens the panel, and the Tabs
        // typed after it move the panel's focus once it is in.
        if (typed.Count > 0)
        {
            if (heldFrom < 0) heldFrom = frame;
            if (opening?.Invoke() != true || frame - heldFrom >= MostHeld)
            {
                input.Press(typed.Dequeue());
                heldFrom = -1;
            }
        }

        // The game sees where the pointer rests (the aim, the tooltips), as the picture does.
        var hover = Raylib.IsCursorOnScreen() ? mouse : (Vector2?)null;
        input.pointer = hover;
        return hover;
    }

    /// <summary>Drops the input that came while something else had the window (the replay viewer): its last key or
    /// click must not reach the game.</summary>
    public void Forget()
    {
        Raylib.PollInputEvents();
        while (Raylib.GetKeyPressed() != 0) { }
        queued.Clear();
        typed.Clear();
        heldFrom = -1;
        pointer?.TakeReleases();
        sawDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        touchesBefore = Raylib.GetTouchPointCount();
    }

    /// <summary>A key pressed at the last poll that raylib's queue did not hold (it holds a few), after those it did.</summary>
    private void AlsoPressed(KeyboardKey key)
    {
        if (!Raylib.IsKeyPressed(key)) return;
        foreach (var q in queued)
            if (q.Key == key) return;
        queued.Add((key, false, false));
    }

    /// <summary>The game's key a keyboard key presses, with or without Ctrl and Shift; null for none.</summary>
    private static Key? GameKey(KeyboardKey key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case KeyboardKey.Z: return ctrl ? Key.CtrlZ : null;
            case KeyboardKey.N: return ctrl ? Key.CtrlN : null;
            case KeyboardKey.V: return ctrl ? Key.CtrlV : Key.V;
            case KeyboardKey.Comma: return ctrl ? Key.CtrlComma : null;
            case KeyboardKey.Tab: return shift ? Key.ShiftTab : Key.Tab;
        }
        foreach (var (k, game) in Keys)
            // A letter held with Ctrl is a Ctrl key of its own, never the letter's.
            if (k == key) return ctrl && game is Key.D or Key.S or Key.B or Key.M or Key.U or Key.H or Key.T ? null : game;
        return null;
    }

    /// <summary>Moves raylib's queue of pressed keys into <see cref="queued"/>; true when it held any.</summary>
    private bool TakeQueuedKeys()
    {
        var any = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            bool ctrl = false, shift = false;
            foreach (var (q, _, _) in queued)
            {
                ctrl |= Array.IndexOf(CtrlKeys, q) >= 0;
                shift |= q is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            }
            queued.Add((key, ctrl, shift));
            any = true;
        }
        return any;
    }

    /// <summary>
    /// raylib keeps the pointer's place from its last motion, in the window as it was then: a window that moved or grew
    /// under a pointer that stayed still has it where it was in the window's first place, and a click there would go
    /// to another column than the one under the pointer. Where the server's pointer has not moved since the last frame
    /// and raylib's is elsewhere, raylib is told the server's.
    /// </summary>
    private void Resync((int X, int Y, bool Held)? server)
    {
        if (server is not var (x, y, _)) return;
        var root = (x, y);
        var still = root == lastRoot;
        lastRoot = root;
        if (still && InWindow(root) is { } local && Vector2.Distance(Logical(local), Raylib.GetMousePosition()) > 1)
            Raylib.SetMousePosition((int)local.X, (int)local.Y);
    }

    /// <summary>Where the server says the pointer is, in the window's pixels, when it is over the window.</summary>
    private Vector2? PointerInWindow() => pointer?.Position() is { } root ? InWindow(root) : null;

    private static Vector2? InWindow((int X, int Y) root)
    {
        var (x, y) = root;
        var window = Raylib.GetWindowPosition();
        var local = new Vector2(x - window.X, y - window.Y);
        return local.X >= 0 && local.Y >= 0 && local.X < Raylib.GetRenderWidth() && local.Y < Raylib.GetRenderHeight() ? local : null;
    }

    /// <summary>Window pixels in the window's own units, which the camera and the mouse use: fewer on a scaled display.</summary>
    private static Vector2 Logical(Vector2 pixels) => pixels / WindowHost.PixelsPerUnit();
}
