using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The background, the board with its cells, the aimed column, the blocks and the launcher. Its own state
/// is the flash of a new block, an effect that changes no game state.
/// </summary>
internal sealed class BoardDrawer(DrawContext draw)
{
    private const float FlashSeconds = 0.28f;

    // The keys' aim: a small arrow between the launcher and the board, pointing down into the aimed column.
    private const float AimMarkerY = 3.64f;

    // A column that cannot take the waiting block: the glow in red, and a cross in the arrow's place.
    private static readonly Color NoGlow = new(255, 86, 86, 38);
    private static readonly Color NoMarker = new(255, 110, 110, 235);
    private readonly Shape noGlow = new(
        Shape.Fill(Vector2.Zero, new Vector2(0.98f, 6.98f), 0.2f, NoGlow),
        Shape.Ring(Vector2.Zero, new Vector2(0.98f, 6.98f), 0.2f, 0.04f, new Color(255, 110, 110, 120)));
    private readonly Shape noMarker = new(
        Shape.Polygon(NoMarker, new Vector2(-0.18f, 0.13f), new Vector2(-0.12f, 0.18f), new Vector2(0.18f, -0.13f), new Vector2(0.12f, -0.18f)),
        Shape.Polygon(NoMarker, new Vector2(0.18f, 0.13f), new Vector2(0.12f, 0.18f), new Vector2(-0.18f, -0.13f), new Vector2(-0.12f, -0.18f)));
    /// <summary>A refused shot shakes the waiting block for this many frames.</summary>
    private const int ShakeFrames = 18;
    private readonly Shape flashMask = new(Shape.Fill(Vector2.Zero, new Vector2(Tiles.Size), Tiles.Radius, new Color(255, 255, 255, 255)));
    private readonly Dictionary<SceneObject, TileFx> effects = new();
    // The blocks of this frame, gathered once and drawn in passes: shapes, then faces, then flashes.
    private TileDraw[] frameTiles = new TileDraw[64];
    private long frame;

    /// <summary>A flash was still running in the last frame drawn, so the next frame looks different even if the game stands still.</summary>
    public bool Animating { get; private set; }

    /// <summary>Everything under the blocks: the background, the board, and the glow of the column a shot would drop into.</summary>
    public void DrawUnder(TwofoldScene scene)
    {
        draw.Gradient(draw.Palette.Background, draw.Palette.BackgroundBottom);
        draw.Picture(draw.Cached(new Look("board", Vector2.Zero), static (_, p) => BoardShape(p)), Vector2.Zero);
        DrawAim(scene.Aim, scene.PoolFall.Shown());
    }

    /// <summary>The resting blocks, the launcher, then the sliding blocks over both; each block's flash is stepped by <paramref name="dt"/>.</summary>
    public void DrawBlocks(TwofoldScene scene, float dt)
    {
        frame++;
        Animating = false;
        // Reduce motion: no flash of a new block, and the blocks of an armed booster stand still instead of pulsing.
        calm = scene.Preferences.reduceMotion;
        still = calm && scene.Boosters.Picking;
        var count = GatherBlocks(scene, dt);
        DrawTiles(sliding: false, count);
        // The waiting block stands above the board, where the panel's card would not cover it: it waits unseen.
        if (scene.PoolFall.Shown() is { } launcher && !scene.Button4.black.activeInHierarchy)
        {
            var at = launcher.position;
            var one = new TileDraw(Names.LauncherNumber(launcher.name), new Vector2(at.X + Shake(scene), at.Y), launcher.scale.X, 0, false);
            draw.Tiles.Picture(one);
            draw.Tiles.Face(one);
        }
        DrawTiles(sliding: true, count);
    }

    // The board's shadow and backdrop with its 35 cells: one picture for the whole still board.
    private static Shape BoardShape(Palette p)
    {
        var layers = new List<Shape.Layer>
        {
            Shape.Fill(new Vector2(0, -0.08f), new Vector2(5.18f, 7.18f), 0.26f, Theme.Shadow),
            Shape.Fill(Vector2.Zero, new Vector2(5f, 7f), 0.22f, p.Backdrop),
        };
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                layers.Add(Shape.Fill(DrawContext.Flat(Playfield.CellPosition(c, r)), new Vector2(Tiles.Size), Tiles.Radius, p.Slot));
        return new Shape([.. layers]);
    }

    // A faint band over the column a shot would drop into, only while the game would take it: the column under the
    // pointer, or the one the keys aimed at with a small marker under the launcher, whichever was used last, never both.
    private void DrawAim(Aim aim, SceneObject? launcher)
    {
        if (launcher?.GetComponent<BlockMoving>() is not { } moving) return;
        var columnGlow = draw.Cached(new Look("column glow", Vector2.Zero), static (_, p) =>
            new Shape(Shape.Fill(Vector2.Zero, new Vector2(0.98f, 6.98f), 0.2f, Theme.WithAlpha(p.Glow, 22))));
        var aimMarker = draw.Cached(new Look("aim marker", Vector2.Zero), static (_, p) =>
            new Shape(Shape.Polygon(Theme.WithAlpha(p.Glow, 200), new Vector2(-0.15f, 0.07f), new Vector2(0.15f, 0.07f), new Vector2(0, -0.09f))));
        if (aim.current == AimBy.Keys)
        {
            var x = Playfield.X(aim.column);
            if (moving.AcceptsTap(x, 0))
            {
                draw.Picture(columnGlow, new Vector2(x, 0));
                draw.Picture(aimMarker, new Vector2(x, AimMarkerY));
            }
            else if (moving.Refuses(x, 0))
            {
                draw.Picture(noGlow, new Vector2(x, 0));
                draw.Picture(noMarker, new Vector2(x, AimMarkerY));
            }
            return;
        }
        if (draw.Hover is not { } world) return;
        var column = moving.TouchGridPosX(world.X);
        if (column == Playfield.NoCell) return;
        if (moving.AcceptsTap(world.X, world.Y)) draw.Picture(columnGlow, new Vector2(Playfield.X(column), 0));
        else if (moving.Refuses(world.X, world.Y)) draw.Picture(noGlow, new Vector2(Playfield.X(column), 0));
    }

    /// <summary>How far the waiting block stands aside in a refused shot's shake: a few quick swings that die away.</summary>
    private float Shake(TwofoldScene scene)
    {
        var since = scene.FrameCount - scene.Launchers.refusedAt;
        if (scene.Launchers.refusedAt < 0 || since < 0 || since >= ShakeFrames) return 0;
        Animating = true;
        var t = since / (float)ShakeFrames;
        return 0.14f * (1 - t) * MathF.Sin(t * MathF.PI * 6);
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

    private bool calm, still;

    private void Gather(SceneObject o, float dt, ref int count)
    {
        if (!o.activeInHierarchy) return;
        var n = Names.BoardNumber(o.name);
        if (n == 0) return;
        if (count == frameTiles.Length) Array.Resize(ref frameTiles, count * 2);
        var p = o.position;
        // A block on its way into a merge is raised to z = -1 and drawn over the resting ones.
        var flash = Flash(o, dt);
        frameTiles[count++] = new TileDraw(n, new Vector2(p.X, p.Y), still && p.Z > -0.5f ? 1 : o.scale.X, calm ? 0 : flash, p.Z < -0.5f);
    }

    private void DrawTiles(bool sliding, int count)
    {
        for (var i = 0; i < count; i++)
            if (frameTiles[i].Sliding == sliding) draw.Tiles.Picture(frameTiles[i]);
        for (var i = 0; i < count; i++)
            if (frameTiles[i].Sliding == sliding) draw.Tiles.Face(frameTiles[i]);
        for (var i = 0; i < count; i++)
        {
            ref readonly var t = ref frameTiles[i];
            if (t.Sliding != sliding || t.Flash <= 0 || t.Scale <= 0) continue;
            draw.Picture(flashMask, t.At, t.Scale * (1 + 0.12f * t.Flash), 150 / 255f * t.Flash * t.Flash);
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

    private sealed class TileFx
    {
        public long seen = -10;
        public float flash;
    }
}
