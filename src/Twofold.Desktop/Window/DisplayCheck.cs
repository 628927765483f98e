using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// Whether a window can open at all. raylib carries on after its windowing library fails to start and then
/// crashes, so the game asks the display server itself first, and says plainly when there is none.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        var problem = Problem(out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>As <see cref="Problem()"/>; <paramref name="held"/>, when not null, is a connection to the display to
    /// keep open until the window has opened (see <see cref="X11Handshake"/>).</summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        // A local server that lets the game in says so for a fraction of the cost of a whole Xlib connection.
        held = X11Handshake.Accepted(display);
        if (held != null) return null;
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot reach the display {Shown.Plain(display)}";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
