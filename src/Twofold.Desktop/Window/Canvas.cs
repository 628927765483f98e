using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// A picture painted on the CPU from rounded rectangles, lines, polygons and arcs, each edge pixel covered by as much as the shape covers it,
/// so that a texture made from it has smooth edges without multisampling. It paints into premultiplied RGBA bytes
/// (y down) that it does not own, such as an image's, so that a picture costs no memory beside its own.
/// </summary>
internal readonly ref struct Canvas
{
    private readonly Span<byte> pixels;

    /// <param name="pixels">Width × height × 4 bytes, cleared or holding what to paint over.</param>
    public Canvas(Span<byte> pixels, int width, int height)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("too few pixels for the size", nameof(pixels));
        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a filled rounded rectangle (in pixels, <paramref name="centre"/> y down) over what is there.</summary>
    public void Fill(Vector2 centre, Vector2 size, float radius, Color color) => Paint(centre, size, radius, 0, color);

    /// <summary>Paints a band of <paramref name="thickness"/> just outside the rounded rectangle, as raylib draws its outlines.</summary>
    public void Ring(Vector2 centre, Vector2 size, float radius, float thickness, Color color) => Paint(centre, size, radius, thickness, color);

    // Compiled fully at once: its first run, at start, paints the whole board, and unoptimised code would take several times as long.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint(Vector2 centre, Vector2 size, float radius, float thickness, Color color)
    {
        var half = size / 2;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        var reach = half + new Vector2(thickness + 1);
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - reach.X)), x1 = Math.Min(Width, (int)MathF.Ceiling(centre.X + reach.X));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - reach.Y)), y1 = Math.Min(Height, (int)MathF.Ceiling(centre.Y + reach.Y));
        float a = color.A / 255f, r = color.R * a, g = color.G * a, b = color.B * a;
        // An opaque colour covering a pixel whole replaces it: the bytes "over" would work out, written at once.
        var opaque = color.A == 255;
        var solid = (uint)(Byte(r) | Byte(g) << 8 | Byte(b) << 16 | 255 << 24);
        var inner = half - new Vector2(radius);
        for (var y = y0; y < y1; y++)
        {
            var row = y * Width;
            // The run of the row that a fill covers whole, where no distance needs working out (most of a large shape).
            var qy = MathF.Max(MathF.Abs(y + 0.5f - centre.Y) - inner.Y, 0);
            var whole = thickness == 0 && radius >= 0.5f && qy <= radius - 0.5f
                ? inner.X + MathF.Sqrt((radius - 0.5f) * (radius - 0.5f) - qy * qy) - 0.01f
                : -1;
            for (var x = x0; x < x1; x++)
            {
                var i = (row + x) * 4;
                if (MathF.Abs(x + 0.5f - centre.X) <= whole)
                {
                    if (opaque) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(pixels[i..], solid);
                    else Blend(i, r, g, b, a, 1);
                    continue;
                }
                // Signed distance from the pixel's centre to the rounded edge: negative inside.
                var q = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - centre) - inner;
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                var cover = thickness > 0 ? Cover(d - thickness) - Cover(d) : Cover(d);
                if (cover > 0) Blend(i, r, g, b, a, cover);
            }
        }
    }

    /// <summary>A line <paramref name="thickness"/> wide from <paramref name="a"/> to <paramref name="b"/>, with square ends, as raylib draws thick lines.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var middle = (a + b) / 2;
        var length = Vector2.Distance(a, b);
        var along = length > 0 ? (b - a) / length : Vector2.UnitX;
        var half = new Vector2(length, thickness) / 2;
        PaintDistance(Vector2.Min(a, b) - new Vector2(thickness), Vector2.Max(a, b) + new Vector2(thickness), color, p =>
        {
            var d = p - middle;
            var q = new Vector2(MathF.Abs(Vector2.Dot(d, along)), MathF.Abs(d.X * along.Y - d.Y * along.X)) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        });
    }

    /// <summary>A filled polygon through <paramref name="points"/>, in either winding.</summary>
    public void Polygon(Vector2[] points, Color color)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in points)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        PaintDistance(min, max, color, p =>
        {
            var d = Vector2.DistanceSquared(p, points[0]);
            var inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                Vector2 vi = points[i], vj = points[j], e = vj - vi, w = p - vi;
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                // Crossings of a ray to the right: an odd count is inside.
                if ((vi.Y > p.Y) != (vj.Y > p.Y) && p.X < vi.X + (p.Y - vi.Y) * (vj.X - vi.X) / (vj.Y - vi.Y)) inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        });
    }

    /// <summary>The band between two radii from angle <paramref name="from"/> to <paramref name="to"/> (degrees, clockwise from the right, y down), as raylib draws a ring.</summary>
    public void Arc(Vector2 centre, float inner, float outer, float from, float to, Color color)
    {
        if (to < from) (from, to) = (to, from);
        var sweep = MathF.Min(to - from, 360);
        Vector2 Ray(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
        Vector2 start = Ray(from), end = Ray(from + sweep);
        PaintDistance(centre - new Vector2(outer), centre + new Vector2(outer), color, p =>
        {
            var d = p - centre;
            var radial = MathF.Max(inner - d.Length(), d.Length() - outer);
            if (sweep >= 360) return radial;
            var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI - from;
            angle -= 360 * MathF.Floor(angle / 360);
            if (angle <= sweep)
            {
                // Inside the sweep: the nearer of the rims and the two straight ends.
                var ends = MathF.Min(MathF.Abs(d.X * start.Y - d.Y * start.X), MathF.Abs(d.X * end.Y - d.Y * end.X));
                return MathF.Max(radial, -ends);
            }
            return MathF.Max(radial, MathF.Min(EndDistance(d, start, inner, outer), EndDistance(d, end, inner, outer)));
        });
    }

    // Distance from d to the straight end of a ring along the unit ray, between the two radii.
    private static float EndDistance(Vector2 d, Vector2 ray, float inner, float outer)
    {
        var t = Math.Clamp(Vector2.Dot(d, ray), inner, outer);
        return Vector2.Distance(d, ray * t);
    }

    // Paints every pixel of the box by how much of it lies inside: negative distances are inside.
    private void PaintDistance(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), x1 = Math.Min(Width, (int)MathF.Ceiling(max.X) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y) + 1);
        float a = color.A / 255f, r = color.R * a, g = color.G * a, b = color.B * a;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var cover = Cover(distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover > 0) Blend((y * Width + x) * 4, r, g, b, a, cover);
            }
    }

    // Premultiplied "over": the colour (r, g, b premultiplied, 0 … 255) covering this share of the pixel at i.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, float r, float g, float b, float a, float cover)
    {
        var keep = 1 - a * cover;
        pixels[i] = Byte(r * cover + pixels[i] * keep);
        pixels[i + 1] = Byte(g * cover + pixels[i + 1] * keep);
        pixels[i + 2] = Byte(b * cover + pixels[i + 2] * keep);
        pixels[i + 3] = Byte(a * 255 * cover + pixels[i + 3] * keep);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    // How much of a pixel an edge at signed distance d from its centre covers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0, 1);
}
