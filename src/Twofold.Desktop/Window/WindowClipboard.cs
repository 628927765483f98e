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
        if (!Raylib.IsWindowReady()) return null;
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text.Length > MaxChars ? text[..MaxChars] : text;
    }
}
