using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using SceneCamera = Twofold.Platform.Camera;

namespace Twofold.Desktop.Window;

/// <summary>The look of a picture made from shapes: what it is, its size, up to two colours and a variant.</summary>
internal readonly record struct Look(string What, Vector2 Size, uint A = 0, uint B = 0, int Variant = 0)
{
    public static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    public static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
    public Color ColorA => Unpack(A);
    public Color ColorB => Unpack(B);
}

/// <summary>
/// What every drawer draws with: the font, this frame's camera, pointer and scale, the <see cref="Compositor"/> that
/// takes the frame whole, and the still pictures, baked once per window size (<see cref="ShapeCache"/>) and made once
/// per <see cref="Look"/>. The pieces several drawers share (cards, buttons, tiles) are in DrawContext.Pieces.cs.
/// Create it after the window opens and dispose of it before the window closes.
/// </summary>
internal sealed unsafe partial class DrawContext : IDisposable
{
    /// <summary>The glyph atlas is built this large and drawn smaller, so text stays sharp at every window size.</summary>
    public const int FontSize = 96;
    /// <summary>No picture or font the game ships comes near this; a larger one, or no regular file, is not loaded.</summary>
    public const long MaxAssetBytes = 16 << 20;
    public const string FontFile = "DejaVuSans-Bold.ttf";
    /// <summary>The characters the font's atlas holds: printable ASCII, which every text of the game (the menus, the
    /// numbers, the house ads' data file) is written in. Any other character shows as a box.</summary>
    public const char FirstGlyph = ' ', LastGlyph = '~';

    private readonly bool ownsFont;
    // Where the middle of a digit sits, as a fraction of the font size below the top of the line.
    private readonly float digitMiddle;
    private readonly Compositor compositor;
    private readonly ShapeCache shapes = new();
    // Pictures of menus, buttons and icons, made on first use: one for each look (size, colours, state).
    private readonly Dictionary<Look, Shape> looks = new();
    // Render pixels per logical screen unit (more than 1 on a display with a scale factor).
    private float pixelScale = 1;
    // Where the part being drawn goes in a wide window (see Layout); null draws it where the game places it.
    private Move? move;

    public DrawContext(Action<string> log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        // A large atlas of the whole character set would cost megabytes that these few texts never use.
        var font = FontAtlas.Load(path, FontSize, Glyphs(), (int)MaxAssetBytes);
        if (font.BaseSize != FontSize)
        {
            log($"Font {Shown.Path(path)} did not load; using the built-in font");
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            // Its glyphs are opaque white on clear, which premultiplied blending draws as they are.
            font = Raylib.GetFontDefault();
        }
        else
        {
            ownsFont = true;
        }
        Font = font;
        digitMiddle = DigitMiddle(font);
        compositor = new Compositor(font, log);
        Tiles = new Tiles(this);
    }

    public Font Font { get; }
    public SceneCamera Camera { get; private set; } = null!;
    /// <summary>Pixels per world unit, this frame.</summary>
    public float Ppu { get; private set; }
    /// <summary>Where the pointer is this frame, in world units; null while it is off the window.</summary>
    public Vector3? Hover { get; private set; }
    /// <summary>The smallest text drawn so far, in the window's own units (logical pixels, whatever the display's
    /// scale), and what it said. Scripted runs report it, so that a test can hold every text to a readable size.</summary>
    public (float Size, string Text) SmallestText { get; private set; } = (float.PositiveInfinity, "");
    /// <summary>Every block's picture and face.</summary>
    public Tiles Tiles { get; }

    /// <summary>The characters of the font's atlas, each once, in order.</summary>
    public static int[] Glyphs() => Enumerable.Range(FirstGlyph, LastGlyph - FirstGlyph + 1).ToArray();

    /// <summary>The window is wide and lays the picture out as <see cref="Layout"/> says.</summary>
    public bool Landscape { get; private set; }

    /// <summary>Starts a frame through <paramref name="camera"/>; <paramref name="pointer"/> is in logical screen pixels,
    /// as the game sees them (<see cref="Layout.ToGameScreen"/>).</summary>
    public void Begin(SceneCamera camera, Vector2? pointer, bool landscape = false)
    {
        Camera = camera;
        Landscape = landscape;
        move = null;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        pixelScale = WindowHost.PixelsPerUnit().X;
        Ppu = camera.PixelsPerUnit * pixelScale;
        shapes.SetScale(Ppu);
        Hover = pointer is { } p ? camera.ScreenToWorld(p) : null;
        compositor.Begin(width, height);
    }

    /// <summary>Hands the frame over; it repaints only what changed.</summary>
    public void End() => compositor.End();

    /// <summary>The window filled with a gradient from top to bottom.</summary>
    public void Gradient(Color top, Color bottom) => compositor.Gradient(top, bottom);

    /// <summary>A baked shape with its anchor at world point <paramref name="at"/>; <paramref name="alpha"/> fades it.</summary>
    public void Picture(Shape shape, Vector2 at, float scale = 1, float alpha = 1)
    {
        scale *= Scale;
        if (scale <= 0 || alpha <= 0) return;
        var dest = shapes.Place(shape, Screen(at), scale, out var texture);
        compositor.Texture(texture, dest, alpha);
    }

    /// <summary>The picture of <paramref name="look"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public Shape Cached(Look look, Func<Look, Shape> make)
    {
        if (!looks.TryGetValue(look, out var shape))
        {
            shape = make(look);
            looks.Add(look, shape);
        }
        return shape;
    }

    /// <summary>No text is drawn smaller than this many of the window's own pixels where it can help it.</summary>
    public const float SmallestPx = 11;

    /// <summary>
    /// <paramref name="size"/>, or in a window too small to draw it at <see cref="SmallestPx"/>, the size that does:
    /// for the small labels, which have room to grow a little. At the default sizes it is the size itself.
    /// </summary>
    public float Readable(float size) => MathF.Max(size, SmallestPx * pixelScale / MathF.Max(Ppu * Scale, 1e-3f));

    /// <summary>Draws what follows, until the scope ends, where <paramref name="where"/> puts it in a wide window.</summary>
    public MoveScope Moved(Move? where)
    {
        var before = move;
        if (Landscape && where != null) move = where;
        return new MoveScope(this, before);
    }

    /// <summary>What follows is drawn as <paramref name="where"/> says, in a tall window as in a wide one, until the scope ends.</summary>
    public MoveScope Placed(Move where)
    {
        var before = move;
        move = where;
        return new MoveScope(this, before);
    }

    /// <summary>Ends a <see cref="Moved"/>: what follows is drawn where it was before.</summary>
    public readonly struct MoveScope(DrawContext draw, Move? before) : IDisposable
    {
        public void Dispose() => draw.move = before;
    }

    /// <summary>Where a world point is drawn, in world units: moved in a wide window, else where it is.</summary>
    public Vector2 Drawn(Vector2 world) => move is { } m ? m.Apply(world) : world;

    // How much larger the part being drawn is than the game places it.
    private float Scale => move?.Scale ?? 1;

    /// <summary>Text centred on a world point, <paramref name="size"/> units tall at most and no wider than <paramref name="maxWidth"/>.</summary>
    public void Text(TextRun text, Vector2 centre, float size, float maxWidth, Color color) => Aligned(text, centre, size, maxWidth, 0.5f, color);

    /// <summary>Text fitted as <see cref="Text"/> does, with its left edge (0), middle (0.5) or right edge (1) at the anchor.</summary>
    public void Aligned(TextRun text, Vector2 anchor, float size, float maxWidth, float align, Color color)
    {
        if (text.IsEmpty) return;
        var perUnit = MathF.Max(text.Size.X / Font.BaseSize, 0.01f);
        var fitted = MathF.Min(size, maxWidth / perUnit);
        TextCentred(text, anchor + new Vector2((0.5f - align) * perUnit * fitted, 0), fitted, color);
    }

    /// <summary>Text centred on a world point at exactly <paramref name="size"/> units.</summary>
    public void TextCentred(TextRun text, Vector2 centre, float size, Color color)
    {
        var px = size * Ppu * Scale;
        if (px / pixelScale < SmallestText.Size && !text.IsEmpty) SmallestText = (px / pixelScale, text.Text);
        var at = Screen(centre);
        var topLeft = new Vector2(at.X - text.Width(Font, px) / 2, at.Y - digitMiddle * px);
        compositor.Text(text, topLeft, px, color);
    }

    /// <summary>A world point in the window's pixels.</summary>
    public Vector2 Screen(Vector2 world) => Camera.WorldToScreen(new Vector3(Drawn(world), 0)) * pixelScale;

    /// <summary>The window covered in a flat colour.</summary>
    public void Veil(Color color) => compositor.Rect(new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), color);

    /// <summary>A flat rectangle in the window's pixels.</summary>
    public void FlatRect(Rectangle pixels, Color color) => compositor.Rect(pixels, color);

    /// <summary>Something was drawn straight over the picture this frame, in these render pixels: repainted next frame.</summary>
    public void DrawnOver(Rectangle pixels) => compositor.DrawnOver(pixels);

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Where child <paramref name="index"/> of <paramref name="parent"/> is, while it shows.</summary>
    public static Vector2? PartAt(SceneObject parent, int index)
    {
        var part = parent.GetChild(index);
        return part.activeInHierarchy ? Flat(part.position) : null;
    }

    public void Dispose()
    {
        compositor.Dispose();
        shapes.Dispose();
        if (ownsFont) Raylib.UnloadFont(Font);
    }

    /// <summary>The middle of the digit glyphs, as a fraction of the font size from the top of the line.</summary>
    private static float DigitMiddle(Font font)
    {
        var index = Raylib.GetGlyphIndex(font, '0');
        if (font.Glyphs == null || font.Recs == null || index < 0 || font.BaseSize <= 0) return 0.5f;
        return (font.Glyphs[index].OffsetY + font.Recs[index].Height / 2) / font.BaseSize;
    }
}
