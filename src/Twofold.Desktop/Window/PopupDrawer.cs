using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>The milestone popups: a new block, the block range going up, and the final block, each with its confirm button.</summary>
internal sealed class PopupDrawer(DrawContext draw)
{
    private readonly PopupTexts texts = new(draw.Font);

    public void Draw(NewBlock nb)
    {
        var o = nb.objects;
        if (o == null) return;
        if (o.GetChild(NewBlock.DimPart).activeInHierarchy) draw.Veil(Theme.PopupDim);
        var card = o.GetChild(NewBlock.CardPart);
        if (!card.activeInHierarchy) return;
        var c = DrawContext.Flat(card.position);
        draw.Card(c, SceneBuilder.PopupCard);

        var upgrade = nb.choice == NewBlock.UpgradePopup;
        for (var i = 0; i < Names.MaxNumber; i++)
        {
            var picture = o.GetChild(i);
            if (picture.activeInHierarchy) draw.Tiles.Draw(i + 1, DrawContext.Flat(picture.position), upgrade ? 1.15f : 1.8f);
        }
        var shown = Math.Clamp(nb.picture + 1, 1, Names.MaxNumber);
        var footer = new Vector2(0, c.Y - SceneBuilder.PopupCard.Y / 2 + 0.5f);

        DrawTitle(o.GetChild(NewBlock.NewBlockParts), texts.NewBlock);
        if (DrawContext.PartAt(o, NewBlock.NewBlockParts + 1) is { } reward)
        {
            draw.Text(texts.Reward, reward, 0.44f, 3.8f, draw.Palette.Accent);
            draw.Text(texts.FirstOf[shown], footer, 0.28f, 3.8f, draw.Palette.Caption);
        }

        DrawTitle(o.GetChild(NewBlock.UpgradeParts), texts.RangeUp);
        if (DrawContext.PartAt(o, NewBlock.UpgradeParts + 1) is { } arrow)
        {
            draw.Picture(draw.Cached(new Look("arrow", Vector2.Zero), static (_, p) => new Shape(
                Shape.Line(new Vector2(0, 0.35f), new Vector2(0, -0.12f), 0.08f, p.SmallValue),
                Shape.Polygon(p.SmallValue, new Vector2(-0.16f, -0.08f), new Vector2(0.16f, -0.08f), new Vector2(0, -0.3f)))), arrow);
            var left = -1.5f;
            draw.Text(texts.Leaves, new Vector2(left, NewBlock.LeavingPosition.Y), 0.26f, 1.2f, draw.Palette.Caption);
            draw.Text(texts.Joins, new Vector2(left, NewBlock.EnteringPosition.Y), 0.26f, 1.2f, draw.Palette.Caption);
            draw.Text(texts.LeavesBoard[shown], footer, 0.28f, 3.8f, draw.Palette.Caption);
        }

        DrawTitle(o.GetChild(NewBlock.FinalParts), texts.FinalBlock);
        if (DrawContext.PartAt(o, NewBlock.FinalParts + 1) is { } text)
        {
            draw.Text(texts.WellPlayed, text, 0.44f, 3.8f, draw.Palette.Accent);
            draw.Text(texts.NewGameBegins, footer, 0.28f, 3.8f, draw.Palette.Caption);
        }

        if (DrawContext.PartAt(o, NewBlock.ConfirmPart) is { } confirm) DrawConfirm(confirm, draw.Hover is { } h && NewBlock.InConfirmArea(h.X, h.Y));
    }

    private void DrawTitle(SceneObject part, TextRun title)
    {
        // Left of the confirm button, which sits in the card's top right corner.
        if (part.activeInHierarchy) draw.Text(title, DrawContext.Flat(part.position), 0.46f, 2.9f, draw.Palette.ScoreColor);
    }

    /// <summary>The confirm button, the size of the confirm area, with a tick; its part is placed on the area's centre.</summary>
    private void DrawConfirm(Vector2 c, bool hovered)
    {
        var size = new Vector2(NewBlock.ConfirmRight - NewBlock.ConfirmLeft, NewBlock.ConfirmTop - NewBlock.ConfirmBottom);
        draw.Picture(draw.Cached(new Look("confirm", size, Look.Pack(hovered ? draw.Palette.AccentHover : draw.Palette.Accent)), static (l, p) =>
        {
            const float thick = 0.075f;
            Vector2 a = new(-0.15f, 0.01f), b = new(-0.04f, -0.11f), d = new(0.16f, 0.12f);
            return new Shape(
                Shape.Fill(new Vector2(0, -0.05f), l.Size, 0.18f, Theme.Shadow),
                Shape.Fill(Vector2.Zero, l.Size, 0.18f, l.ColorA),
                Shape.Line(a, b, thick, p.AccentText),
                Shape.Line(b, d, thick, p.AccentText),
                Shape.Disc(b, thick / 2, p.AccentText));
        }), c);
    }

    /// <summary>Every text of the popups, encoded once; the per-number lines are built for all 30 numbers up front.</summary>
    private sealed class PopupTexts
    {
        public readonly TextRun NewBlock, Reward, RangeUp, Leaves, Joins, FinalBlock, WellPlayed, NewGameBegins;
        public readonly TextRun[] FirstOf = new TextRun[Names.MaxNumber + 1], LeavesBoard = new TextRun[Names.MaxNumber + 1];

        public PopupTexts(Font font)
        {
            NewBlock = new(font, "New block!");
            Reward = new(font, $"+{Twofold.NewBlock.Reward} bonus");
            RangeUp = new(font, "Block range up");
            Leaves = new(font, "leaves");
            Joins = new(font, "comes in");
            FinalBlock = new(font, "The final block!");
            WellPlayed = new(font, "Well played!");
            NewGameBegins = new(font, "A new game begins");
            for (var n = 1; n <= Names.MaxNumber; n++)
            {
                FirstOf[n] = new(font, $"for your first {Names.Face(n)}");
                LeavesBoard[n] = new(font, $"Every {Names.Face(n)} leaves the board");
            }
            FirstOf[0] = FirstOf[1];
            LeavesBoard[0] = LeavesBoard[1];
        }
    }
}
