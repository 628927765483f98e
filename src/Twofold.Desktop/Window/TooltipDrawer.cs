using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The tooltip the game says is showing: small text on a dark rounded strip below its button, kept inside the
/// window at every width.</summary>
internal sealed class TooltipDrawer(DrawContext draw)
{
    internal const float Height = 0.42f;
    private const float TextSize = 0.22f, Padding = 0.32f, Gap = 0.08f, Margin = 0.08f;
    private static readonly Color Strip = new(12, 10, 24, 235);

    private readonly Dictionary<string, TextRun> texts = new();

    public void Draw(TwofoldScene scene)
    {
        var tooltips = scene.Tooltips;
        if (tooltips.Shown is not { } button || tooltips.Text is not { } tip) return;
        if (!texts.TryGetValue(tip, out var text)) texts.Add(tip, text = new TextRun(draw.Font, tip));
        var width = text.Size.X / draw.Font.BaseSize * TextSize + Padding;
        // The view's own half-width: the strip of a corner button must not run off the side.
        var half = draw.Camera.ScreenToWorld(draw.Camera.screenSize).X;
        Vector2 at = DrawContext.Flat(button.Owner.position), size = button.size;
        // In a wide window the button stands beside the board, where its tip goes below it.
        foreach (var (moved, where) in Layout.MovedButtons(scene))
            if (draw.Landscape && moved == button)
            {
                at = where.Apply(at);
                size *= where.Scale;
            }
        var centre = Place(at, size, width, half, draw.Landscape ? Layout.RightColumnLeft : float.NegativeInfinity);
        var strip = new Vector2(width, Height);
        draw.Picture(draw.Cached(new Look("tooltip", strip, Look.Pack(Strip), Look.Pack(Theme.CardEdge)),
            static l => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.12f, l.ColorA), Shape.Ring(Vector2.Zero, l.Size, 0.12f, 0.02f, l.ColorB))), centre);
        draw.Text(text, centre, TextSize, width, Theme.SmallValue);
    }

    /// <summary>
    /// The centre of a tooltip strip <paramref name="width"/> wide for the button at <paramref name="at"/>, in a view
    /// <paramref name="half"/> units either side of the middle: below the button and below the top bar's texts, so
    /// that it covers neither the score nor the record or the bonus beneath the corner buttons; on the button's side
    /// of the waiting block, clear of it; inside the window; and with <paramref name="leftmost"/>, no further left than that.
    /// </summary>
    public static Vector2 Place(Vector2 at, Vector2 buttonSize, float width, float half, float leftmost = float.NegativeInfinity)
    {
        var top = MathF.Min(at.Y - buttonSize.Y / 2, TopBar.Bottom) - Gap;
        var x = Math.Clamp(at.X, -half + Margin + width / 2, half - Margin - width / 2);
        var clear = TopBar.Launcher.Max.X + Margin + width / 2;
        if (top - Height < TopBar.Launcher.Max.Y) x = at.X >= 0 ? MathF.Max(x, clear) : MathF.Min(x, -clear);
        // A wide window's icons stand in the column right of the board, and so do their tips.
        x = MathF.Max(x, leftmost + width / 2);
        return new Vector2(x, top - Height / 2);
    }
}
