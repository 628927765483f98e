using System.Numerics;
using Twofold.Platform;

namespace Twofold;

// The boosters' frame steps: arming, charging, the pulse while delete or swap is armed, and the pick of the targets.
public sealed partial class Playfield
{
    /// <summary>How long the picked targets wait before the delete or swap acts, counted on the shared <see cref="timer"/>.</summary>
    public const float ActionDelay = 0.5f;

    /// <summary>What the booster in use has charged; given back when it is disarmed before it acts.</summary>
    public int paid;

    // The blocks picked at position1 and position2: a pick follows its block, not the cell it stood on. Internal, not
    // public: the dump writes every public field of the board.
    internal SceneObject? picked1, picked2;

    /// <summary>A delete or swap booster put away before it acted: markers and hints go, the pulse stops, and the charge comes back.</summary>
    public void Disarm()
    {
        HideMarkers();
        Refund();
        PulseReset();
        Scene.Buttons12.DeleteAll();
    }

    /// <summary>Every block back at full size; no target picked.</summary>
    public void PulseReset()
    {
        // Every pooled block, not only those on the board: one that merged away while it pulsed would come back shrunk.
        var pool = Pool.pool;
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).scale = Vector3.One;
        var clones = Pool.Clones;
        for (var i = 0; i < clones.Count; i++) clones[i].scale = Vector3.One;
        sc = 1;
        more = false;
        position1 = position2 = NonePosition;
        picked1 = picked2 = null;
    }

    /// <summary>The booster state a new game starts from, scene objects included.</summary>
    public void ResetBoosters()
    {
        Scene.Boosters.Reset();
        HideMarkers();
        Scene.Buttons12.DeleteAll();
        PulseReset();
        paid = 0;
    }

    internal void HideMarkers()
    {
        Scene.Button1.white1.SetActive(false);
        Scene.Button2.white2.SetActive(false);
    }

    /// <summary>Takes <paramref name="price"/> from the bonus points; false, taking nothing, when the balance is short.</summary>
    internal bool Charge(int price)
    {
        var bonus = Scene.BonusText;
        if (bonus.bonusScore < price) return false;
        bonus.bonusScore -= price;
        bonus.bonusGo = true;
        paid += price;
        return true;
    }

    private void Refund()
    {
        if (paid == 0) return;
        Scene.BonusText.Add(paid);
        paid = 0;
    }

    public static bool IsNone(Vector3 p) => p.X == NoCell;

    /// <summary>
    /// The block of cell (c, r) stands on the cell's centre with nothing under way for it: it neither falls nor slides,
    /// has no action waiting, and is no merge target. Only such a block can be picked.
    /// </summary>
    public bool StandsAtRest(int c, int r)
    {
        var o = grid[c, r];
        if (o == null || o.position != CellPosition(c, r)) return false;
        if (block[c, r] != ActionCode.None || fall[c, r] || magnet[c, r] || nextBlock[c, r] != 0) return false;
        var b = o.GetComponent<BlockActionsAfter>();
        return b == null || !(b.moveLeft || b.moveRight || b.moveUp || b.moveDown || b.fallingDown);
    }

    /// <summary>Nothing on the board moves or is about to: no shot, fall, slide or merge under way, no merge target left
    /// to resolve. The one meaning of "at rest" that the cards, the boosters, the tests and the bench wait for.</summary>
    public bool BoardAtRest() =>
        DoForAll && mFallsDone && !Scene.Launchers.movingBlock && AllFallsDone() && AllBlocksDone() && !ActionPending() && NoMagnet();

    /// <summary>The block picked at <paramref name="p"/> still stands in its cell: it has not merged, moved or left the board.</summary>
    private bool StillInItsCell(Vector3 p, SceneObject? picked)
    {
        int c = GridX(p.X), r = GridY(p.Y);
        return c != NoCell && r != NoCell && picked != null && picked.activeSelf && grid[c, r] == picked;
    }

    private bool PickStillThere(Vector3 p, SceneObject? picked) =>
        StillInItsCell(p, picked) && StandsAtRest(GridX(p.X), GridY(p.Y));

    /// <summary>
    /// Drops the picks as soon as a picked block has merged, moved or gone, so that no other block that comes to
    /// its cell is acted on; what they cost is given back and the booster waits, armed, for a new pick.
    /// </summary>
    private void DropLostPicks()
    {
        if (!Scene.Boosters.Picking) return;
        if ((IsNone(position1) || StillInItsCell(position1, picked1)) && (IsNone(position2) || StillInItsCell(position2, picked2))) return;
        DropPicks();
    }

    private void DropPicks()
    {
        HideMarkers();
        Refund();
        position1 = position2 = NonePosition;
        picked1 = picked2 = null;
        timer = 0;
    }

    /// <summary>The pulse of the blocks while a booster that picks is armed: 1 down to 0.9 and back, every 0.4 s; picked blocks keep their size.</summary>
    private void DeleteSpawnBlocks()
    {
        if (!Scene.Boosters.Picking) return;
        var scale = new Vector3(sc);
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
            {
                var o = grid[c, r];
                if (o == null) continue;
                var p = o.position;
                if (p != position1 && p != position2) o.scale = scale;
            }
        sc += (more ? 0.5f : -0.5f) * Scene.deltaTime;
        if (!more && sc < 0.9f)
        {
            sc = 0.9f;
            more = true;
        }
        if (more && sc > 1.0f)
        {
            sc = 1.0f;
            more = false;
        }
    }

    /// <summary>The pick: a release over a block, or Enter or Space on the block cursor, while a booster that picks is armed makes it a target.</summary>
    private void DeleteBlockSelected()
    {
        var input = Scene.Input;
        var keyed = Scene.Aim.Picks();
        if (!input.released && !keyed) return;
        if (!Scene.Boosters.Picking) return;
        // A popup over the board takes the tap for itself.
        if (NewBlock.UpOrClosing) return;
        if (keyed) PickCell(Scene.Aim.cursorColumn, Scene.Aim.cursorRow);
        if (!input.released) return;
        var world = Scene.Camera.ScreenToWorld(input.screenPosition);
        float wx = world.X, wy = world.Y;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                // Bounds included: a release on the border between two cells picks in both, in this order.
                if (wx < c - 2.5f || wx > c - 1.5f || wy < 2.5f - r || wy > 3.5f - r) continue;
                PickCell(c, r);
            }
    }

    /// <summary>Makes the block of cell (c, r) a target of the armed booster, when it stands at rest.</summary>
    private void PickCell(int c, int r)
    {
        if (!StandsAtRest(c, r)) return;
        var o = grid[c, r]!;
        o.scale = Vector3.One;
        Scene.Boosters.Pick(o);
    }

    internal static void ShowMarker(SceneObject marker, Vector3 p)
    {
        marker.SetActive(true);
        marker.position = p;
    }
}
