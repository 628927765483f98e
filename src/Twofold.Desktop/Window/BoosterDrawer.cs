using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The boosters on screen: the three buttons under the board with their prices, the markers over the picked blocks,
/// and the hints. The pulse needs nothing here: a pulsing block is drawn at its own scale.
/// </summary>
internal sealed class BoosterDrawer(DrawContext draw)
{
    private static readonly string[] BoosterNames = ["DELETE", "SWAP", "BACK"];
    private static readonly string[] BoosterPrices =
        [Playfield.DeletePrice.ToString(CultureInfo.InvariantCulture), Playfield.SwapPrice.ToString(CultureInfo.InvariantCulture), "free"];

    private static readonly Color ButtonEdge = new(104, 100, 162, 255);
    private static readonly Color ButtonOffEdge = new(56, 54, 88, 255);
    private static readonly Color ButtonOffText = new(100, 96, 138, 255);
    private static readonly Color ArmedFill = new(112, 84, 40, 255);
    private static readonly Color Pressed = new(70, 66, 116, 255);
    private static readonly Color FreeColor = new(130, 226, 160, 255);
    private static readonly Color Marker = new(255, 255, 255, 255);
    private static readonly Color MarkerHalo = new(255, 255, 255, 70);

    private readonly TextRun[] nameRuns = [new(), new(), new()];
    private readonly TextRun[] priceRuns = [new(), new(), new()];
    private readonly TextRun[] hintRuns = [new(), new(), new()];

    public void Draw(TwofoldScene scene)
    {
        var pf = scene.Playfield;
        DrawMarker(scene.Button2.white2);
        DrawMarker(scene.Button1.white1);
        var inUse = pf.BoosterBusy;
        DrawButton(0, scene.Button1.DeleteBlockButton, pf.mDeleteSelected, inUse && !pf.mDeleteSelected);
        DrawButton(1, scene.Button2.SwapBlockButton, pf.mSpawnSelected, inUse && !pf.mSpawnSelected);
        DrawButton(2, scene.Button3.BackBlockButton, pf.mBackSelected, inUse && !pf.mBackSelected);
        DrawHints(scene.Buttons12);
        DrawBlockCursor(scene);
    }

    /// <summary>The block cursor of an armed delete or swap, while the keys move it: the focus ring, around a cell,
    /// bolder and on a dark band, so it stands out from the rings of the big tiles.</summary>
    private void DrawBlockCursor(TwofoldScene scene)
    {
        var pf = scene.Playfield;
        var aim = scene.Aim;
        if (!(pf.mDeleteSelected || pf.mSpawnSelected) || !aim.cursorShown) return;
        var c = DrawContext.Flat(Playfield.CellPosition(aim.cursorColumn, aim.cursorRow));
        var box = new Vector2(Tiles.Size + 2 * DrawContext.FocusGap);
        draw.Rounded(c, box + new Vector2(0.05f), Tiles.Radius + DrawContext.FocusGap + 0.03f, Theme.Shadow, outline: 0.11f);
        draw.Rounded(c, box, Tiles.Radius + DrawContext.FocusGap, Theme.Accent, outline: 0.065f);
    }

    /// <summary>A button as large as the area it takes presses in, greyed while it is not interactable
    /// and while another booster is in use, which makes it ignore a click.</summary>
    private void DrawButton(int index, Button button, bool armed, bool otherInUse)
    {
        using var moved = draw.Moved(Layout.Boosters[index]);
        var centre = DrawContext.Flat(button.Owner.position);
        var size = button.size;
        var on = button.interactable && !otherInUse;
        // Under the pointer it lights up, and while the button is held on it, it sinks a little, as it would take the click.
        var hovered = on && draw.Hovered(button);
        var held = hovered && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held) centre.Y -= 0.03f;
        var edge = armed ? Theme.Accent : on ? ButtonEdge : ButtonOffEdge;
        var fill = armed ? ArmedFill : held ? Pressed : hovered ? Theme.ButtonHover : on ? Theme.ButtonFill : Theme.ButtonOffFill;
        draw.Picture(draw.Cached(new Look("booster", size, Look.Pack(edge), Look.Pack(fill), armed ? 1 : 0), static l => new Shape(
            Shape.Fill(new Vector2(0, -0.06f), l.Size + new Vector2(0.06f), 0.24f, Theme.Shadow),
            Shape.Fill(Vector2.Zero, l.Size, 0.22f, l.ColorA),
            Shape.Fill(Vector2.Zero, l.Size - new Vector2(l.Variant == 1 ? 0.12f : 0.06f), 0.19f, l.ColorB))), centre);

        var name = nameRuns[index];
        name.Set(draw.Font, BoosterNames[index]);
        draw.Text(name, centre + new Vector2(0, 0.14f), 0.3f, size.X - 0.3f, on ? Theme.ScoreColor : ButtonOffText);
        var price = priceRuns[index];
        price.Set(draw.Font, BoosterPrices[index]);
        var priceColour = !on ? ButtonOffText : index == 2 ? FreeColor : Theme.Accent;
        draw.Text(price, centre + new Vector2(0, -0.2f), 0.24f, size.X - 0.3f, priceColour);
    }

    private void DrawMarker(SceneObject marker)
    {
        if (!marker.activeInHierarchy) return;
        // Rings only, around the tile: the picked block keeps its own colour.
        draw.Picture(draw.Cached(new Look("marker", Vector2.One), static _ => new Shape(
            Shape.Ring(Vector2.Zero, new Vector2(1.1f), 0.26f, 0.05f, MarkerHalo),
            Shape.Ring(Vector2.Zero, new Vector2(1f), 0.21f, 0.07f, Marker))), DrawContext.Flat(marker.position));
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
            draw.Text(run, DrawContext.Flat(hint.position), last ? 0.22f : 0.3f, 6.6f, last ? Theme.Caption : Theme.SmallValue);
        }
    }
}
