using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>The desktop's clipboard, through the window: it holds what was copied while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    // A paste far past any replay's code is not kept whole: one character more than a code may hold still says so.
    private const int MaxChars = ReplayCode.MaxLength + 1;

    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }

    public string? GetText()
    {
        if (!Raylib.IsWindowReady() || !MayHoldText()) return null;
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text.Length > MaxChars ? text[..MaxChars] : text;
    }

    /// <summary>
    /// False when, on X11, no program owns the clipboard: it is empty, and asking GLFW for its text would only print
    /// a warning to the terminal. True wherever that cannot be told.
    /// </summary>
    private static unsafe bool MayHoldText()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var intern = X11Exports.X11("XInternAtom");
        var owner = X11Exports.X11("XGetSelectionOwner");
        var display = intern == 0 || owner == 0 ? 0 : X11Exports.CurrentDisplay();
        if (display == 0) return true;
        var name = "CLIPBOARD\0"u8;
        nint atom;
        fixed (byte* n = name) atom = ((delegate* unmanaged<nint, byte*, int, nint>)intern)(display, n, 0);
        return atom == 0 || ((delegate* unmanaged<nint, nint, nint>)owner)(display, atom) != 0;
    }
}
