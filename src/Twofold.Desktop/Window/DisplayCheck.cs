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
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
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
