using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The boosters on screen: their buttons under the board with their names and prices, the markers over the picked
/// blocks, and the hints. The pulse needs nothing here: a pulsing block is drawn at its own scale.
/// </summary>
internal sealed class BoosterDrawer(DrawContext draw)
{
    private TextRun[] nameRuns = [];
    private TextRun[] priceRuns = [];
    private readonly TextRun[] hintRuns = [new(), new(), new()];

    public void Draw(TwofoldScene scene)
    {
        DrawMarker(scene.Button2.white2);
        DrawMarker(scene.Button1.white1);
        var boosters = scene.Boosters;
        if (nameRuns.Length != boosters.Count)
        {
            nameRuns = [.. Enumerable.Range(0, boosters.Count).Select(_ => new TextRun())];
            priceRuns = [.. Enumerable.Range(0, boosters.Count).Select(_ => new TextRun())];
        }
        var inUse = boosters.Armed;
        for (var i = 0; i < boosters.Count; i++)
        {
            var b = boosters[i];
            DrawButton(i, b, inUse && !b.Armed);
        }
        DrawHints(scene.Buttons12);
        DrawBlockCursor(scene);
    }

    /// <summary>The block cursor of an armed delete or swap, while the keys move it: the focus ring, around a cell,
    /// bolder and on a dark band, so it stands out from the rings of the big tiles.</summary>
    private void DrawBlockCursor(TwofoldScene scene)
    {
        var aim = scene.Aim;
        if (!scene.Boosters.Picking || !aim.cursorShown) return;
        var c = DrawContext.Flat(Playfield.CellPosition(aim.cursorColumn, aim.cursorRow));
        var box = new Vector2(Tiles.Size + 2 * DrawContext.FocusGap);
        draw.Rounded(c, box + new Vector2(0.05f), Tiles.Radius + DrawContext.FocusGap + 0.03f, Theme.Shadow, outline: 0.11f);
        draw.Rounded(c, box, Tiles.Radius + DrawContext.FocusGap, draw.Palette.Accent, outline: 0.065f);
    }

    /// <summary>A button as large as the area it takes presses in, greyed while it is not interactable
    /// and while another booster is in use, which makes it ignore a click.</summary>
    private void DrawButton(int index, Booster booster, bool otherInUse)
    {
        var button = booster.Button;
        var armed = booster.Armed;
        using var moved = draw.Moved(Layout.Boosters[index]);
        var centre = DrawContext.Flat(button.Owner.position);
        var size = button.size;
        var on = button.interactable && !otherInUse;
        // Under the pointer it lights up, and while the button is held on it, it sinks a little, as it would take the click.
        var hovered = on && draw.Hovered(button);
        var held = hovered && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held) centre.Y -= 0.03f;
        var edge = armed ? draw.Palette.Accent : on ? draw.Palette.ButtonEdge : draw.Palette.ButtonOffEdge;
        var fill = armed ? draw.Palette.ArmedFill : held ? draw.Palette.Pressed : hovered ? draw.Palette.ButtonHover : on ? draw.Palette.ButtonFill : draw.Palette.ButtonOffFill;
        draw.Picture(draw.Cached(new Look("booster", size, Look.Pack(edge), Look.Pack(fill), armed ? 1 : 0), static l => new Shape(
            Shape.Fill(new Vector2(0, -0.06f), l.Size + new Vector2(0.06f), 0.24f, Theme.Shadow),
            Shape.Fill(Vector2.Zero, l.Size, 0.22f, l.ColorA),
            Shape.Fill(Vector2.Zero, l.Size - new Vector2(l.Variant == 1 ? 0.12f : 0.06f), 0.19f, l.ColorB))), centre);

        var name = nameRuns[index];
        name.Set(draw.Font, booster.Title);
        draw.Text(name, centre + new Vector2(0, 0.14f), 0.3f, size.X - 0.3f, on ? draw.Palette.ScoreColor : draw.Palette.ButtonOffText);
        var price = priceRuns[index];
        price.Set(draw.Font, booster.PriceText);
        var priceColour = !on ? draw.Palette.ButtonOffText : booster.Price == 0 ? draw.Palette.Free : draw.Palette.Price;
        draw.Text(price, centre + new Vector2(0, -0.2f), 0.24f, size.X - 0.3f, priceColour);
    }

    private void DrawMarker(SceneObject marker)
    {
        if (!marker.activeInHierarchy) return;
        // Rings only, around the tile: the picked block keeps its own colour.
        draw.Picture(draw.Cached(new Look("marker", Vector2.One), static (_, p) => new Shape(
            Shape.Ring(Vector2.Zero, new Vector2(1.1f), 0.26f, 0.05f, Theme.WithAlpha(p.Glow, 70)),
            Shape.Ring(Vector2.Zero, new Vector2(1f), 0.21f, 0.07f, p.Glow))), DrawContext.Flat(marker.position));
    }

    private void DrawHints(Buttons12 panel)
    {
        var pool = panel.pool;
        for (var i = 0; i < pool.childCount && i < panel.hints.Length && i < hintRuns.Length; i++)
        {
            var hint = pool.GetChild(i);
            if (!hint.activeInHierarchy) continue;
            var run = hintRuns[i];
            run.Set(draw.Font, panel.hints[i].text);
            // The last hint, shared by both boosters, is the smaller second line.
            var last = i == pool.childCount - 1;
            draw.Text(run, DrawContext.Flat(hint.position), last ? 0.22f : 0.3f, 6.6f, last ? draw.Palette.Caption : draw.Palette.SmallValue);
        }
    }
}
