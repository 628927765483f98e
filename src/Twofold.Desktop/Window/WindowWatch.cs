using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// Watches the game's own X window, on a connection of its own, for it being destroyed from outside (a task manager
/// or `xdotool windowclose`, which never ask GLFW to close it): the game then quits as if it had been closed. It also
/// keeps where the window last stood, which can no longer be asked of a window that is gone. Where there is no X11,
/// or the window cannot be found, it tells nothing.
/// </summary>
internal sealed unsafe partial class WindowWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const long StructureNotifyMask = 1L << 17;
    private const int DestroyNotify = 17, ConfigureNotify = 22;
    private const int InputOutput = 1;
    private const int EventSize = 24 * 8;

    private readonly nint display;
    private readonly nint root;
    private readonly nint window;
    private bool gone;

    private WindowWatch(nint display, nint root, nint window)
    {
        this.display = display;
        this.root = root;
        this.window = window;
        Position = Translate();
    }

    /// <summary>Watches the window just opened; null where it cannot.</summary>
    public static WindowWatch? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var shared = X11Exports.CurrentDisplay();
        if (shared == 0) return null;
        try
        {
            var display = Xlib.XOpenDisplay(0);
            if (display == 0) return null;
            var root = Xlib.XDefaultRootWindow(display);
            var window = Find(display, root, shared, depth: 0);
            if (window == 0)
            {
                Xlib.XCloseDisplay(display);
                return null;
            }
            Xlib.XSelectInput(display, window, StructureNotifyMask);
            Xlib.XFlush(display);
            return new WindowWatch(display, root, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // GLFW's window is the one of its windows that can be drawn on (its helper windows take only input); under a
    // window manager it sits in the manager's frame, a level or two down.
    private static nint Find(nint display, nint parent, nint shared, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        nint found = 0;
        var attributes = stackalloc byte[136];
        try
        {
            for (var i = 0; i < count && found == 0; i++)
            {
                var child = children[i];
                if (X11Exports.MadeBy(shared, child))
                {
                    // XWindowAttributes: six ints, the visual, the root, then the class.
                    if (XGetWindowAttributes(display, child, attributes) != 0 && *(int*)(attributes + 40) == InputOutput) found = child;
                }
                else if (depth < 3) found = Find(display, child, shared, depth + 1);
            }
        }
        finally
        {
            if (children != null) Xlib.XFree(children);
        }
        return found;
    }

    /// <summary>The connection's descriptor, to wait on beside the window's own.</summary>
    public int Descriptor => Xlib.XConnectionNumber(display);

    /// <summary>Where the window stood on the screen when it last moved or took its size; null if never told.</summary>
    public (int X, int Y)? Position { get; private set; }

    /// <summary>The window was destroyed from outside. Reads what the connection holds.</summary>
    public bool Gone
    {
        get
        {
            var e = stackalloc byte[EventSize];
            while (!gone && Xlib.XPending(display) > 0)
            {
                Xlib.XNextEvent(display, e);
                // The window an event is about, after its type, serial, send_event, display and event window.
                if (*(nint*)(e + 40) != window) continue;
                if (*(int*)e == DestroyNotify) gone = true;
                else if (*(int*)e == ConfigureNotify && Translate() is { } at) Position = at;
            }
            return gone;
        }
    }

    /// <summary>As <see cref="Gone"/>, once the server has said all it has: a window destroyed a moment ago tells its
    /// other clients at the same time, so a frame drawn now would draw into nothing.</summary>
    public bool GoneNow()
    {
        if (!gone) XSync(display, 0);
        return Gone;
    }

    private (int X, int Y)? Translate() =>
        XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _) != 0 ? (x, y) : null;

    public void Dispose() => Xlib.XCloseDisplay(display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(nint display, nint window, byte* attributes);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
}
