using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using SceneCamera = Twofold.Platform.Camera;

namespace Twofold.Desktop.Window;

/// <summary>
/// Draws a scene through its camera: the board, the blocks, the launcher, the labels, and the menus (MenuDrawing.cs).
/// It only reads the game; its own state is limited to effects (the flash of a new block) that change no game state.
/// Still pictures are <see cref="Shape"/>s baked once per window size; each frame is handed whole to the
/// <see cref="Compositor"/>, which repaints only what changed. A new screen (a popup, a panel, a button) draws the
/// same way: shapes and text runs; while it moves, its component says so through <see cref="Platform.Scene.Underway"/>, and
/// an effect of the renderer's own keeps <see cref="Animating"/> true while it runs.
/// Create it after the window opens and dispose of it before the window closes.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>The glyph atlas is built this large and drawn smaller, so text stays sharp at every window size.</summary>
    public const int FontSize = 96;
    /// <summary>No picture or font the game ships comes near this; a larger one, or no regular file, is not loaded.</summary>
    public const long MaxAssetBytes = 16 << 20;
    public const string FontFile = "DejaVuSans-Bold.ttf";

    /// <summary>The top bar's captions.</summary>
    public static readonly string[] Captions = ["BEST", "BONUS"];
    /// <summary>The characters the font's atlas holds: printable ASCII, which every text of the game (the menus, the
    /// numbers, the house ads' data file) is written in. Any other character shows as a box.</summary>
    public const char FirstGlyph = ' ', LastGlyph = '~';

    private const float Tile = 0.9f;
    private const float TileRadius = 0.15f;
    private const float FlashSeconds = 0.28f;

    private static readonly Color BackgroundTop = new(38, 36, 66, 255);
    private static readonly Color BackgroundBottom = new(20, 19, 36, 255);
    private static readonly Color Backdrop = new(52, 50, 86, 255);
    private static readonly Color Slot = new(64, 62, 102, 255);
    private static readonly Color ColumnGlow = new(255, 255, 255, 22);
    internal static readonly Color ScoreColor = new(255, 255, 255, 255);
    internal static readonly Color SmallValue = new(226, 224, 246, 255);
    internal static readonly Color Caption = new(150, 146, 196, 255);
    private static readonly Color Shadow = new(6, 4, 16, 70);
    internal static readonly Color Dim = new(8, 6, 18, 165);
    internal static readonly Color Card = new(58, 55, 96, 255);
    private static readonly Color CardEdge = new(96, 92, 150, 255);

    private readonly Font font;
    private readonly bool ownsFont;
    // Where the middle of a digit sits, as a fraction of the font size below the top of the line.
    private readonly float digitMiddle;
    private readonly TextRun[] faces = new TextRun[Names.MaxNumber + 1];
    private readonly TextRun score = new(), record = new(), bonus = new();
    private readonly TextRun best, bonusCaption;
    private readonly Dictionary<SceneObject, TileFx> effects = new();

    // Every frame is handed over whole; it repaints only what changed.
    private readonly Compositor compositor;
    // The still pictures, baked once per window size; only the text on them is drawn live.
    private readonly ShapeCache shapes = new();
    private readonly Shape board = BoardShape();
    private readonly Shape columnGlow = new(Shape.Fill(Vector2.Zero, new Vector2(0.98f, 6.98f), 0.2f, ColumnGlow));
    private readonly Shape[] tiles = new Shape[Names.MaxNumber + 1];
    private readonly Shape flashMask = new(Shape.Fill(Vector2.Zero, new Vector2(Tile), TileRadius, new Color(255, 255, 255, 255)));
    // The blocks of this frame, gathered once and drawn in passes: shapes, then faces, then flashes.
    private TileDraw[] frameTiles = new TileDraw[64];

    private SceneCamera camera = null!;
    // Pixels per world unit, and per logical screen unit (more than 1 on a display with a scale factor).
    private float ppu, pixelScale = 1;
    private long frame;
    // Pictures of menus, buttons and icons, made on first use: one for each look (size, colours, state).
    private readonly Dictionary<Look, Shape> looks = new();

    /// <summary>An effect of the renderer's own (the flash of a new block) was still running in the last frame drawn,
    /// so the next frame looks different even if the game stands still.</summary>
    public bool Animating { get; private set; }

    public Renderer(Action<string> log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        // A large atlas of the whole character set would cost megabytes that these few texts never use.
        var glyphs = Glyphs();
        font = PlainFiles.IsRegular(path, MaxAssetBytes) ? Raylib.LoadFontEx(path, FontSize, glyphs, glyphs.Length) : default;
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
            // The compositor draws premultiplied RGBA only; the atlas comes as grey and alpha.
            var plain = font.Texture;
            font.Texture = Compositor.Premultiply(plain);
            Raylib.UnloadTexture(plain);
        }
        digitMiddle = DigitMiddle(font);
        compositor = new Compositor(font);
        for (var n = 1; n <= Names.MaxNumber; n++)
        {
            faces[n] = new TextRun(font, FaceValue.Text(n));
            tiles[n] = TileShape(n);
        }
        faces[0] = faces[1];
        tiles[0] = tiles[1];
        best = new TextRun(font, Captions[0]);
        bonusCaption = new TextRun(font, Captions[1]);
        menus = new MenuTexts(font);
    }

    /// <summary>The characters of the font's atlas, each once, in order.</summary>
    public static int[] Glyphs() => Enumerable.Range(FirstGlyph, LastGlyph - FirstGlyph + 1).ToArray();

    /// <summary>Draws one frame inside BeginDrawing/EndDrawing. <paramref name="pointer"/> is in logical screen pixels.</summary>
    public void Draw(TwofoldScene scene, Vector2? pointer, float dt)
    {
        camera = scene.Camera;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        pixelScale = width / (float)Math.Max(1, Raylib.GetScreenWidth());
        ppu = camera.PixelsPerUnit * pixelScale;
        shapes.SetScale(ppu);
        compositor.Begin(width, height);
        frame++;
        Animating = false;

        compositor.Gradient(BackgroundTop, BackgroundBottom);
        DrawShape(board, Vector2.Zero);
        var launcher = scene.PoolFall.Shown();
        if (pointer is { } p) DrawColumnGlow(launcher, camera.ScreenToWorld(p));
        DrawHint(scene, pointer);

        var count = GatherBlocks(scene, dt);
        DrawTiles(sliding: false, count);
        if (launcher != null)
        {
            var at = launcher.position;
            var one = new TileDraw(Names.LauncherNumber(launcher.name), new Vector2(at.X, at.Y), launcher.scale.X, 0, false);
            DrawShape(one);
            DrawFace(one);
        }
        DrawTiles(sliding: true, count);

        DrawLabels(scene);
        DrawBoosters(scene);
        DrawMenus(scene, pointer);
        DrawFocus(scene.PanelFocus.Focused);
        DrawCovers(scene, pointer);
        var ads = adDrawing ??= new AdDrawing(this);
        ads.Draw(scene, pointer);
        compositor.End();
        // The one thing drawn straight over the picture: the rewarded ad's countdown arc, while that card is up.
        ads.DrawAfter(scene);
    }

    public void Dispose()
    {
        compositor.Dispose();
        shapes.Dispose();
        if (ownsFont) Raylib.UnloadFont(font);
    }

    // The board's shadow and backdrop with its 35 cells: one picture for the whole still board.
    private static Shape BoardShape()
    {
        var layers = new List<Shape.Layer>
        {
            Shape.Fill(new Vector2(0, -0.08f), new Vector2(5.18f, 7.18f), 0.26f, Shadow),
            Shape.Fill(Vector2.Zero, new Vector2(5f, 7f), 0.22f, Backdrop),
        };
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                layers.Add(Shape.Fill(Cell(c, r), new Vector2(Tile), TileRadius, Slot));
        return new Shape([.. layers]);
    }

    /// <summary>A tile of number <paramref name="n"/> without its face: glow (from 1M), shadow, lip, face colour, ring (from 1K).</summary>
    private static Shape TileShape(int n, float scale = 1)
    {
        var box = new Vector2(Tile * scale);
        var radius = TileRadius * scale;
        var lip = 0.06f * scale;
        var layers = new List<Shape.Layer>();
        if (n >= TilePalette.GlowFrom) layers.Add(Shape.Fill(Vector2.Zero, box + new Vector2(0.16f * scale), radius * 1.6f, WithAlpha(TilePalette.Ring(n), 60)));
        layers.Add(Shape.Fill(new Vector2(0, -0.07f * scale), box + new Vector2(0.05f * scale), radius * 1.2f, Shadow));
        layers.Add(Shape.Fill(Vector2.Zero, box, radius, TilePalette.Lip(n)));
        layers.Add(Shape.Fill(new Vector2(0, lip / 2), box - new Vector2(0, lip), radius, TilePalette.Fill(n)));
        if (n >= TilePalette.RingFrom)
            layers.Add(Shape.Ring(Vector2.Zero, box + new Vector2(0.02f * scale), radius * 1.1f, (n >= TilePalette.GlowFrom ? 0.05f : 0.04f) * scale, TilePalette.Ring(n)));
        return new Shape([.. layers]);
    }

    // A faint band over the column a click would drop into, only while the game would take the click.
    private void DrawColumnGlow(SceneObject? launcher, Vector3 world)
    {
        if (launcher?.GetComponent<BlockMoving>() is not { } moving) return;
        if (!moving.AcceptsTap(world.X, world.Y)) return;
        var column = moving.TouchGridPosX(world.X);
        if (column == Playfield.NoCell) return;
        DrawShape(columnGlow, new Vector2(Playfield.X(column), 0));
    }

    /// <summary>Every shown board block of this frame into <see cref="frameTiles"/>, each block's flash stepped once; returns how many.</summary>
    private int GatherBlocks(TwofoldScene scene, float dt)
    {
        var count = 0;
        var pool = scene.Pool.pool;
        for (var i = 0; i < pool.childCount; i++) Gather(pool.GetChild(i), dt, ref count);
        var clones = scene.Pool.Clones;
        for (var i = 0; i < clones.Count; i++) Gather(clones[i], dt, ref count);
        return count;
    }

    private void Gather(SceneObject o, float dt, ref int count)
    {
        if (!o.activeInHierarchy) return;
        var n = Names.BoardNumber(o.name);
        if (n == 0) return;
        if (count == frameTiles.Length) Array.Resize(ref frameTiles, count * 2);
        var p = o.position;
        // A block on its way into a merge is raised to z = -1 and drawn over the resting ones.
        frameTiles[count++] = new TileDraw(n, new Vector2(p.X, p.Y), o.scale.X, Flash(o, dt), p.Z < -0.5f);
    }

    private void DrawTiles(bool sliding, int count)
    {
        for (var i = 0; i < count; i++)
            if (frameTiles[i].Sliding == sliding) DrawShape(frameTiles[i]);
        for (var i = 0; i < count; i++)
            if (frameTiles[i].Sliding == sliding) DrawFace(frameTiles[i]);
        for (var i = 0; i < count; i++)
        {
            ref readonly var t = ref frameTiles[i];
            if (t.Sliding != sliding || t.Flash <= 0 || t.Scale <= 0) continue;
            DrawShape(flashMask, t.At, t.Scale * (1 + 0.12f * t.Flash), 150 / 255f * t.Flash * t.Flash);
        }
    }

    /// <summary>1 on the frame a block first shows, fading to 0; the first frame drawn never flashes, so a loaded game appears calmly.</summary>
    private float Flash(SceneObject o, float dt)
    {
        if (!effects.TryGetValue(o, out var fx))
        {
            fx = new TileFx();
            effects.Add(o, fx);
        }
        if (fx.seen != frame - 1 && frame > 1) fx.flash = 1;
        else fx.flash = MathF.Max(0, fx.flash - dt / FlashSeconds);
        fx.seen = frame;
        if (fx.flash > 0) Animating = true;
        return fx.flash;
    }

    private void DrawShape(in TileDraw t)
    {
        if (t.Number <= 0) return;
        DrawShape(tiles[t.Number], t.At, t.Scale);
    }

    /// <summary>A baked shape with its anchor at world point <paramref name="at"/>; <paramref name="alpha"/> fades it.</summary>
    private void DrawShape(Shape shape, Vector2 at, float scale = 1, float alpha = 1)
    {
        if (scale <= 0 || alpha <= 0) return;
        var dest = shapes.Place(shape, Screen(at), scale, out var texture);
        compositor.Texture(texture, dest, alpha);
    }

    private void DrawFace(in TileDraw t)
    {
        if (t.Number <= 0 || t.Scale <= 0) return;
        var size = Tile * t.Scale;
        var face = faces[t.Number];
        // The rings take room from the face: the text stays inside the innermost one.
        var maxWidth = (t.Number >= TilePalette.RingFrom ? 0.76f : 0.82f) * size;
        var textSize = MathF.Min(0.56f * size, maxWidth / MathF.Max(face.Size.X / font.BaseSize, 0.01f));
        DrawTextCentred(face, t.At + new Vector2(0, 0.03f * t.Scale), textSize, TilePalette.Text(t.Number));
    }

    private void DrawLabels(TwofoldScene scene)
    {
        score.Set(font, scene.ScoreText.label.text);
        DrawTextIn(score, TopBar.Score, ScoreColor);

        if (scene.RecordText.gameObject.activeSelf)
        {
            record.Set(font, scene.RecordText.label.text);
            DrawTextIn(record, TopBar.Record, SmallValue);
            DrawTextIn(best, TopBar.RecordCaption, Caption);
        }

        bonus.Set(font, scene.BonusText.label.text);
        DrawTextIn(bonus, TopBar.Bonus, SmallValue);
        DrawTextIn(bonusCaption, TopBar.BonusCaption, Caption);
    }

    private void DrawTextIn(TextRun text, TopBar.Slot slot, Color color) => DrawTextFitted(text, slot.Centre, slot.Size, slot.MaxWidth, color);

    private static Vector2 Cell(int column, int row)
    {
        var p = Playfield.CellPosition(column, row);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Text centred on a world point, <paramref name="size"/> units tall at most and no wider than <paramref name="maxWidth"/>.</summary>
    private void DrawTextFitted(TextRun text, Vector2 centre, float size, float maxWidth, Color color)
    {
        if (text.IsEmpty) return;
        var fitted = MathF.Min(size, maxWidth / MathF.Max(text.Size.X / font.BaseSize, 0.01f));
        DrawTextCentred(text, centre, fitted, color);
    }

    private void DrawTextCentred(TextRun text, Vector2 centre, float size, Color color)
    {
        var px = size * ppu;
        var at = Screen(centre);
        var topLeft = new Vector2(at.X - text.Width(font, px) / 2, at.Y - digitMiddle * px);
        compositor.Text(text, topLeft, px, color);
    }

    /// <summary>A world point in the window's pixels.</summary>
    private Vector2 Screen(Vector2 world) => camera.WorldToScreen(new Vector3(world, 0)) * pixelScale;

    private static Color WithAlpha(Color c, int alpha) => new(c.R, c.G, c.B, (byte)alpha);

    /// <summary>The middle of the digit glyphs, as a fraction of the font size from the top of the line.</summary>
    private static float DigitMiddle(Font font)
    {
        var index = Raylib.GetGlyphIndex(font, '0');
        if (font.Glyphs == null || font.Recs == null || index < 0 || font.BaseSize <= 0) return 0.5f;
        return (font.Glyphs[index].OffsetY + font.Recs[index].Height / 2) / font.BaseSize;
    }

    /// <summary>One block to draw this frame: its number, centre (world units), scale, flash and layer.</summary>
    private readonly record struct TileDraw(int Number, Vector2 At, float Scale, float Flash, bool Sliding);

    // The outside services' banner, cards and dialog (AdDrawing) draw with the renderer's own font, shapes and text.
    private AdDrawing? adDrawing;
    internal Font Font => font;
    internal SceneCamera Camera => camera;
    /// <summary>Pixels per world unit, this frame.</summary>
    internal float Ppu => ppu;
    internal void Text(TextRun text, Vector2 centre, float size, float maxWidth, Color color) => DrawTextFitted(text, centre, size, maxWidth, color);
    internal void TileAt(int n, Vector2 centre, float scale) => DrawTile(n, new Vector3(centre, 0), scale);
    internal void Picture(Shape shape, Vector2 at) => DrawShape(shape, at);
    internal Vector2 ToPixels(Vector2 world) => Screen(world);
    internal Shape Cached(Look look, Func<Look, Shape> make) => LookShape(look, make);

    /// <summary>The window covered in a flat colour.</summary>
    internal void Veil(Color color) => compositor.Rect(new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), color);

    /// <summary>A flat rectangle in the window's pixels.</summary>
    internal void FlatRect(Rectangle pixels, Color color) => compositor.Rect(pixels, color);

    /// <summary>A look of a picture made from shapes: what it is, its size, up to two colours and a variant.</summary>
    internal readonly record struct Look(string What, Vector2 Size, uint A = 0, uint B = 0, int Variant = 0)
    {
        public static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        public static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        public Color ColorA => Unpack(A);
        public Color ColorB => Unpack(B);
    }

    private Shape LookShape(Look look, Func<Look, Shape> make)
    {
        if (!looks.TryGetValue(look, out var shape))
        {
            shape = make(look);
            looks.Add(look, shape);
        }
        return shape;
    }

    /// <summary>A tile without its flash, at any scale: one picture for each number and scale, so a large one stays sharp.</summary>
    private void DrawTile(int n, Vector3 at, float scale)
    {
        if (n <= 0 || scale <= 0) return;
        var t = new TileDraw(n, new Vector2(at.X, at.Y), scale, 0, false);
        if (scale == 1) DrawShape(t);
        else DrawShape(LookShape(new Look("tile", new Vector2(scale), Variant: n), static l => TileShape(l.Variant, l.Size.X)), t.At);
        DrawFace(t);
    }

    private sealed class TileFx
    {
        public long seen = -10;
        public float flash;
    }
}
