using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// Functions of the X and GLX libraries, looked up by name; 0 where a library or function is missing (no X11). GLFW
/// draws through GLX on X11, so the current GLX context names the display connection the window shares with GLFW.
/// </summary>
internal static unsafe class X11Exports
{
    public static nint X11(string name) => Find(["libX11.so.6"], name);

    /// <summary>The window's display connection, shared with GLFW; 0 without one.</summary>
    public static nint CurrentDisplay() =>
        Find(["libGLX.so.0", "libGL.so.1"], "glXGetCurrentDisplay") is var current and not 0 ? ((delegate* unmanaged<nint>)current)() : 0;

    /// <summary>Whether <paramref name="resource"/> (a window) was made on connection <paramref name="display"/>: Xlib's
    /// Display begins with its public fields, among them the connection's resource base and mask, and every
    /// identity the connection makes lies within them.</summary>
    public static bool MadeBy(nint display, nint resource)
    {
        var fields = (nuint*)(display + 40);
        return ((nuint)resource & ~fields[1]) == fields[0];
    }

    private static nint Find(ReadOnlySpan<string> libraries, string name)
    {
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f)) return f;
        return 0;
    }
}
