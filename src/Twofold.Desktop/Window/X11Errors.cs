using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// Xlib's own handler of a protocol error prints it and ends the program. An error is most often another program's
/// doing (a window destroyed under us, a paste tool that asked for the clipboard and went away before the answer),
/// so the game's handler says it in one line and goes on, as desktop programs do. GLFW puts its own handler in only
/// around its own calls and gives this one back after.
/// </summary>
internal static unsafe class X11Errors
{
    /// <summary>Puts the handler in for every connection of the process; nothing where there is no X11.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        var set = X11Exports.X11("XSetErrorHandler");
        if (set == 0) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, ErrorEvent*, int>, nint>)set)(&OnError);
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, ErrorEvent* e)
    {
        try
        {
            var text = stackalloc byte[160];
            text[0] = 0;
            if (X11Exports.X11("XGetErrorText") is var getText and not 0)
                ((delegate* unmanaged<nint, int, byte*, int, int>)getText)(display, e->error_code, text, 160);
            var words = Marshal.PtrToStringUTF8((nint)text) is { Length: > 0 } t ? t : "error " + e->error_code;
            Console.Error.WriteLine(FormattableString.Invariant(
                $"twofold: X error, ignored: {words} (request {e->request_code}.{e->minor_code}, resource 0x{(ulong)e->resourceid:x})"));
        }
        catch (Exception)
        {
            // Nothing may leave a callback from C; the error is ignored all the same.
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }
}
