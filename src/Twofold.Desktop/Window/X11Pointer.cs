using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// The pointer as the X server sees it, on a connection of the game's own. raylib reads the mouse button as a state
/// once a frame, so a click whose press and release both fall between two frames (a touchpad tap, a quick click) never
/// shows as a release; the server's raw button events tell every release. It also gives the pointer's place before
/// the first motion, which raylib does not know yet. Where there is no X server or no XInput 2, it tells nothing.
/// </summary>
internal sealed unsafe partial class X11Pointer : ISystemPointer
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;
    private readonly bool raw;

    private X11Pointer(IntPtr display, IntPtr root, int opcode, bool raw)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        this.raw = raw;
    }

    /// <summary>A connection to the display, or null where there is none to be had.</summary>
    public static X11Pointer? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var root = XDefaultRootWindow(display);
            var raw = SelectRawReleases(display, root, out var opcode);
            return new X11Pointer(display, root, opcode, raw);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawReleases(IntPtr display, IntPtr root, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        // Raw events reach every client that asks for them on the root window, grabs or not, from XInput 2.1 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1)) return false;
        var bits = stackalloc byte[4];
        bits[XiRawButtonRelease >> 3] = (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
        XISelectEvents(display, root, &mask, 1);
        XFlush(display);
        return true;
    }

    /// <summary>The connection's descriptor, to wait on beside the window's own.</summary>
    public int Descriptor => XConnectionNumber(display);

    /// <summary>Events wait on the connection: a release, most likely, to be taken.</summary>
    public bool Pending => raw && XPending(display) > 0;

    /// <summary>How many times the primary button was released anywhere on the display since the last call.</summary>
    public int TakeReleases()
    {
        if (!raw) return 0;
        var count = 0;
        var e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            var cookie = (XGenericEventCookie*)e;
            if (cookie->type != GenericEvent || cookie->extension != opcode || cookie->evtype != XiRawButtonRelease) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (((XIRawEvent*)cookie->data)->detail == PrimaryButton) count++;
            XFreeEventData(display, cookie);
        }
        return count;
    }

    /// <summary>The pointer's place on the screen, in the server's pixels; null when the server does not say.</summary>
    public (int X, int Y)? Position() => State() is var (x, y, _) ? (x, y) : null;

    /// <summary>The pointer's place, as <see cref="Position"/>, and whether the primary button is held now.</summary>
    public (int X, int Y, bool Held)? State()
    {
        const uint button1Mask = 1 << 8;
        var on = XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out var mask);
        return on != 0 ? (x, y, (mask & button1Mask) != 0) : null;
    }

    public void Dispose() => XCloseDisplay(display);

    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
