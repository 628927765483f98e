using System.Numerics;

namespace Twofold.Desktop.Window;

/// <summary>One block to draw: its number, centre (world units), scale, flash and layer, and how many times wider than tall it is.</summary>
internal readonly record struct TileDraw(int Number, Vector2 At, float Scale, float Flash, bool Sliding, float Wide = 1);

/// <summary>
/// The blocks' pictures: one baked tile for each number at its own size, made larger or smaller on demand, and its
/// face value drawn live on it. The board, the popups, the best scores and the ad cards all draw blocks through it.
/// </summary>
internal sealed class Tiles
{
    public const float Size = 0.9f;
    public const float Radius = 0.15f;

    private readonly DrawContext draw;
    private readonly TextRun[] faces = new TextRun[Names.MaxNumber + 1];
    private readonly Shape[] shapes = new Shape[Names.MaxNumber + 1];

    public Tiles(DrawContext draw)
    {
        this.draw = draw;
        for (var n = 1; n <= Names.MaxNumber; n++)
        {
            faces[n] = new TextRun(draw.Font, Names.Face(n));
            shapes[n] = TileShape(n);
        }
        faces[0] = faces[1];
        shapes[0] = shapes[1];
    }

    /// <summary>A tile without its flash, at any scale: one picture for each number and scale, so a large one stays sharp.
    /// A <paramref name="wide"/> tile is that many times wider than tall, with room for a readable face where it is small.</summary>
    public void Draw(int n, Vector2 at, float scale, float wide = 1)
    {
        if (n <= 0 || scale <= 0) return;
        var t = new TileDraw(n, at, scale, 0, false, wide);
        if (scale == 1 && wide == 1) Picture(t);
        else draw.Picture(draw.Cached(new Look("tile", new Vector2(scale * wide, scale), Variant: n),
            static l => TileShape(l.Variant, l.Size.Y, l.Size.X / l.Size.Y)), t.At);
        Face(t);
    }

    /// <summary>The tile's picture at its scale, without its face.</summary>
    public void Picture(in TileDraw t)
    {
        if (t.Number <= 0) return;
        draw.Picture(shapes[t.Number], t.At, t.Scale);
    }

    /// <summary>The tile's face value, as large as fits inside its rings.</summary>
    public void Face(in TileDraw t)
    {
        if (t.Number <= 0 || t.Scale <= 0) return;
        var size = Size * t.Scale;
        var face = faces[t.Number];
        // The rings take room from the face: the text stays inside the innermost one.
        var inset = t.Number >= TilePalette.DoubleRingFrom ? 0.32f : t.Number >= TilePalette.RingFrom ? 0.24f : 0.18f;
        var maxWidth = size * t.Wide - inset * size;
        var textSize = MathF.Min(0.56f * size, maxWidth / MathF.Max(face.Size.X / draw.Font.BaseSize, 0.01f));
        draw.TextCentred(face, t.At + new Vector2(0, 0.03f * t.Scale), textSize, TilePalette.Text(t.Number));
    }

    /// <summary>A tile of number <paramref name="n"/> without its face: glow (from 1M), shadow, lip, face colour, ring (from 1K),
    /// inner ring (from 8K).</summary>
    private static Shape TileShape(int n, float scale = 1, float wide = 1)
    {
        var box = new Vector2(Size * scale * wide, Size * scale);
        var radius = Radius * scale;
        var lip = 0.06f * scale;
        var layers = new List<Shape.Layer>();
        if (n >= TilePalette.GlowFrom) layers.Add(Shape.Fill(Vector2.Zero, box + new Vector2(0.16f * scale), radius * 1.6f, Theme.WithAlpha(TilePalette.Ring(n), 60)));
        layers.Add(Shape.Fill(new Vector2(0, -0.07f * scale), box + new Vector2(0.05f * scale), radius * 1.2f, Theme.Shadow));
        layers.Add(Shape.Fill(Vector2.Zero, box, radius, TilePalette.Lip(n)));
        layers.Add(Shape.Fill(new Vector2(0, lip / 2), box - new Vector2(0, lip), radius, TilePalette.Fill(n)));
        if (n >= TilePalette.RingFrom)
            layers.Add(Shape.Ring(Vector2.Zero, box + new Vector2(0.02f * scale), radius * 1.1f, (n >= TilePalette.GlowFrom ? 0.05f : 0.04f) * scale, TilePalette.Ring(n)));
        if (n >= TilePalette.DoubleRingFrom)
            layers.Add(Shape.Ring(Vector2.Zero, box - new Vector2(0.14f * scale), radius * 0.75f, 0.025f * scale, TilePalette.Ring(n)));
        return new Shape([.. layers]);
    }
}
