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
        new(84, 80, 134, 255), new(96, 92, 150, 255), new(70, 67, 110, 255), new(42, 40, 70, 255))
    {
        BackgroundBottom = new(20, 19, 36, 255), Backdrop = new(52, 50, 86, 255), Slot = new(64, 62, 102, 255),
        CardEdge = new(96, 92, 150, 255), Strip = new(12, 10, 24, 255), Banner = new(28, 26, 50, 255), Glow = new(255, 255, 255, 255), KeyCap = new(40, 38, 70, 255),
        ButtonEdge = new(104, 100, 162, 255), ButtonOffEdge = new(56, 54, 88, 255), ButtonOffText = new(100, 96, 138, 255),
        ArmedFill = new(112, 84, 40, 255), Pressed = new(70, 66, 116, 255), Free = new(170, 250, 195, 255), Price = new(255, 222, 150, 255), Off = new(120, 116, 160, 255),
    };

    public static readonly Palette Light = new(ThemeName.Light, new(236, 234, 248, 255), new(28, 26, 48, 255), new(44, 42, 72, 255),
        new(84, 80, 120, 255), new(252, 251, 255, 255), new(150, 84, 0, 255), new(170, 98, 0, 255), new(255, 255, 255, 255),
        new(214, 210, 238, 255), new(198, 194, 230, 255), new(226, 224, 240, 255), new(240, 239, 248, 255))
    {
        BackgroundBottom = new(210, 207, 232, 255), Backdrop = new(200, 196, 226, 255), Slot = new(222, 219, 240, 255),
        CardEdge = new(168, 162, 210, 255), Strip = new(252, 251, 255, 255), Banner = new(252, 251, 255, 255), Glow = new(28, 26, 48, 255), KeyCap = new(234, 232, 246, 255),
        ButtonEdge = new(168, 162, 210, 255), ButtonOffEdge = new(216, 214, 232, 255), ButtonOffText = new(150, 146, 180, 255),
        ArmedFill = new(255, 224, 176, 255), Pressed = new(188, 184, 222, 255), Free = new(0, 88, 36, 255), Price = new(120, 66, 0, 255), Off = new(160, 156, 190, 255),
    };

    public static readonly Palette HighContrast = new(ThemeName.HighContrast, new(0, 0, 0, 255), new(255, 255, 255, 255), new(255, 255, 255, 255),
        new(230, 230, 230, 255), new(16, 16, 16, 255), new(255, 214, 0, 255), new(255, 232, 100, 255), new(0, 0, 0, 255),
        new(40, 40, 40, 255), new(64, 64, 64, 255), new(28, 28, 28, 255), new(20, 20, 20, 255))
    {
        BackgroundBottom = new(0, 0, 0, 255), Backdrop = new(22, 22, 22, 255), Slot = new(46, 46, 46, 255),
        CardEdge = new(255, 255, 255, 255), Strip = new(0, 0, 0, 255), Banner = new(0, 0, 0, 255), Glow = new(255, 255, 255, 255), KeyCap = new(0, 0, 0, 255),
        ButtonEdge = new(220, 220, 220, 255), ButtonOffEdge = new(70, 70, 70, 255), ButtonOffText = new(150, 150, 150, 255),
        ArmedFill = new(96, 72, 0, 255), Pressed = new(88, 88, 88, 255), Free = new(120, 255, 150, 255), Price = new(255, 214, 0, 255), Off = new(128, 128, 128, 255),
    };

    /// <summary>The bottom of the window's background, which darkens (or deepens) towards it from <see cref="Background"/>.</summary>
    public required Color BackgroundBottom { get; init; }
    /// <summary>The board under its cells, and each empty cell.</summary>
    public required Color Backdrop { get; init; }
    public required Color Slot { get; init; }
    public required Color CardEdge { get; init; }
    /// <summary>Under the notice, the tooltips and the replay's banner, each at its own opacity.</summary>
    public required Color Strip { get; init; }
    /// <summary>The house ads' banner and tip box, and the words of its badge, which is in the accent colour.</summary>
    public required Color Banner { get; init; }
    /// <summary>The aimed column's faint band, its arrow and the best scores' stripes, each at its own opacity.</summary>
    public required Color Glow { get; init; }
    public required Color KeyCap { get; init; }
    /// <summary>The boosters' edges, the words of one that cannot be used, one armed, one held down, the free price.</summary>
    public required Color ButtonEdge { get; init; }
    public required Color ButtonOffEdge { get; init; }
    public required Color ButtonOffText { get; init; }
    public required Color ArmedFill { get; init; }
    public required Color Pressed { get; init; }
    public required Color Free { get; init; }
    /// <summary>A booster's price on its button, which the accent colour is too faint on.</summary>
    public required Color Price { get; init; }
    /// <summary>A switch turned off, a hint bulb that is not ready.</summary>
    public required Color Off { get; init; }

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
        foreach (var (on, back) in new[] { ("notice strip", Strip), ("key cap", KeyCap), ("armed booster", ArmedFill), ("held booster", Pressed) })
        {
            yield return ("score", ScoreColor, on, back);
            yield return ("value", SmallValue, on, back);
        }
        yield return ("accent", Accent, "notice strip", Strip);
        yield return ("value", SmallValue, "ad banner", Banner);
        yield return ("words of the tip badge", Banner, "tip badge", Accent);
        yield return ("price", Price, "button", ButtonFill);
        yield return ("price", Price, "hovered button", ButtonHover);
        yield return ("free price", Free, "button", ButtonFill);
        yield return ("free price", Free, "hovered button", ButtonHover);
    }
}

/// <summary>The colours every look shares: shadows and the veils under cards, which darken whatever they are over.</summary>
internal static class Theme
{
    public static readonly Color Shadow = new(6, 4, 16, 70);
    /// <summary>Over the whole window, under the panel, the help and the review dialog.</summary>
    public static readonly Color Dim = new(8, 6, 18, 165);
    /// <summary>Lighter, under the popups and the best scores.</summary>
    public static readonly Color PopupDim = new(8, 6, 18, 120);

    public static Color WithAlpha(Color c, int alpha) => new(c.R, c.G, c.B, (byte)alpha);

    public static Color Faded(Color c, float fade) => new(c.R, c.G, c.B, (byte)(c.A * fade));
}
