using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// The hint: its button in the top left corner (a bulb), the column it lights up, and "No move" under the board.
/// It fades out over its last moments; the window keeps drawing while Hint.Busy holds.
/// </summary>
internal sealed class HintDrawer(DrawContext draw)
{
    private const float HintFade = 0.4f;
    private static readonly Vector2 NoMoveAt = new(0, -4.1f);
    private static readonly Color HintBand = new(255, 192, 72, 46);
    private static readonly Color BulbOff = new(120, 116, 160, 255);

    private readonly TextRun noMoveText = new(draw.Font, Hint.NoMoveText);

    public void Draw(Hint hint)
    {
        var fade = Math.Clamp(hint.timer / HintFade, 0, 1);
        if (hint.column != Playfield.NoCell)
        {
            // One picture of the band with its edge, faded as a whole.
            draw.Picture(draw.Cached(new Look("hint band", new Vector2(0.98f, 6.98f)), static l => new Shape(
                Shape.Fill(Vector2.Zero, l.Size, 0.2f, HintBand),
                Shape.Ring(Vector2.Zero, l.Size, 0.2f, 0.06f, Theme.Accent))), new Vector2(Playfield.X(hint.column), 0), alpha: fade);
        }
        if (hint.noMove) draw.Text(noMoveText, NoMoveAt, 0.34f, 4.6f, Theme.Faded(Theme.Accent, fade));
        DrawButton(hint);
    }

    /// <summary>The button, greyed while a hint cannot be asked; its bulb lights while a hint is shown.</summary>
    private void DrawButton(Hint hint)
    {
        var button = hint.HintButton;
        if (!button.Owner.activeInHierarchy) return;
        using var moved = draw.Moved(Layout.HintButton);
        var ready = hint.Ready();
        var fill = ready && draw.Hovered(button) ? Theme.ButtonHover : ready ? Theme.ButtonFill : Theme.ButtonOffFill;
        var glass = hint.Busy ? Theme.Accent : ready ? Theme.SmallValue : BulbOff;
        draw.Picture(draw.Cached(new Look("hint", button.size, Look.Pack(fill), Look.Pack(glass), ready ? 1 : 0), static l =>
        {
            var screw = l.Variant == 1 ? Theme.SmallValue : BulbOff;
            return new Shape(
                Shape.Fill(Vector2.Zero, l.Size, 0.14f, l.ColorA),
                Shape.Disc(new Vector2(0, 0.05f), 0.13f, l.ColorB),
                Shape.Fill(new Vector2(0, -0.11f), new Vector2(0.13f, 0.09f), 0.02f, l.ColorB),
                Shape.Fill(new Vector2(0, -0.17f), new Vector2(0.09f, 0.04f), 0.02f, screw));
        }), DrawContext.Flat(button.Owner.position));
    }
}
