namespace Twofold.Desktop.Window;

/// <summary>
/// The system's own view of the pointer, beside raylib's once-a-frame state of the button: raylib misses a click whose
/// press and release both fall between two frames (a touchpad tap, a quick click), and knows the pointer's place only
/// from its first motion. Places are in the screen's pixels, where raylib's window position is.
/// </summary>
internal interface ISystemPointer : IDisposable
{
    /// <summary>A release, most likely, waits to be taken.</summary>
    bool Pending { get; }

    /// <summary>How many times the primary button was released since the last call.</summary>
    int TakeReleases();

    /// <summary>The pointer's place on the screen; null when the system does not say.</summary>
    (int X, int Y)? Position();

    /// <summary>The pointer's place, as <see cref="Position"/>, and whether the primary button is held now.</summary>
    (int X, int Y, bool Held)? State();
}

internal static class SystemPointer
{
    /// <summary>The one this system has, for the window just opened; null where there is none to be had.</summary>
    public static ISystemPointer? Open() =>
        OperatingSystem.IsWindows() ? Win32Pointer.Open() : OperatingSystem.IsMacOS() ? MacPointer.Open() : X11Pointer.Open();
}
