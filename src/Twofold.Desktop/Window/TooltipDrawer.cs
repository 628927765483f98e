using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The tooltip the game says is showing: small text on a dark rounded strip, just below its button,
/// kept inside the window at every width.</summary>
internal sealed class TooltipDrawer(DrawContext draw)
{
    private const float TextSize = 0.22f, Height = 0.42f, Padding = 0.32f, Gap = 0.08f, Margin = 0.08f;
    private static readonly Color Strip = new(12, 10, 24, 235);

    private readonly Dictionary<string, TextRun> texts = new();

    public void Draw(Tooltips tooltips)
    {
        if (tooltips.Shown is not { } button || tooltips.Text is not { } tip) return;
        if (!texts.TryGetValue(tip, out var text)) texts.Add(tip, text = new TextRun(draw.Font, tip));
        var width = text.Size.X / draw.Font.BaseSize * TextSize + Padding;
        var at = button.Owner.position;
        var centre = new Vector2(at.X, at.Y - button.size.Y / 2 - Gap - Height / 2);
        // The view's own half-width: the strip of a corner button must not run off the side.
        var half = draw.Camera.ScreenToWorld(draw.Camera.screenSize).X;
        centre.X = Math.Clamp(centre.X, -half + Margin + width / 2, half - Margin - width / 2);
        var size = new Vector2(width, Height);
        draw.Picture(draw.Cached(new Look("tooltip", size, Look.Pack(Strip), Look.Pack(Theme.CardEdge)),
            static l => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.12f, l.ColorA), Shape.Ring(Vector2.Zero, l.Size, 0.12f, 0.02f, l.ColorB))), centre);
        draw.Text(text, centre, TextSize, width, Theme.SmallValue);
    }
}
