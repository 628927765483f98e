/*
 * Binds libX11 functions directly: a caller opens a display, passes that pointer to the calls that
 * take one, and closes it last.
 */
using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>The Xlib calls that the game's own connections share (the window's watch, the paste).</summary>
internal static unsafe partial class Xlib
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    public static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    public static partial int XFree(void* data);

    [LibraryImport(X11)]
    public static partial int XSelectInput(nint display, nint window, long mask);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while no event is queued, so X11Paste.Next checks XPending first; `e` must hold a
    /// whole XEvent, 24 longs.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    public static partial int XConnectionNumber(nint display);

    /// <summary>
    /// Also destroys the connection's windows, so X11Paste.Read needs no separate call for its own.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);
}
