using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Twofold.Tests.Window;

/// <summary>
/// Another program on the game's display, as the tests need one: it owns the clipboard (answering, or hung), asks for
/// it, or asks and goes away at once. Made of the few Xlib calls the game itself binds, so that no clipboard tool
/// need be installed.
/// </summary>
internal sealed class XClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int SelectionRequest = 30, SelectionNotify = 31;
    private const int EventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly IntPtr e = Marshal.AllocHGlobal(EventSize);

    public XClient([MarshalAs(UnmanagedType.LPUTF8Str)] string name)
    {
        display = XOpenDisplay(name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {name}");
        window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
        XFlush(display);
    }

    public IntPtr Atom([MarshalAs(UnmanagedType.LPUTF8Str)] string name) => XInternAtom(display, name, 0);

    /// <summary>The clipboard's owner now; zero for none.</summary>
    public IntPtr Owner() => XGetSelectionOwner(display, Atom("CLIPBOARD"));

    /// <summary>Takes the clipboard, and answers nobody until <see cref="Serve"/>.</summary>
    public void Own()
    {
        XSetSelectionOwner(display, Atom("CLIPBOARD"), window, IntPtr.Zero);
        XFlush(display);
    }

    /// <summary>Requests for the clipboard wait in this client's queue, unanswered.</summary>
    public bool Asked
    {
        get
        {
            XSync(display, 0);
            return XPending(display) > 0;
        }
    }

    /// <summary>Answers the next request for the clipboard with <paramref name="text"/> in one piece, within
    /// <paramref name="limit"/>; the ones asked before are dropped unanswered.</summary>
    public void Serve(byte[] text, TimeSpan limit)
    {
        var utf8 = Atom("UTF8_STRING");
        while (XPending(display) > 0) XNextEvent(display, e);
        if (Next(SelectionRequest, limit))
        {
            var requestor = Marshal.ReadIntPtr(e, 40);
            var selection = Marshal.ReadIntPtr(e, 48);
            var target = Marshal.ReadIntPtr(e, 56);
            var property = Marshal.ReadIntPtr(e, 64);
            var time = Marshal.ReadIntPtr(e, 72);
            if (target == utf8) XChangeProperty(display, requestor, property, utf8, 8, 0, text, text.Length);
            else property = IntPtr.Zero;
            var answer = Marshal.AllocHGlobal(EventSize);
            try
            {
                for (var i = 0; i < EventSize; i += 8) Marshal.WriteInt64(answer, i, 0);
                Marshal.WriteInt32(answer, SelectionNotify);
                Marshal.WriteInt32(answer, 16, 1);
                Marshal.WriteIntPtr(answer, 32, requestor);
                Marshal.WriteIntPtr(answer, 40, selection);
                Marshal.WriteIntPtr(answer, 48, target);
                Marshal.WriteIntPtr(answer, 56, property);
                Marshal.WriteIntPtr(answer, 64, time);
                XSendEvent(display, requestor, 0, IntPtr.Zero, answer);
            }
            finally
            {
                Marshal.FreeHGlobal(answer);
            }
            XSync(display, 0);
        }
    }

    // Reads events until one of this type, within the limit; false when none came.
    private bool Next(int type, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (XPending(display) == 0)
            {
                Thread.Sleep(5);
                continue;
            }
            XNextEvent(display, e);
            if (Marshal.ReadInt32(e) == type) return true;
        }
        return false;
    }

    /// <summary>The clipboard's text as its owner gives it, in one piece; null when no answer comes within <paramref name="limit"/>.</summary>
    public string? Paste(TimeSpan limit)
    {
        var property = Atom("TWOFOLD_TEST");
        XConvertSelection(display, Atom("CLIPBOARD"), Atom("UTF8_STRING"), property, window, IntPtr.Zero);
        XFlush(display);
        if (!Next(SelectionNotify, limit) || Marshal.ReadIntPtr(e, 56) == IntPtr.Zero) return null;
        XGetWindowProperty(display, window, property, 0, 1 << 20, 1, IntPtr.Zero, out _, out _, out var items, out _, out var data);
        var text = Encoding.UTF8.GetString(ReadBytes(data, (int)items));
        XFree(data);
        return text;
    }

    /// <summary>Asks for the clipboard from a connection that closes at once: a paste tool killed before the answer.</summary>
    public static void AskAndVanish([MarshalAs(UnmanagedType.LPUTF8Str)] string name)
    {
        var other = XOpenDisplay(name);
        var w = XCreateSimpleWindow(other, XDefaultRootWindow(other), 0, 0, 1, 1, 0, 0, 0);
        XConvertSelection(other, XInternAtom(other, "CLIPBOARD", 0), XInternAtom(other, "UTF8_STRING", 0), XInternAtom(other, "TWOFOLD_TEST", 0), w, IntPtr.Zero);
        XCloseDisplay(other);
    }

    private static byte[] ReadBytes(IntPtr data, int n)
    {
        var bytes = new byte[n];
        if (n > 0) Marshal.Copy(data, bytes, 0, n);
        return bytes;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(e);
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [DllImport(X11)]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern IntPtr XGetSelectionOwner(IntPtr display, IntPtr selection);

    [DllImport(X11)]
    private static extern int XSetSelectionOwner(IntPtr display, IntPtr selection, IntPtr owner, IntPtr time);

    [DllImport(X11)]
    private static extern int XConvertSelection(IntPtr display, IntPtr selection, IntPtr target, IntPtr property, IntPtr requestor, IntPtr time);

    [DllImport(X11)]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte[] data, int count);

    [DllImport(X11)]
    private static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, IntPtr e);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr e);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}
