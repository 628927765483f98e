using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Twofold.Desktop.Window;

/// <summary>
/// Reads the X clipboard held by another program, on a connection and a window of its own, off the game's thread.
/// GLFW's own read waits for the owner's answer for ever; this one gives up after a short time, stops at a quit, and
/// takes no more than it was asked for, also from an owner that sends its text in pieces (INCR).
/// </summary>
internal static unsafe partial class X11Paste
{
    private const string X11 = "libX11.so.6";
    private const int SelectionNotify = 31, PropertyNotify = 28, PropertyNewValue = 0;
    private const long PropertyChangeMask = 1L << 22;
    private const int EventSize = 24 * 8;
    private const short PollIn = 1;
    // How often a wait for the owner looks at the quit.
    private const int SliceMs = 50;

    /// <summary>The owner answers within this time, or the paste gives up.</summary>
    public static readonly TimeSpan AnswerFor = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The clipboard's text, at most <paramref name="maxChars"/> characters and one more when it holds more; null when
    /// it holds no text. A <see cref="TimeoutException"/> when the owner does not answer in time, an
    /// <see cref="OperationCanceledException"/> at a quit.
    /// </summary>
    public static string? Read(int maxChars, CancellationToken quit)
    {
        var display = Xlib.XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            var window = XCreateSimpleWindow(display, Xlib.XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            Xlib.XSelectInput(display, window, PropertyChangeMask);
            var clipboard = Atom(display, "CLIPBOARD");
            var property = Atom(display, "TWOFOLD_PASTE");
            var incr = Atom(display, "INCR");
            // Each character is at most four bytes of UTF-8: this many read are always more than maxChars characters.
            var limit = 4L * (maxChars + 1);
            var deadline = Stopwatch.GetTimestamp() + (long)(AnswerFor.TotalSeconds * Stopwatch.Frequency);
            var e = stackalloc byte[EventSize];
            foreach (var (target, encoding) in new[] { ("UTF8_STRING", Encoding.UTF8), ("STRING", Encoding.Latin1) })
            {
                XConvertSelection(display, clipboard, Atom(display, target), property, window, 0);
                Next(display, e, deadline, quit, ev => Type(ev) == SelectionNotify && Field(ev, 32) == window);
                // The owner has no text of this kind.
                if (Field((nint)e, 56) == 0) continue;
                var bytes = new List<byte>();
                Take(display, window, property, limit, bytes, out var type);
                if (type == incr)
                {
                    // Sent in pieces: each new piece is taken (which asks for the next) until an empty one, or enough.
                    bytes.Clear();
                    while (true)
                    {
                        Next(display, e, deadline, quit, ev => Type(ev) == PropertyNotify && Field(ev, 32) == window && Field(ev, 40) == property
                            && *(int*)(ev + 56) == PropertyNewValue);
                        var before = bytes.Count;
                        Take(display, window, property, limit - bytes.Count, bytes, out _);
                        if (bytes.Count == before || bytes.Count >= limit) break;
                    }
                }
                // Cut at the limit, the text is longer than maxChars characters however many bytes each took.
                var text = encoding.GetString(bytes.ToArray());
                return text.Length > maxChars ? text[..(maxChars + 1)] : text;
            }
            return null;
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }

    // Reads and deletes the property (which, in pieces, asks for the next), at most `limit` more bytes into `bytes`.
    private static void Take(nint display, nint window, nint property, long limit, List<byte> bytes, out nint type)
    {
        var length = (limit + 3) / 4 + 1;
        if (XGetWindowProperty(display, window, property, 0, length, 1, 0, out type, out var format, out var items, out _, out var data) != 0) return;
        try
        {
            if (data != null && format == 8) bytes.AddRange(new ReadOnlySpan<byte>(data, (int)Math.Min((long)items, Math.Max(0, limit))));
        }
        finally
        {
            if (data != null) Xlib.XFree(data);
        }
    }

    // Reads events into `e` until `wanted` picks one, waiting at most until the deadline; the others are dropped.
    private static void Next(nint display, byte* e, long deadline, CancellationToken quit, Func<nint, bool> wanted)
    {
        Xlib.XFlush(display);
        var fd = Xlib.XConnectionNumber(display);
        while (true)
        {
            while (Xlib.XPending(display) > 0)
            {
                Xlib.XNextEvent(display, e);
                if (wanted((nint)e)) return;
            }
            quit.ThrowIfCancellationRequested();
            var left = (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            if (left <= 0)
                throw new TimeoutException(FormattableString.Invariant($"the program that holds the clipboard did not answer within {AnswerFor.TotalSeconds:0} seconds"));
            var poll = new PollFd { fd = fd, events = PollIn };
            Poll(&poll, 1, (int)Math.Min(SliceMs, left));
        }
    }

    private static int Type(nint e) => *(int*)e;

    // A window or atom field of an event, at its byte offset.
    private static nint Field(nint e, int offset) => *(nint*)(e + offset);

    private static nint Atom(nint display, string name) => XInternAtom(display, name, 0);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", EntryPoint = "poll")]
    private static extern int Poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XConvertSelection(nint display, nint selection, nint target, nint property, nint requestor, nuint time);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
}
