using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// GL functions that raylib does not wrap, taken from raylib itself: its loader (glad) keeps a pointer to each GL
/// function of the window's context in an exported variable. No GL library of our own is loaded for them (libGL.so.1
/// beside the libGLX.so.0 that GLFW uses cost half a megabyte). 0 where raylib or the function is missing; valid once
/// the window is open.
/// </summary>
internal static unsafe class GladGl
{
    public static nint Find(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && !NativeLibrary.TryLoad("libraylib.so", typeof(Raylib).Assembly, null, out raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }
}
