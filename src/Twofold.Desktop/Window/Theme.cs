using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// One look of the window: the colours of its texts and of what they are written on. The tiles keep their own colours
/// (<see cref="TilePalette"/>) in every look, each with its dark or light number, so that they stay apart for
/// colour-blind players whatever the look.
/// </summary>
internal sealed record Palette(ThemeName Name, Color Background, Color ScoreColor, Color SmallValue, Color Caption, Color Card,
    Color Accent, Color AccentHover, Color AccentText, Color ButtonFill, Color ButtonHover, Color ButtonMuted, Color ButtonOffFill)
{
    /// <summary>Today's look.</summary>
    public static readonly Palette Dark = new(ThemeName.Dark, new(38, 36, 66, 255), new(255, 255, 255, 255), new(226, 224, 246, 255),
        new(182, 178, 228, 255), new(58, 55, 96, 255), new(255, 192, 72, 255), new(255, 214, 130, 255), new(44, 30, 8, 255),
        new(84, 80, 134, 255), new(96, 92, 150, 255), new(70, 67, 110, 255), new(42, 40, 70, 255));

    public static readonly Palette Light = new(ThemeName.Light, new(236, 234, 248, 255), new(28, 26, 48, 255), new(44, 42, 72, 255),
        new(84, 80, 120, 255), new(252, 251, 255, 255), new(150, 84, 0, 255), new(170, 98, 0, 255), new(255, 255, 255, 255),
        new(214, 210, 238, 255), new(198, 194, 230, 255), new(226, 224, 240, 255), new(240, 239, 248, 255));

    public static readonly Palette HighContrast = new(ThemeName.HighContrast, new(0, 0, 0, 255), new(255, 255, 255, 255), new(255, 255, 255, 255),
        new(230, 230, 230, 255), new(16, 16, 16, 255), new(255, 214, 0, 255), new(255, 232, 100, 255), new(0, 0, 0, 255),
        new(40, 40, 40, 255), new(64, 64, 64, 255), new(28, 28, 28, 255), new(20, 20, 20, 255));

    public static Palette Of(ThemeName name) => name switch
    {
        ThemeName.Light => Light,
        ThemeName.HighContrast => HighContrast,
        _ => Dark,
    };

    /// <summary>Every text the screen writes, with what it is written on: each must stand out from its ground.</summary>
    public IEnumerable<(string Text, Color Fore, string On, Color Back)> TextPairs()
    {
        foreach (var (on, back) in new[] { ("background", Background), ("card", Card), ("button", ButtonFill), ("hovered button", ButtonHover) })
        {
            yield return ("score", ScoreColor, on, back);
            yield return ("value", SmallValue, on, back);
        }
        foreach (var (on, back) in new[] { ("background", Background), ("card", Card), ("greyed button", ButtonMuted), ("button that ignores a click", ButtonOffFill) })
            yield return ("caption", Caption, on, back);
        yield return ("accent", Accent, "background", Background);
        yield return ("accent", Accent, "card", Card);
        yield return ("words of the accent button", AccentText, "accent button", Accent);
        yield return ("words of the accent button", AccentText, "hovered accent button", AccentHover);
    }
}

/// <summary>The colours that more than one element of the screen uses; each drawer keeps its own beside them.</summary>
internal static class Theme
{
    /// <summary>The top of the window's background, which darkens towards the bottom.</summary>
    public static readonly Color Background = Palette.Dark.Background;
    public static readonly Color ScoreColor = Palette.Dark.ScoreColor;
    public static readonly Color SmallValue = Palette.Dark.SmallValue;
    public static readonly Color Caption = Palette.Dark.Caption;
    public static readonly Color Shadow = new(6, 4, 16, 70);
    /// <summary>Over the whole window, under the panel, the help and the review dialog.</summary>
    public static readonly Color Dim = new(8, 6, 18, 165);
    /// <summary>Lighter, under the popups and the best scores.</summary>
    public static readonly Color PopupDim = new(8, 6, 18, 120);
    public static readonly Color Card = Palette.Dark.Card;
    public static readonly Color CardEdge = new(96, 92, 150, 255);

    public static readonly Color Accent = Palette.Dark.Accent;
    public static readonly Color AccentHover = Palette.Dark.AccentHover;
    public static readonly Color AccentText = Palette.Dark.AccentText;
    public static readonly Color ButtonFill = Palette.Dark.ButtonFill;
    public static readonly Color ButtonHover = Palette.Dark.ButtonHover;
    public static readonly Color ButtonMuted = Palette.Dark.ButtonMuted;
    /// <summary>A button that would ignore a click.</summary>
    public static readonly Color ButtonOffFill = Palette.Dark.ButtonOffFill;

    public static Color WithAlpha(Color c, int alpha) => new(c.R, c.G, c.B, (byte)alpha);

    public static Color Faded(Color c, float fade) => new(c.R, c.G, c.B, (byte)(c.A * fade));
}
