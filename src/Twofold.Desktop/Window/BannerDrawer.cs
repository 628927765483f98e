/*
 * Draws two separate overlays through the shared DrawContext: a two-line strip along the window's
 * bottom edge, and a veiled card listing lines of text. Sizes and positions are world units with y
 * up, turned into pixels only for the strip's rectangles. Text runs are kept between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The replay viewer's banner: a dark strip along the bottom of the window, over everything, with two lines.</summary>
internal sealed class BannerDrawer(DrawContext draw)
{
    public const float Height = 0.86f;
    private static readonly Color Strip = new(8, 6, 18, 225);

    private readonly TextRun title = new(), keys = new();

    public void Draw((string Title, string Keys) banner)
    {
        var camera = draw.Camera;
        var bottom = camera.centreY - camera.orthographicSize;
        var width = 2 * camera.orthographicSize * camera.aspect;
        // The strip's top edge in pixels: with centreY 0 and orthographicSize 5, world y is -5 +
        // 0.86 = -4.14.
        var top = draw.Screen(new Vector2(0, bottom + Height)).Y;
        draw.FlatRect(new Rectangle(0, top, Raylib.GetRenderWidth(), Raylib.GetRenderHeight() - top), Strip);
        // At least one pixel, so the accent line survives a small Ppu.
        draw.FlatRect(new Rectangle(0, top, Raylib.GetRenderWidth(), MathF.Max(1, draw.Ppu * 0.03f)), Theme.Accent);
        title.Set(draw.Font, banner.Title);
        keys.Set(draw.Font, banner.Keys);
        draw.Text(title, new Vector2(0, bottom + 0.58f), 0.34f, width - 0.4f, Theme.Accent);
        draw.Text(keys, new Vector2(0, bottom + 0.22f), 0.22f, width - 0.4f, Theme.SmallValue);
    }

    private readonly List<TextRun> overLines = [];
    private IReadOnlyList<string>? overShown;
    public static readonly Vector2 OverCentre = new(0, 0.9f), OverSize = new(6.0f, 3.7f);

    /// <summary>The "Replay over" card over the replayed game's own cards: its title, then one line each.</summary>
    public void DrawOver(IReadOnlyList<string> lines)
    {
        // Compared by instance, so lines changed inside the same list would not show.
        if (!ReferenceEquals(lines, overShown))
        {
            overShown = lines;
            overLines.Clear();
            foreach (var l in lines) overLines.Add(new TextRun(draw.Font, l));
        }
        draw.Veil(Theme.Dim);
        draw.Card(OverCentre, OverSize);
        // Starts at 0.9 + 1.85 - 0.6 = 2.15, then 1.35, 0.8 and so on; the card's bottom stays at
        // -0.95.
        var y = OverCentre.Y + OverSize.Y / 2 - 0.6f;
        for (var i = 0; i < overLines.Count; i++)
        {
            var title = i == 0;
            // A lone line counts as title, not as the accented last line.
            draw.Text(overLines[i], new Vector2(0, y), title ? 0.5f : 0.3f, OverSize.X - 0.6f, title ? Theme.ScoreColor : i == overLines.Count - 1 ? Theme.Accent : Theme.SmallValue);
            y -= title ? 0.8f : 0.55f;
        }
    }
}
