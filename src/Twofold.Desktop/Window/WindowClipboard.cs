using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The desktop's clipboard, through the window: it holds what was copied while the window is open. On X11 the game
/// owns the clipboard through GLFW, which answers other programs as it polls the window's events, and says it was
/// copied only once the server names one of the game's windows as the owner; another program's text is read off the
/// game's thread (<see cref="X11Paste"/>), so that an owner that never answers cannot hang the game.
/// </summary>
internal sealed unsafe class WindowClipboard(CancellationToken quit) : IClipboard
{
    // The text the game put there last, for a paste while it still owns the clipboard.
    private string? own;

    public Job<bool> SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return Job<bool>.Finished(false);
        Raylib.SetClipboardText(text);
        var held = OwnedHere() != false;
        own = held ? text : null;
        return Job<bool>.Finished(held);
    }

    public Job<string?> GetText(int maxChars)
    {
        if (!Raylib.IsWindowReady()) return Job<string?>.Finished(null);
        switch (OwnedHere())
        {
            case true when own != null:
                return Job<string?>.Finished(own.Length > maxChars ? own[..(maxChars + 1)] : own);
            case false when Owner() == 0:
                // No program holds it: it is empty, and asking would only print a warning to the terminal.
                return Job<string?>.Finished(null);
            case false:
                return Job<string?>.Of(Task.Run(() => X11Paste.Read(maxChars, quit), quit));
        }
        // No X11: the platform's own clipboard answers at once, whole, and is cut here.
        var text = Raylib.GetClipboardText_();
        return Job<string?>.Finished(string.IsNullOrEmpty(text) ? null : text.Length > maxChars ? text[..(maxChars + 1)] : text);
    }

    /// <summary>Whether one of the game's own windows owns the clipboard, as the X server says; null where that cannot
    /// be told (no X11).</summary>
    private static bool? OwnedHere()
    {
        if (Connection() is not { } c) return null;
        var owner = Owner();
        return owner != 0 && X11Exports.MadeBy(c, owner);
    }

    // The clipboard's owner, 0 for none (or no X11).
    private static nint Owner()
    {
        if (Connection() is not { } display) return 0;
        var intern = X11Exports.X11("XInternAtom");
        var owner = X11Exports.X11("XGetSelectionOwner");
        if (intern == 0 || owner == 0) return 0;
        var name = "CLIPBOARD\0"u8;
        nint atom;
        fixed (byte* n = name) atom = ((delegate* unmanaged<nint, byte*, int, nint>)intern)(display, n, 0);
        return atom == 0 ? 0 : ((delegate* unmanaged<nint, nint, nint>)owner)(display, atom);
    }

    // The window's own connection, shared with GLFW; null without X11.
    private static nint? Connection() =>
        OperatingSystem.IsLinux() && X11Exports.CurrentDisplay() is var display and not 0 ? display : null;
}
