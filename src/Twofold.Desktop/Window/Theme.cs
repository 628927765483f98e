using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The colours that more than one element of the screen uses; each drawer keeps its own beside them.</summary>
internal static class Theme
{
    /// <summary>The top of the window's background, which darkens towards the bottom.</summary>
    public static readonly Color Background = new(38, 36, 66, 255);
    public static readonly Color ScoreColor = new(255, 255, 255, 255);
    public static readonly Color SmallValue = new(226, 224, 246, 255);
    public static readonly Color Caption = new(150, 146, 196, 255);
    public static readonly Color Shadow = new(6, 4, 16, 70);
    /// <summary>Over the whole window, under the panel, the help and the review dialog.</summary>
    public static readonly Color Dim = new(8, 6, 18, 165);
    /// <summary>Lighter, under the popups and the best scores.</summary>
    public static readonly Color PopupDim = new(8, 6, 18, 120);
    public static readonly Color Card = new(58, 55, 96, 255);
    public static readonly Color CardEdge = new(96, 92, 150, 255);

    public static readonly Color Accent = new(255, 192, 72, 255);
    public static readonly Color AccentHover = new(255, 214, 130, 255);
    public static readonly Color AccentText = new(44, 30, 8, 255);
    public static readonly Color ButtonFill = new(84, 80, 134, 255);
    public static readonly Color ButtonHover = new(108, 104, 166, 255);
    public static readonly Color ButtonMuted = new(70, 67, 110, 255);
    /// <summary>A button that would ignore a click.</summary>
    public static readonly Color ButtonOffFill = new(42, 40, 70, 255);

    public static Color WithAlpha(Color c, int alpha) => new(c.R, c.G, c.B, (byte)alpha);

    public static Color Faded(Color c, float fade) => new(c.R, c.G, c.B, (byte)(c.A * fade));
}
