using System.Numerics;
using Raylib_cs;
using Twofold.Platform;
using SceneCamera = Twofold.Platform.Camera;

namespace Twofold.Desktop.Window;

/// <summary>
/// Draws a scene through its camera: the board, the blocks, the launcher, the labels, and the menus (MenuDrawing.cs).
/// It only reads the game; its own state is limited to effects (the flash of a new block) that change no game state.
/// Create it after the window opens and dispose of it before the window closes.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>The glyph atlas is built this large and drawn smaller, so text stays sharp at every window size.</summary>
    public const int FontSize = 96;
    public const string FontFile = "DejaVuSans-Bold.ttf";

    private const float Tile = 0.9f;
    private const float TileRadius = 0.15f;
    private const float FlashSeconds = 0.28f;

    private static readonly Color BackgroundTop = new(38, 36, 66, 255);
    private static readonly Color BackgroundBottom = new(20, 19, 36, 255);
    private static readonly Color Backdrop = new(52, 50, 86, 255);
    private static readonly Color Slot = new(64, 62, 102, 255);
    private static readonly Color ColumnGlow = new(255, 255, 255, 22);
    private static readonly Color ScoreColor = new(255, 255, 255, 255);
    private static readonly Color SmallValue = new(226, 224, 246, 255);
    private static readonly Color Caption = new(150, 146, 196, 255);
    private static readonly Color Shadow = new(6, 4, 16, 70);
    private static readonly Color Dim = new(8, 6, 18, 165);
    private static readonly Color Card = new(58, 55, 96, 255);
    private static readonly Color CardEdge = new(96, 92, 150, 255);

    private readonly Font font;
    private readonly bool ownsFont;
    // Where the middle of a digit sits, as a fraction of the font size below the top of the line.
    private readonly float digitMiddle;
    private readonly TextRun[] faces = new TextRun[Names.MaxNumber + 1];
    private readonly TextRun score = new(), record = new(), bonus = new();
    private readonly TextRun best, bonusCaption;
    private readonly Dictionary<SceneObject, TileFx> effects = new();

    private SceneCamera camera = null!;
    private float ppu;
    private long frame;

    public Renderer(Action<string> log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        font = File.Exists(path) ? Raylib.LoadFontEx(path, FontSize, null!, 0) : default;
        if (font.BaseSize != FontSize)
        {
            log($"Font {path} did not load; using the built-in font");
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            font = Raylib.GetFontDefault();
        }
        else
        {
            ownsFont = true;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        digitMiddle = DigitMiddle(font);
        for (var n = 1; n <= Names.MaxNumber; n++) faces[n] = new TextRun(font, FaceValue.Text(n));
        faces[0] = faces[1];
        best = new TextRun(font, "BEST");
        bonusCaption = new TextRun(font, "BONUS");
        menus = new MenuTexts(font);
    }

    /// <summary>Draws one frame inside BeginDrawing/EndDrawing. <paramref name="pointer"/> is in logical screen pixels.</summary>
    public void Draw(TwofoldScene scene, Vector2? pointer, float dt)
    {
        camera = scene.Camera;
        ppu = camera.PixelsPerUnit;
        frame++;

        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), BackgroundTop, BackgroundBottom);
        DrawBoard();
        var launcher = scene.PoolFall.Shown();
        if (pointer is { } p) DrawColumnGlow(launcher, camera.ScreenToWorld(p));
        DrawHint(scene, pointer);

        DrawBlocks(scene, sliding: false, dt);
        if (launcher != null) DrawTile(Names.LauncherNumber(launcher.name), launcher.position, launcher.scale.X, 0);
        DrawBlocks(scene, sliding: true, dt);

        DrawLabels(scene);
        DrawBoosters(scene);
        DrawMenus(scene, pointer);
        DrawCovers(scene, pointer);
        (adDrawing ??= new AdDrawing(this)).Draw(scene, pointer);
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }

    private void DrawBoard()
    {
        FillRounded(new Vector2(0, 0), new Vector2(5.18f, 7.18f), 0.26f, Shadow, down: 0.08f);
        FillRounded(new Vector2(0, 0), new Vector2(5f, 7f), 0.22f, Backdrop);
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                FillRounded(Cell(c, r), new Vector2(Tile, Tile), TileRadius, Slot);
    }

    // A faint band over the column a click would drop into, only while the game would take the click.
    private void DrawColumnGlow(SceneObject? launcher, Vector3 world)
    {
        if (launcher?.GetComponent<BlockMoving>() is not { } moving) return;
        if (!moving.AcceptsTap(world.X, world.Y)) return;
        var column = moving.TouchGridPosX(world.X);
        if (column == Playfield.NoCell) return;
        FillRounded(new Vector2(Playfield.X(column), 0), new Vector2(0.98f, 6.98f), 0.2f, ColumnGlow);
    }

    private void DrawBlocks(TwofoldScene scene, bool sliding, float dt)
    {
        var pool = scene.Pool.pool;
        for (var i = 0; i < pool.childCount; i++) DrawBlock(pool.GetChild(i), sliding, dt);
        var clones = scene.Pool.Clones;
        for (var i = 0; i < clones.Count; i++) DrawBlock(clones[i], sliding, dt);
    }

    private void DrawBlock(SceneObject o, bool sliding, float dt)
    {
        if (!o.activeInHierarchy) return;
        var p = o.position;
        // A block on its way into a merge is raised to z = -1 and drawn over the resting ones.
        if (p.Z < -0.5f != sliding) return;
        var n = Names.BoardNumber(o.name);
        if (n == 0) return;
        DrawTile(n, p, o.scale.X, Flash(o, dt));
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
        return fx.flash;
    }

    private void DrawTile(int n, Vector3 at, float scale, float flash)
    {
        if (n <= 0 || scale <= 0) return;
        var centre = new Vector2(at.X, at.Y);
        var size = Tile * scale;
        var box = new Vector2(size, size);
        var radius = TileRadius * scale;
        var fill = TilePalette.Fill(n);

        if (n >= TilePalette.GlowFrom)
            FillRounded(centre, box + new Vector2(0.16f * scale), radius * 1.6f, WithAlpha(TilePalette.Ring(n), 60));
        FillRounded(centre, box + new Vector2(0.05f * scale), radius * 1.2f, Shadow, down: 0.07f * scale);
        FillRounded(centre, box, radius, TilePalette.Lip(n));
        var lip = 0.06f * scale;
        FillRounded(centre + new Vector2(0, lip / 2), box - new Vector2(0, lip), radius, fill);

        if (n >= TilePalette.RingFrom)
        {
            var thickness = (n >= TilePalette.GlowFrom ? 0.05f : 0.04f) * scale;
            OutlineRounded(centre, box + new Vector2(0.02f * scale), radius * 1.1f, thickness, TilePalette.Ring(n));
        }

        var face = faces[n];
        // The rings take room from the face: the text stays inside the innermost one.
        var maxWidth = (n >= TilePalette.RingFrom ? 0.76f : 0.82f) * size;
        var textSize = MathF.Min(0.56f * size, maxWidth / MathF.Max(face.Size.X / font.BaseSize, 0.01f));
        DrawTextCentred(face, centre + new Vector2(0, lip / 2), textSize, TilePalette.Text(n));

        if (flash > 0)
        {
            var grow = 1 + 0.12f * flash;
            FillRounded(centre, box * grow, radius * grow, new Color(255, 255, 255, (int)(150 * flash * flash)));
        }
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
        var at = camera.WorldToScreen(new Vector3(centre, 0));
        text.Draw(font, new Vector2(at.X - text.Width(font, px) / 2, at.Y - digitMiddle * px), px, color);
    }

    private void FillRounded(Vector2 centre, Vector2 size, float radius, Color color, float down = 0)
    {
        var rect = ScreenRect(centre - new Vector2(0, down), size);
        Raylib.DrawRectangleRounded(rect, Roundness(radius, size), 10, color);
    }

    private void OutlineRounded(Vector2 centre, Vector2 size, float radius, float thickness, Color color)
    {
        var rect = ScreenRect(centre, size);
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(radius, size), 10, thickness * ppu, color);
    }

    private Rectangle ScreenRect(Vector2 centre, Vector2 size)
    {
        var topLeft = camera.WorldToScreen(new Vector3(centre.X - size.X / 2, centre.Y + size.Y / 2, 0));
        return new Rectangle(topLeft.X, topLeft.Y, size.X * ppu, size.Y * ppu);
    }

    // raylib's roundness is the corner radius relative to half the shorter side.
    private static float Roundness(float radius, Vector2 size) => Math.Clamp(2 * radius / MathF.Min(size.X, size.Y), 0, 1);

    private static Color WithAlpha(Color c, int alpha) => new(c.R, c.G, c.B, (byte)alpha);

    /// <summary>The middle of the digit glyphs, as a fraction of the font size from the top of the line.</summary>
    private static float DigitMiddle(Font font)
    {
        var index = Raylib.GetGlyphIndex(font, '0');
        if (font.Glyphs == null || font.Recs == null || index < 0 || font.BaseSize <= 0) return 0.5f;
        return (font.Glyphs[index].OffsetY + font.Recs[index].Height / 2) / font.BaseSize;
    }

    // The outside services' banner, cards and dialog (AdDrawing) draw with the renderer's own font, shapes and text.
    private AdDrawing? adDrawing;
    internal Font Font => font;
    internal SceneCamera Camera => camera;
    internal void Fill(Vector2 centre, Vector2 size, float radius, Color color, float down = 0) => FillRounded(centre, size, radius, color, down);
    internal void Outline(Vector2 centre, Vector2 size, float radius, float thickness, Color color) => OutlineRounded(centre, size, radius, thickness, color);
    internal void Text(TextRun text, Vector2 centre, float size, float maxWidth, Color color) => DrawTextFitted(text, centre, size, maxWidth, color);
    internal void TileAt(int n, Vector2 centre, float scale) => DrawTile(n, new Vector3(centre, 0), scale, 0);

    private sealed class TileFx
    {
        public long seen = -10;
        public float flash;
    }
}
