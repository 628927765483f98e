using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// macOS: the window server's own count of left-button releases, anywhere on the screen, and the pointer's place, from
/// Core Graphics. Its places are in points; they are given in the window's pixels from its corner, as raylib's window
/// position and render size are, so that a Retina display's scale is the window's own.
/// </summary>
internal sealed partial class MacPointer : ISystemPointer
{
    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const int CombinedSession = 0;
    private const uint LeftMouseUp = 2;
    private const uint LeftButton = 0;

    private uint seen;

    private MacPointer(uint seen) => this.seen = seen;

    public static MacPointer? Open()
    {
        if (!OperatingSystem.IsMacOS()) return null;
        try
        {
            return new MacPointer(CGEventSourceCounterForEventType(CombinedSession, LeftMouseUp));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Pending => CGEventSourceCounterForEventType(CombinedSession, LeftMouseUp) != seen;

    public int TakeReleases()
    {
        var now = CGEventSourceCounterForEventType(CombinedSession, LeftMouseUp);
        var count = unchecked((int)(now - seen));
        seen = now;
        return Math.Max(0, count);
    }

    public (int X, int Y)? Position() => State() is var (x, y, _) ? (x, y) : null;

    public (int X, int Y, bool Held)? State()
    {
        var e = CGEventCreate(0);
        if (e == 0) return null;
        var at = CGEventGetLocation(e);
        CFRelease(e);
        var corner = Raylib.GetWindowPosition();
        var scale = Raylib.GetRenderWidth() / (double)Math.Max(1, Raylib.GetScreenWidth());
        return ((int)(corner.X + (at.x - corner.X) * scale), (int)(corner.Y + (at.y - corner.Y) * scale),
            CGEventSourceButtonState(CombinedSession, LeftButton) != 0);
    }

    public void Dispose()
    {
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CGPoint
    {
        public double x, y;
    }

    [LibraryImport(CoreGraphics)]
    private static partial uint CGEventSourceCounterForEventType(int state, uint type);

    [LibraryImport(CoreGraphics)]
    private static partial byte CGEventSourceButtonState(int state, uint button);

    [LibraryImport(CoreGraphics)]
    private static partial nint CGEventCreate(nint source);

    [LibraryImport(CoreGraphics)]
    private static partial CGPoint CGEventGetLocation(nint e);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
