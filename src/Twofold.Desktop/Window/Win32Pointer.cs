/*
 * Subclasses the game's window on Windows and reads the mouse straight from the system. Open swaps
 * in Procedure, which runs for each message, adds to the count and hands the message on to the
 * procedure it replaced. The game's side reads that count through Pending and empties it with
 * TakeReleases, while Position and State ask the system afresh at each call. Dispose undoes the
 * swap, and has to run while the window still exists.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// Windows: the window's own messages, seen before GLFW's window procedure takes them. Each release of the left button
/// that reaches the window is counted, so a click that begins and ends between two polls still counts. The count lives in
/// memory of its own, named by a property of the window, for the procedure to find.
/// </summary>
internal sealed unsafe partial class Win32Pointer : ISystemPointer
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonUp = 0x0202;
    private const int VkLButton = 0x01;
    private const string Property = "Twofold.Pointer";

    /// <summary>
    /// Unmanaged, so its address stays put while the window holds it as a bare number; the static
    /// Procedure has no instance to reach.
    /// </summary>
    private struct Shared
    {
        public nint original;
        public int releases;
    }

    private readonly nint window;
    private readonly Shared* shared;
    private bool disposed;

    private Win32Pointer(nint window, Shared* shared)
    {
        this.window = window;
        this.shared = shared;
    }

    public static Win32Pointer? Open()
    {
        if (!OperatingSystem.IsWindows()) return null;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return null;
        var shared = (Shared*)NativeMemory.AllocZeroed((nuint)sizeof(Shared));
        try
        {
            // The property goes on before the procedure is swapped: a message that found no
            // property would go to DefWindowProcW and miss GLFW. A refusal is thrown as the
            // exception a missing export raises, so both end in the catch, which frees the memory
            // and gives null.
            if (SetPropW(window, Property, (nint)shared) == 0) throw new EntryPointNotFoundException();
            delegate* unmanaged<nint, uint, nint, nint, nint> proc = &Procedure;
            shared->original = SetWindowLongPtrW(window, GwlpWndProc, (nint)proc);
            if (shared->original == 0)
            {
                RemovePropW(window, Property);
                throw new EntryPointNotFoundException();
            }
            return new Win32Pointer(window, shared);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeMemory.Free(shared);
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        var shared = (Shared*)GetPropW(window, Property);
        if (shared == null) return DefWindowProcW(window, message, wParam, lParam);
        if (message == WmLButtonUp) shared->releases++;
        // The release is passed on too, so GLFW still sees each click.
        return CallWindowProcW(shared->original, window, message, wParam, lParam);
    }

    public bool Pending => shared->releases > 0;

    /// <summary>
    /// Reading empties the count: after two releases it returns 2, then 0 until another comes.
    /// </summary>
    public int TakeReleases()
    {
        var count = shared->releases;
        shared->releases = 0;
        return count;
    }

    /// <summary>
    /// The pattern does not match a null State, so a failed cursor query gives null here too.
    /// </summary>
    public (int X, int Y)? Position() => State() is var (x, y, _) ? (x, y) : null;

    /// <summary>
    /// In screen coordinates, not the window's. Bit 15 of the key state means down now; the mask
    /// drops the other bits.
    /// </summary>
    public (int X, int Y, bool Held)? State() =>
        GetCursorPos(out var p) != 0 ? (p.x, p.y, (GetAsyncKeyState(VkLButton) & 0x8000) != 0) : null;

    /// <summary>Gives the window its own procedure back; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Set first, so that a second call cannot free the memory twice. The procedure is put back
        // before the property and memory go, since Procedure needs both.
        disposed = true;
        SetWindowLongPtrW(window, GwlpWndProc, shared->original);
        RemovePropW(window, Property);
        NativeMemory.Free(shared);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int x, y;
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int SetPropW(nint window, string name, nint data);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetPropW(nint window, string name);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint RemovePropW(nint window, string name);

    [LibraryImport("user32.dll")]
    private static partial int GetCursorPos(out Point point);

    [LibraryImport("user32.dll")]
    private static partial short GetAsyncKeyState(int key);
}
