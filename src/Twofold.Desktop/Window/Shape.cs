using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// A still picture made of rounded rectangles, lines, polygons and arcs, in world units around its anchor, painted in
/// order. It is baked into a texture once per window size (see <see cref="ShapeCache"/>), so a frame draws it as one
/// textured quad. A tile, the board with its cells, a card, a button with its icon: anything that does not change from
/// frame to frame but for where it is.
/// </summary>
internal sealed class Shape
{
    private readonly Layer[] layers;

    public Shape(params Layer[] layers)
    {
        this.layers = layers;
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        foreach (var l in layers)
        {
            var (min, max) = l.Reach();
            Min = Vector2.Min(Min, min);
            Max = Vector2.Max(Max, max);
        }
    }

    public enum Kind : byte { Rounded, Line, Polygon, Arc }

    /// <summary>
    /// One part: a rounded rectangle, filled or with a <see cref="Thickness"/> a band just outside it; a line from
    /// <see cref="Points"/>[0] to [1], <see cref="Thickness"/> wide with square ends; a filled polygon through
    /// <see cref="Points"/>; or a band from radius <see cref="Radius"/> to <see cref="Thickness"/> further out around
    /// <see cref="Centre"/>, from angle <see cref="From"/> to <see cref="To"/> (degrees on screen, clockwise from the right).
    /// </summary>
    public readonly record struct Layer(Kind Kind, Vector2 Centre, Vector2 Size, float Radius, Color Color, float Thickness = 0,
        Vector2[]? Points = null, float From = 0, float To = 0)
    {
        public (Vector2 Min, Vector2 Max) Reach()
        {
            switch (Kind)
            {
                case Kind.Line or Kind.Polygon:
                    Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                    foreach (var p in Points!)
                    {
                        min = Vector2.Min(min, p);
                        max = Vector2.Max(max, p);
                    }
                    return (min - new Vector2(Thickness), max + new Vector2(Thickness));
                case Kind.Arc:
                    var r = new Vector2(Radius + Thickness);
                    return (Centre - r, Centre + r);
                default:
                    var reach = Size / 2 + new Vector2(Thickness);
                    return (Centre - reach, Centre + reach);
            }
        }
    }

    public static Layer Fill(Vector2 centre, Vector2 size, float radius, Color color) => new(Kind.Rounded, centre, size, radius, color);

    public static Layer Ring(Vector2 centre, Vector2 size, float radius, float thickness, Color color) =>
        new(Kind.Rounded, centre, size, radius, color, thickness);

    public static Layer Disc(Vector2 centre, float radius, Color color) => Fill(centre, new Vector2(2 * radius), radius, color);

    public static Layer Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        new(Kind.Line, default, default, 0, color, thickness, [from, to]);

    public static Layer Polygon(Color color, params Vector2[] points) => new(Kind.Polygon, default, default, 0, color, 0, points);

    public static Layer Arc(Vector2 centre, float inner, float outer, float from, float to, Color color) =>
        new(Kind.Arc, centre, default, inner, color, outer - inner, null, from, to);

    /// <summary>The corners of everything painted, in world units from the anchor (y up).</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    /// <summary>Paints the layers with the anchor at <paramref name="anchor"/> (canvas pixels, y down), <paramref name="ppu"/> pixels to the unit.</summary>
    public void Paint(in Canvas canvas, Vector2 anchor, float ppu)
    {
        foreach (var l in layers)
        {
            Vector2 Px(Vector2 world) => anchor + new Vector2(world.X, -world.Y) * ppu;
            var centre = Px(l.Centre);
            switch (l.Kind)
            {
                case Kind.Line:
                    canvas.Line(Px(l.Points![0]), Px(l.Points[1]), l.Thickness * ppu, l.Color);
                    break;
                case Kind.Polygon:
                    var points = new Vector2[l.Points!.Length];
                    for (var i = 0; i < points.Length; i++) points[i] = Px(l.Points[i]);
                    canvas.Polygon(points, l.Color);
                    break;
                case Kind.Arc:
                    canvas.Arc(centre, l.Radius * ppu, (l.Radius + l.Thickness) * ppu, l.From, l.To, l.Color);
                    break;
                default:
                    if (l.Thickness > 0) canvas.Ring(centre, l.Size * ppu, l.Radius * ppu, l.Thickness * ppu, l.Color);
                    else canvas.Fill(centre, l.Size * ppu, l.Radius * ppu, l.Color);
                    break;
            }
        }
    }
}

/// <summary>
/// The textures of the shapes drawn at the window's present scale, each baked the first time it is placed and all
/// dropped when the scale changes. Textures are premultiplied and filtered bilinearly.
/// Create it after the window opens and dispose of it before the window closes.
/// </summary>
internal sealed unsafe class ShapeCache : IDisposable
{
    private readonly Dictionary<Shape, Baked> baked = new(ReferenceEqualityComparer.Instance);
    private float ppu;

    /// <summary>Sets the scale for this frame: pixels per world unit. A new scale drops every texture.</summary>
    public void SetScale(float pixelsPerUnit)
    {
        if (pixelsPerUnit == ppu) return;
        Clear();
        ppu = pixelsPerUnit;
    }

    /// <summary>
    /// Where <paramref name="shape"/> goes with its anchor at <paramref name="at"/> (pixels), and its texture. At scale 1 it
    /// lands on whole pixels, as baked, so it stays sharp.
    /// </summary>
    public Rectangle Place(Shape shape, Vector2 at, float scale, out Texture2D texture)
    {
        if (!baked.TryGetValue(shape, out var b))
        {
            b = Bake(shape, new Vector2(at.X - MathF.Floor(at.X), at.Y - MathF.Floor(at.Y)));
            baked.Add(shape, b);
        }
        texture = b.Texture;
        if (scale == 1)
            return new Rectangle(MathF.Round(at.X - b.Anchor.X), MathF.Round(at.Y - b.Anchor.Y), texture.Width, texture.Height);
        var topLeft = at - b.Anchor * scale;
        return new Rectangle(topLeft.X, topLeft.Y, texture.Width * scale, texture.Height * scale);
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var b in baked.Values) Raylib.UnloadTexture(b.Texture);
        baked.Clear();
    }

    // The anchor sits at the same fraction of a pixel as where it is first drawn, so that draw is exact.
    private Baked Bake(Shape shape, Vector2 fraction)
    {
        var left = MathF.Floor(fraction.X + shape.Min.X * ppu) - 1;
        var top = MathF.Floor(fraction.Y - shape.Max.Y * ppu) - 1;
        var width = (int)(MathF.Ceiling(fraction.X + shape.Max.X * ppu) + 1 - left);
        var height = (int)(MathF.Ceiling(fraction.Y - shape.Min.Y * ppu) + 1 - top);
        var anchor = new Vector2(fraction.X - left, fraction.Y - top);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        shape.Paint(new Canvas(new Span<byte>(image.Data, width * height * 4), width, height), anchor, ppu);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Compositor.Prepare(texture);
        return new Baked(texture, anchor);
    }

    private readonly record struct Baked(Texture2D Texture, Vector2 Anchor);
}
