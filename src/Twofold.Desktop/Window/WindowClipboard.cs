using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>The desktop's clipboard, through the window: it holds what was copied while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    // Codes and result lines are short; a paste far past that is not ours and is not read whole.
    private const int MaxChars = 64 * 1024;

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
